using System.Numerics;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Clocks;
using Mossling.Engine.Graphics;
using Mossling.Engine.Hosting;
using Mossling.Engine.Storage;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.scenes;

/// <summary>The real "AnimalScene" for one animal, entered as the hub enters it, on a real store and the fake clock.</summary>
internal sealed class AnimalSceneRun : IDisposable
{
    /// <param name="setup">Anything else the engine needs before the scene loads (an ad SDK, say).</param>
    /// <param name="now">The device clock's time when the scene loads (on a fresh host).</param>
    /// <param name="host">A run of the game on a machine set up by the test (its data folder and clocks); by default a fresh one.</param>
    /// <param name="tips">Whether the tips card is still to be seen (after the tour, unless the keys say otherwise); by default it was closed on an earlier visit.</param>
    public AnimalSceneRun(string animal = "Panda", Action<IPreferenceStore, DateTime>? keys = null, Action<GameEngine>? setup = null, DateTime? now = null, HeadlessHost? host = null, bool tips = false)
    {
        Game = new GameHost(engine =>
        {
            engine.Prefs.SetString(PrefKeys.LoadedAnimal, animal);
            int stepBefore = engine.Prefs.GetInt(PrefKeys.StepTutorial, -1);
            keys?.Invoke(engine.Prefs, engine.SecureClock.Now);
            bool stepGiven = engine.Prefs.GetInt(PrefKeys.StepTutorial, -1) != stepBefore;
            setup?.Invoke(engine);
            if (!tips)
            {
                GameHost.TipsClosed(engine.Prefs);
            }
            else if (!stepGiven)
            {
                // The tips card is the tour's last page: still to be seen once the tour is done.
                engine.Prefs.SetInt(PrefKeys.StepTutorial, TutorialController.DoneStep);
            }
        }, start: false, host: host ?? (now is null ? null : new HeadlessHost(start: now)));
        Engine.Scenes.LoadScene(AnimalScene.Name);
        Game.RunUntilScene(AnimalScene.Name);
    }

    public GameHost Game { get; }

    public GameEngine Engine => Game.Engine;

    public IPreferenceStore Prefs => Engine.Prefs;

    public ManualClock Clock => Game.Host.Clock;

    public AnimalManager Manager => Engine.FindObjectOfType<AnimalManager>()!;

    public AnimalBehaviour Template => Manager.animalScene!;

    public DishAnimal Dish(int n) => Template.foodPositions[n]!;

    /// <summary>Plays past the template's start-up delay, so its first food-timer check has run.</summary>
    public void PastStartUp() => Game.Advance(AnimalBehaviour.StartUpDelay + 0.1f);

    /// <summary>Opens the scene (again), as coming back from the kitchen or the hub does.</summary>
    public void Reload()
    {
        AnimalManager? before = Engine.FindObjectOfType<AnimalManager>();
        Engine.Scenes.LoadScene(AnimalScene.Name);
        Assert.True(Game.Host.RunUntil(() => Engine.FindObjectOfType<AnimalManager>() is { } m && m != before, 5f));
    }

    /// <summary>Taps the stage point over a world point, as a finger on the screen would.</summary>
    public void TapWorld(Vector3 world) => Game.Host.TapAt(Camera.Main(Engine)!.WorldToStage(world));

    /// <summary>The stage point over a world point.</summary>
    public Vector2 StageOf(Vector3 world) => Camera.Main(Engine)!.WorldToStage(world);

    /// <summary>The stage centre of the named active UI object.</summary>
    public Vector2 StageOf(string uiName)
    {
        var rt = (Mossling.Engine.UI.RectTransform)Engine.Find(uiName)!.Transform;
        Vector3 centre = Vector3.Transform(new Vector3(rt.Rect.Center, 0f), rt.LocalToWorld);
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>The pointer goes down at a stage point, seen in the next frame.</summary>
    public void Press(Vector2 at) => Game.Press(at);

    /// <summary>The held pointer travels to a stage point over a number of frames, as a hand does.</summary>
    public void MoveTo(Vector2 to, int frames = 20) => Game.MoveTo(to, frames);

    /// <summary>The pointer comes up where it is, seen in the next frame.</summary>
    public void Release() => Game.Release();

    /// <summary>Press, carry and let go: a whole drag through the pointer input.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Press(from);
        MoveTo(to);
        Release();
    }

    public void Dispose() => Game.Dispose();
}
