/*
 * Runs the ads facade against `CalmShorts`, which here stands where the recording SDK does in
 * other kit tests, and plays its panels by moving the game's clocks. `Ready` builds the scene and
 * waits until a short can be shown, so a test that asks for one has to start there. Two objects
 * behind the short act as tell-tales: a button that renames itself when pressed and a panel that
 * hides on the back key. Tests look both up by name to see whether input leaked through.
 */
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Kit;
using Mossling.Engine;
using Mossling.Engine.Input;
using Mossling.Engine.UI;

namespace Mossling.Game.Tests.kit;

/// <summary>Our own calm shorts behind the ads, played through a headless game on its clocks.</summary>
public sealed class CalmShortTests
{
    private static CalmShorts Shorts(KitRun run) => run.Engine.FindObjectOfType<CalmShorts>()!;

    private static KitRun Ready()
    {
        var run = new KitRun(calmShorts: true, extra: _ =>
        {
            // A big button behind the short, to see that no press reaches it.
            GameObject canvas = Ui.Canvas("Behind", 10);
            GameObject behind = Ui.FullScreen("BehindButton", canvas);
            behind.AddComponent(new Image { Color = Palette.Moss });
            behind.AddComponent(new Button()).OnClick.AddListener(() => behind.Name = "BehindPressed");
            // And a panel the scene hides on the back key, to see that the key stops at the short.
            GameObject panel = Ui.Node("BehindPanel", canvas, Vector2.Zero, new Vector2(200, 200));
            canvas.AddComponent(new HideShowGO { goToHideOnEscape = panel });
        });
        // No short is ready at the start, and a request made now would be dropped. The extra tenth
        // of a second carries the clock past the threshold rather than onto it.
        Assert.False(run.Ads.IsAdAvaible());
        run.Advance(CalmShorts.ReadyAfterSeconds + 0.1f);
        Assert.True(run.Ads.IsAdAvaible());
        return run;
    }

