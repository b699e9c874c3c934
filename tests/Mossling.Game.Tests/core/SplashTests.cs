/*
 * Runs the splash screen inside a hosted game and checks the stages it goes through before the
 * Selection scene opens. The first test plays the game's own scenes, while the second puts a bare
 * canvas first in the build list, with no title picture, and starts the load by hand. Both advance
 * the game with RunUntil, which stops as soon as a condition holds, so the checks follow the
 * stages in order.
 */
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game.Tests.Support;
using Tallowfen;

namespace Mossling.Game.Tests.core;

public class SplashTests
{
    [Fact]
    public void Title_routine_shrinks_the_logo_fades_the_colour_fills_the_bar_and_merges_into_the_loading_scene()
    {
        using var game = new GameHost();
        game.Host.Frame();
        // These references are taken up front because later waits ask whether the bar and the
        // splash have been destroyed, when a fresh search could no longer be relied on to find
        // them.
        SplashSceneLoader splash = game.Engine.FindObjectOfType<SplashSceneLoader>()!;
        Image logo = splash.LogoRenderer!;
        Image colour = splash.colorScreen!;
        Image bar = splash.progressBar!;
        GameObject title = splash.gameSplashImage!.GameObject;

        Assert.False(title.ActiveSelf);
        Assert.True(game.Host.RunUntil(() => title.ActiveSelf, 5f));
        Assert.Equal(1, game.Engine.Prefs.GetInt(PrefKeys.LastRoom));

        Assert.True(game.Host.RunUntil(() => logo.Transform.LocalScale == Vector3.Zero, 2f), "the logo never reached scale 0");
        Assert.True(game.Host.RunUntil(() => colour.Color.A <= 0f, 2f), "the colour overlay never cleared");
        Assert.True(game.Host.RunUntil(() => bar.GameObject.IsDestroyed, 5f), "the bar was never removed");
        Assert.True(splash.TitleShownAt > 0f);

        // The title fades, then the splash merges into the loading scene and its root goes.
        Assert.True(game.Host.RunUntil(() => splash.GameObject.IsDestroyed, 5f));
        game.RunUntilScene("Selection");
    }

    [Fact]
    public void Without_a_title_group_the_logo_shrinks_and_the_overlay_fades_by_small_steps_leaving_the_bar_alone()
    {
        SplashSceneLoader? splash = null;
        Image? bar = null;
        // The builder fills the captured splash and bar only when the scene is built, so both stay
        // null until then. gameSplashImage is left unset, which is the case under test.
        var bare = new SceneDefinition("BareSplash", _ =>
        {
            GameObject canvas = Ui.Canvas("C", 0);
            Image colour = Ui.Block("Colour", canvas, Palette.Night);
            GameObject barNode = Ui.Node("Bar", canvas, Vector2.Zero, new Vector2(100, 10));
            bar = barNode.AddComponent(new Image { Filled = true, FillAmount = 0.25f });
            GameObject logo = Ui.Node("Logo", canvas, Vector2.Zero, new Vector2(100, 100));
            logo.AddComponent(new Image());
            splash = logo.AddComponent(new SplashSceneLoader { colorScreen = colour, progressBar = bar });
        });
        // The bare scene takes index 0, so the loading scene and Selection keep their usual
        // indices, 1 and 2.
        using var game = new GameHost(engine =>
            engine.Scenes.SetBuildList([bare, Content.GameContent.BuildList[1], Content.GameContent.BuildList[2]]));
        game.Host.Frame();
        splash!.LoadGame();

        // Progress is logged each frame until the load waits at 0.9.
        Assert.True(game.Host.RunUntil(() => splash.LogoRenderer!.Transform.LocalScale == Vector3.Zero, 3f));
        Assert.Contains("0", game.Engine.Log.Lines);
        float before = splash.colorScreen!.Color.A;
        Assert.True(game.Host.RunUntil(() => splash.colorScreen.Color.A < before, 1f));
        float step = before - splash.colorScreen.Color.A;
        // The drop in alpha must be a whole number of 0.06 steps, however many fell in one frame:
        // 0.12 gives 2 - 2 = 0 and passes, while 0.09 gives 1.5 - 2 = -0.5 and fails.
        Assert.Equal(0, (step / 0.06f) - MathF.Round(step / 0.06f), 3);
        Assert.Equal(0.25f, bar!.FillAmount);

        game.RunUntilScene("Selection");
    }
}
