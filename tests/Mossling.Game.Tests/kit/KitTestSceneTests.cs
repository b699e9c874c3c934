/*
 * Presses the buttons of the kit's test scene and reads what its panel reports. Most tests open
 * the scene directly at a moment when no short is ready yet, then move game time forward by hand,
 * so nothing here waits for real time. The panel adds a line to its list for each answer it gets,
 * and the order of those lines is what the tests compare. The last test goes through the hub
 * instead, to check the door to the scene and the way home.
 */
using Mossling.Content;
using Mossling.Content.Kit;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.Support;
using Tallowfen.CentrilizedManager;

namespace Mossling.Game.Tests.kit;

/// <summary>The kit's test scene with the calm shorts behind the ads, played through its buttons.</summary>
public sealed class KitTestSceneTests
{
    /// <summary>
    /// Single throws if the build list lacks the scene or holds it twice.
    /// </summary>
    private static SceneDefinition KitTest => GameContent.BuildList.Single(d => d.Name == KitTestScene.Name);

    [Fact]
    public void The_video_button_waits_for_a_short_and_a_played_short_reports_its_reward()
    {
        using GameHost game = OpenedAtStart();
        Button video = Button(game, "ShowVideoAd");
        // One second has passed and a short needs two, so the button must still be grey.
        Assert.False(video.Interactable);

        Assert.True(game.Host.RunUntil(() => video.Interactable, 8f));
        Assert.True(game.Host.Click("ShowVideoAd"));
        Assert.NotNull(game.Engine.Find("CalmShortVideo"));
        // Half a second past the length of the short, so that it has ended and paid its reward.
        game.Advance(CalmShorts.VideoSeconds + 0.5f);
        Assert.Equal([ManagersTest.VideoReward], Test(game).Lines);
        // The line must also reach the text on screen, not only the panel's list.
        Assert.Equal(ManagersTest.VideoReward, game.Engine.Find("BoardLine0")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_short_already_ready_when_the_panel_opens_can_be_played_at_once()
    {
        using GameHost game = OpenedAtStart();
        // The wait is on the ads and not on the button, so that the short is ready before the new
        // panel opens. The panel then has to ask for the present state, as no later change will
        // tell it.
        Assert.True(game.Host.RunUntil(() => Wisp.Ads!.IsAdAvaible(), 8f));
        Reopen(game);
        Assert.True(Button(game, "ShowVideoAd").Interactable);
    }

    [Fact]
    public void In_the_editor_the_video_button_is_pressable_from_the_start()
    {
        using GameHost game = OpenedAtStart();
        // The flag is set before the scene is opened again, because the new panel must find it
        // when it starts.
        Wisp.Ads!.InEditor = true;
        Reopen(game);
        // No short is ready, so the editor flag alone makes the button pressable.
        Assert.False(game.Engine.FindObjectOfType<CalmShorts>()!.IsRewardedVideoAvailable);
        Assert.True(Button(game, "ShowVideoAd").Interactable);
    }

    [Fact]
    public void The_interstitial_offerwall_review_and_error_buttons_each_report_what_came_back()
    {
        using GameHost game = OpenedAtStart();
        // The longer wait gives the card time to come up before it is looked for.
        Click(game, "ShowInterstitial", 0.8f);
        Assert.NotNull(game.Engine.Find("CalmCard"));
        Click(game, CalmShorts.CloseName);
        // The order matters: loaded when the card is ready, then the reward, and closed last.
        Assert.Equal([ManagersTest.InterstitialLoaded, ManagersTest.InterstitialReward, ManagersTest.InterstitialClosed], Test(game).Lines);

        Click(game, "ShowOfferwall");
        Assert.NotNull(game.Engine.Find("CalmOffers"));
        Click(game, CalmShorts.CloseName);

        Click(game, "CallRateMePopup");
        Assert.True(game.Engine.FindObjectOfType<ReviewPrompt>()!.IsOpen);
        Assert.Contains("-- CallPopup --", game.Engine.Log.Lines);
        // The stars and then the done button finish the prompt before the next button is tried.
        Click(game, "RateStar5");
        Click(game, "RateDone");

        Click(game, "OnPasswordError");
        // Only the last line is compared, since the buttons before it may have added lines of
        // their own.
        Assert.Equal(ManagersTest.PasswordError, Test(game).Lines[^1]);
        // Every service has its button now; none is greyed but the short's, until one is ready.
        Assert.All(["CallNotification", "TakeScreenshoot", "TakePortionShoot", "TakeSecondCameraShoot"], name => Assert.True(Button(game, name).Interactable));
        Assert.Empty(game.Engine.Exceptions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_developer_start_offers_the_scene_from_the_title_and_it_leads_home(bool developer)
    {
        // Developer mode is set in the setup callback, before the title is built, because the
        // title decides there whether to have the door.
        using var hub = new HubSession(setup: e => e.Application.DeveloperMode = developer, extraScenes: [KitTest]);
        Assert.Equal(developer, hub.Engine.Find(KitTestScene.DoorName) is not null);
        if (!developer)
        {
            return;
        }
        hub.Click(KitTestScene.DoorName);
        hub.Game.RunUntilScene(KitTestScene.Name);
        hub.Game.Advance(1.2f);
        hub.Click("KitTestHome");
        hub.Game.RunUntilScene(SelectionScene.Name);
    }

    /// <summary>A new game opened straight on the test scene, before its first short is ready.</summary>
    private static GameHost OpenedAtStart()
    {
        // With start off, the game does not open its usual first scene, so the time spent before
        // the test scene stays short.
        var game = new GameHost(start: false);
        game.Engine.Scenes.LoadScene(KitTestScene.Name);
        game.RunUntilScene(KitTestScene.Name);
        // Until the scene has faded in; a short is ready only 2 s after the game starts.
        game.Advance(1f);
        return game;
    }

    /// <summary>Opens the test scene again, as a tester coming back to it does.</summary>
    private static void Reopen(GameHost game)
    {
        // The old panel can still be found until the load is carried out. It is kept for
        // comparison, so that the wait ends only at a different panel.
        ManagersTest before = Test(game);
        game.Engine.Scenes.LoadScene(KitTestScene.Name);
        Assert.True(game.Host.RunUntil(() => game.Engine.FindObjectOfType<ManagersTest>() is { } now && now != before, 2f));
        game.Advance(0.1f);
    }

    private static void Click(GameHost game, string name, float after = 0.4f)
    {
        // A missed click fails here with the name of the button, not later as a puzzling missing
        // line.
        Assert.True(game.Host.Click(name), "\"" + name + "\" is not on screen");
        game.Advance(after);
    }

    private static Button Button(GameHost game, string name) => game.Engine.Find(name)!.GetComponent<Button>()!;

    private static ManagersTest Test(GameHost game) => game.Engine.FindObjectOfType<ManagersTest>()!;
}