    [Fact]
    public void A_short_played_to_the_end_rewards_once_and_fills_its_ring_on_the_way()
    {
        using KitRun run = Ready();
        CalmShorts shorts = Shorts(run);
        run.Ads.ShowVideoAd(run.Asker.Reward);

        run.Advance(7.5f);
        Assert.True(shorts.IsShowing);
        // Half-way is expected after 7.5 s, so a change to `VideoSeconds` means moving this time
        // and these bounds as well.
        Assert.InRange(shorts.Progress, 0.45f, 0.55f);
        Assert.False(run.Ads.IsAdAvaible());
        Assert.Equal(0f, run.Engine.Audio.MasterVolume);
        // The full-screen button behind lies under this point, so a press that got through would
        // rename it to "BehindPressed".
        run.Engine.Input.Tap(new Vector2(540, 960));
        run.Advance(0.1f);
        Assert.Null(run.Engine.Find("BehindPressed"));

        // With the 7.5 s and 0.1 s already played, this ends a tenth of a second past
        // `VideoSeconds`.
        run.Advance(CalmShorts.VideoSeconds - 7.5f);
        Assert.False(shorts.IsShowing);
        Assert.Equal(1, run.Asker.Rewards);
        Assert.Equal(1f, run.Engine.Audio.MasterVolume);
        Assert.Null(run.Engine.Find(CalmShorts.CloseName));
        run.Advance(30f);
        Assert.Equal(1, run.Asker.Rewards);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    public void A_short_closed_early_rewards_nothing_and_another_is_ready_a_moment_later(string how)
    {
        using KitRun run = Ready();
        var announced = new List<bool>();
        run.Ads.onVideoAdAvaible += announced.Add;
        run.Ads.ShowVideoAd(run.Asker.Reward);
        run.Advance(5f);

        if (how == "close button")
        {
            Assert.True(run.Game.Host.Click(CalmShorts.CloseName));
        }
        else
        {
            // A queued key is only handled when a frame runs, whereas `Click` acts at once.
            run.Engine.Input.QueueKeyDown(Key.Escape);
            run.Game.Host.Frame();
        }

        Assert.False(Shorts(run).IsShowing);
        Assert.Equal(0, run.Asker.Rewards);
        Assert.Equal(1f, run.Engine.Audio.MasterVolume);
        Assert.Null(run.Engine.Find("BehindPressed"));
        // Still finding the panel shows that the short used up the back key and `HideShowGO` never
        // saw it.
        Assert.NotNull(run.Engine.Find("BehindPanel"));
        // The 5.1 s on top leave room for a full round of the facade's availability poll after the
        // next short is ready.
        run.Advance(CalmShorts.ReadyAfterSeconds + 5.1f);
        Assert.True(run.Ads.IsAdAvaible());
        Assert.Contains(true, announced);
        // A whole video's length passes to show that a closed short does not play on unseen and
        // pay late.
        run.Advance(CalmShorts.VideoSeconds);
        Assert.Equal(0, run.Asker.Rewards);
    }

    [Fact]
    public void The_card_and_the_offerwall_are_calm_panels_that_close_and_grant_nothing()
    {
        using KitRun run = Ready();
        var calls = new List<string>();
        var credits = new List<int>();
        run.Ads.onOfferwallCreditAvaible += credits.Add;
        run.Ads.LoadInterstitial(() => calls.Add("loaded"), () => calls.Add("shown"), () => calls.Add("closed"));
        // Loading is all that was asked for; the card puts itself up once it is loaded.
        run.Advance(1f);
        Assert.NotNull(run.Engine.Find("CalmCard"));
        Assert.True(run.Game.Host.Click(CalmShorts.CloseName));
        Assert.Equal(["loaded", "shown", "closed"], calls);

        run.Ads.ShowOfferwall();
        run.Game.Host.Frame();
        Assert.NotNull(run.Engine.Find("CalmOffers"));
        Assert.True(run.Game.Host.Click(CalmShorts.CloseName));
        // Asked after the panel was closed, so an offer granted on closing would be collected here
        // and reach `credits`.
        run.Ads.CheckOfferwallCredits();
        run.Advance(2f);
        Assert.Null(run.Engine.Find("CalmOffers"));
        Assert.Empty(credits);
        Assert.Equal(0, run.Asker.Rewards);
    }

    [Fact]
    public void No_star_of_the_short_lies_over_its_caption()
    {
        using KitRun run = Ready();
        run.Ads.ShowVideoAd(run.Asker.Reward);
        run.Advance(3f);

        RectF caption = Stage(run, "Caption");
        RectF picture = Stage(run, "CalmShortVideo");
        // The sky's own dots are drawn into the picture: place them by its pixels (900 by 1240, y down).
        float scale = picture.Width / 900f;
        // Picture y runs down and stage y runs up, so a dot's lower edge is `YMax - (Y + R) *
        // scale`. At scale 1, with `YMax` 1240, a dot at Y 50 with R 4 spans 1186 to 1194, centred
        // on 1190.
        IEnumerable<(string Name, RectF Place)> stars = CalmShortArt.SkyDots
            .Select((d, i) => ("sky dot " + i, new RectF(picture.X + (d.X - d.R) * scale, picture.YMax - (d.Y + d.R) * scale, 2 * d.R * scale, 2 * d.R * scale)))
            .Concat(Enumerable.Range(0, CalmShortArt.TwinklePlaces.Length).Select(i => ("Twinkle" + i, Stage(run, "Twinkle" + i))));
        // Collects every overlapping star before asserting, so one failure lists them all.
        string[] over = [.. stars.Where(s => core.HubSession.Overlap(s.Place, caption)).Select(s => $"{s.Name} ({s.Place})")];
        Assert.True(over.Length == 0, $"over the caption ({caption}): " + string.Join(", ", over));
    }

    private static RectF Stage(KitRun run, string name) => core.HubSession.OnStage(run.Engine.Find(name) ?? throw new InvalidOperationException($"No \"{name}\" is shown."));
}
