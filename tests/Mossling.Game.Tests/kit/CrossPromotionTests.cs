/*
 * Checks how the catalogue is fetched, kept for a day and shown by the hub's list, banner strip
 * and greeting card. Each test starts its own local server and usually a CrossPromoRun on it.
 * Tests of the cache write a catalogue and its time stamp into the store through the seed, because
 * the age of the stamp decides whether a request goes out. They then run frames in real time until
 * a condition holds, and read the result from the scene, the recorded events and opened pages, and
 * the requests the server saw.
 */
using Mossling.Content.Scenes.Selection;
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Game.Tests.core;
using Mossling.StandIn;
using Tallowfen.CrossPromotion;
using Tallowfen.Http;

namespace Mossling.Game.Tests.kit;

/// <summary>The catalogue, its day-long cache and the hub's views of it, against the local stand-in of the maker's services.</summary>
public sealed class CrossPromotionTests : IDisposable
{
    private readonly ServicesStandIn server = Services.Start();

    /// <summary>
    /// Counted at the server, so it shows what was really sent. Only the end of the path is
    /// compared, because a base address may carry a path of its own.
    /// </summary>
    private int CatalogueRequests => server.Seen.Count(r => r.Path.EndsWith(ServiceAddresses.CataloguePath, StringComparison.Ordinal));

    /// <summary>
    /// The stamp is 30 June 17:05. One day later to the minute, 1 July 17:05, still counts as
    /// fresh; 17:06 is a minute too old and gives null. An age of zero is fresh too.
    /// </summary>
    [Theory]
    [InlineData("2019-07-01 17:05", true)]
    [InlineData("2019-07-01 17:06", false)]
    [InlineData("2019-06-30 17:05", true)]
    public void A_fetch_read_back_from_the_store_is_fresh_for_exactly_one_day(string now, bool fresh)
    {
        using var host = new HeadlessHost(start: DateTime.ParseExact(now, CrossPromotionState.DATE_FORMAT, null));
        // The catalogue state is reached through static members, so the engine whose store is
        // filled below has to be the current one.
        host.Engine.MakeCurrent();
        host.Store.SetString(CrossPromotionState.LAST_UPDATED_KEY, "2019-06-30 17:05");
        host.Store.SetString(CrossPromotionState.JSON_STRING_KEY, Catalogue.Json(server.BaseUrl));
        WispGame[]? games = CrossPromotionState.games;
        Assert.Equal(fresh, games is not null);
        if (fresh)
        {
            Assert.Equal(Catalogue.Games.Select(g => g.Name), games!.Select(g => g.name));
        }
    }

    /// <summary>
    /// The bytes FF, A5, 00 are 255, 165, 0, so the expected parts are 1, 165/255 (about 0.647) and
    /// 0. Case, a full alpha pair and the colour's name give the same result. Text that cannot be
    /// read, such as the two digits of "#12" or an empty string, must give black and not throw.
    /// </summary>
    [Theory]
    [InlineData("#FFA500", 1f, 165f / 255f, 0f)]
    [InlineData("#ffa500ff", 1f, 165f / 255f, 0f)]
    [InlineData("orange", 1f, 165f / 255f, 0f)]
    [InlineData("not a colour", 0f, 0f, 0f)]
    [InlineData("#12", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    public void A_games_colours_read_as_html_colours_and_black_otherwise(string text, float r, float g, float b)
    {
        Color c = new WispGame { colorBG = text }.ColorBG();
        Assert.Equal(new Color(r, g, b), c);
    }

    [Fact]
    public void Without_an_address_nothing_is_sent_and_More_games_opens_the_sibling_page()
    {
        using var run = new CrossPromoRun(null);
        // Half a second of frames gives a request the chance to start, so that the zero below
        // means something.
        run.Clock.For(0.5);
        Assert.Equal(0, run.Engine.Web.InFlight);
        Assert.Contains("No catalogue address is set; the maker's other games stay hidden", run.Engine.Log.Lines);
        run.Hub.Click("MoreGames");
        Assert.False(HubSession.IsOpen(run.Hub.Object(HubCrossPromotion.ListName).GetComponent<Mossling.Engine.Animation.Animator>()));
        // The page opens only after the gate is answered; offline, the button leads to this gate
        // in place of the list.
        ParentalGateTests.Answer(run.Hub);
        Assert.Equal([run.Hub.Manager.HoppadillUrl], run.Platform.OpenedUrls);
    }

    [Fact]
    public void First_start_with_no_network_logs_the_error_and_shows_nothing()
    {
        // Nothing listens on a free port, so the connection is refused. The tutorial counts as
        // done, so that the missing card can only come from the missing catalogue.
        using var run = new CrossPromoRun("http://127.0.0.1:" + ServicesStandIn.FreePort(), tutorialDone: true);
        Assert.True(run.Clock.Until(() => run.Engine.Log.Lines.Any(l => l.StartsWith("WWW Error: ", StringComparison.Ordinal))));
        // The error is already logged here; the extra seconds would let a late card or event show
        // itself.
        run.Clock.For(3);
        Assert.False(run.CardShown);
        Assert.False(run.Engine.Prefs.HasKey(CrossPromotionState.JSON_STRING_KEY));
        Assert.Empty(run.Events.Events);
    }

    [Fact]
    public void More_games_lists_the_other_games_and_opens_a_store_page_only_after_the_gate()
    {
        using var run = new CrossPromoRun(server.BaseUrl);
        // The names come from the catalogue, so it has to be stored before the list is opened and
        // read.
        Assert.True(run.Clock.Until(run.CatalogueArrived));
        run.Hub.Click("MoreGames");
        Assert.True(HubSession.IsOpen(run.Hub.Object(HubCrossPromotion.ListName).GetComponent<Mossling.Engine.Animation.Animator>()));
        // In catalogue order, without this game itself.
        Assert.Equal(["Hoppadill", "Brambleton", "Lumenkit"], run.ListNames());
        // Pictures are separate downloads that end after the names are shown, so they need a wait
        // of their own. A row keeps its picture on its first child.
        Assert.True(run.Clock.Until(() => Enumerable.Range(0, 3).All(i => run.HasNetPicture(run.Hub.Object("Game" + i).Transform.GetChild(0).GameObject))));

        // The strip: the catalogue's first game and two others, never this game, never twice.
        var strip = run.Hub.Object(HubCrossPromotion.ListName).GetComponentInChildren<WispCrossPromo>()!;
        Assert.Equal("Hoppadill", strip.gameNames[0]);
        Assert.Equal(3, strip.gameNames.Distinct().Count());
        Assert.DoesNotContain(ServicesStandIn.ThisGame, strip.gameNames);
        Assert.True(run.Clock.Until(() => Enumerable.Range(0, 3).All(i => run.HasNetPicture(run.Hub.Object("Banner" + i)))));
        // Banner1 belongs to gameNames[1]. Which game that is can vary, so the expected event is
        // built from the strip itself and not from a fixed name.
        run.Hub.Click("Banner1");
        Assert.Equal(1, run.Events.Count("Banner Promo Click", "Game Name", strip.gameNames[1]));
        Assert.Empty(run.Platform.OpenedUrls);

        // Row 1 is Brambleton, the second name in the list above, which is why its store page is
        // the one expected after the gate.
        run.Hub.Click("Get1");
        Assert.True(run.Hub.Manager.Gate!.IsOpen);
        Assert.Empty(run.Platform.OpenedUrls);
        ParentalGateTests.Answer(run.Hub);
        Assert.Equal(["https://play.example/store/apps/details?id=com.tallowfen.brambleton"], run.Platform.OpenedUrls);
        Assert.Empty(run.Engine.Exceptions);
    }

    [Fact]
    public void A_store_link_that_is_no_web_page_asks_no_grown_up_and_opens_nothing()
    {
        using var run = new CrossPromoRun(server.BaseUrl, seed: engine =>
        {
            engine.Prefs.SetString(CrossPromotionState.JSON_STRING_KEY,
                "{\"games\": [{\"name\": \"Odd\", \"androidLink\": \"file:///etc/passwd\"}, {\"name\": \"Odder\", \"androidLink\": \"javascript:alert(1)\"}]}");
            // Stamped with the game's own present time, the seeded catalogue is fresh, so no
            // download replaces the odd links.
            engine.Prefs.SetString(CrossPromotionState.LAST_UPDATED_KEY, engine.DeviceClock.Now.ToString(CrossPromotionState.DATE_FORMAT, System.Globalization.CultureInfo.InvariantCulture));
        });
        run.Hub.Click("MoreGames");
        Assert.Equal(["Odd", "Odder"], run.ListNames());
        foreach (string get in new[] { "Get0", "Get1" })
        {
            run.Hub.Click(get);
            // A refused link must not even open the gate, since a grown-up would then be asked for
            // nothing.
            Assert.False(run.Hub.Manager.Gate!.IsOpen);
        }
        Assert.Empty(run.Platform.OpenedUrls);
    }

    [Fact]
    public void A_returning_player_is_greeted_by_another_game_once_its_picture_is_ready()
    {
        // Minus one means the games were never announced; a real tick count is not negative.
        long announced = -1;
        // The handler is added in the setup callback so that it is in place before the hub can
        // announce any games.
        using var run = new CrossPromoRun(server.BaseUrl, tutorialDone: true, seed: engine =>
            CrossPromotionState.SuccessGamesEvent += _ => announced = engine.Time.UnscaledTicks);
        Assert.True(run.Clock.Until(() => run.CardShown));
        Assert.NotEqual(-1, announced);
        // The card may appear only after loadingTimeLogo seconds, counted from the announcement
        // and not from the start of the game. The tenth of a second allows for frame steps and
        // rounding.
        Assert.True(EngineTime.ToSeconds(run.Engine.Time.UnscaledTicks - announced) >= run.Card.loadingTimeLogo - 0.1f);
        // Two games are featured, one of them this game: the other is the one promoted.
        Assert.Equal("Hoppadill", run.Card._game!.name);
        Assert.Equal(1, run.Events.Count("Cross Promo Show", "Game Name", "Hoppadill"));
        Assert.True(run.HasNetPicture(run.Card.background!));
        // The downloaded picture is also stored under this key, where a later start finds it if
        // the download fails.
        Assert.True(run.Engine.Prefs.HasKey(WispCrossInterstatial.ImageKey));

        run.Hub.Click("Picture");
        // The click is counted as soon as the picture is pressed, before the gate is answered.
        Assert.Equal(1, run.Events.Count("Cross Promo Click", "Game Name", "Hoppadill"));
        ParentalGateTests.Answer(run.Hub);
        Assert.Equal(["https://apps.example/app/hoppadill"], run.Platform.OpenedUrls);
        // The back key closes the card, as its close button does.
        run.Hub.PressBack();
        Assert.False(run.CardShown);
    }

    [Fact]
    public void Before_the_guided_feeding_ends_the_card_is_made_ready_but_not_shown()
    {
        using var run = new CrossPromoRun(server.BaseUrl, tutorialDone: false);
        Assert.True(run.Clock.Until(() => run.Card.hasBeenLoaded));
        // The card is loaded by now, so only the unfinished tutorial can be holding it back during
        // these 2.6 seconds.
        run.Clock.For(2.6);
        Assert.False(run.CardShown);
        Assert.Equal(0, run.Events.Count("Cross Promo Show"));
    }

    [Fact]
    public void A_restart_within_a_day_asks_nothing_and_the_views_get_the_cached_games()
    {
        // Both games use this one folder as their data folder, which is how the second finds what
        // the first stored. The random name keeps parallel runs apart.
        string folder = Path.Combine(Path.GetTempPath(), "mossling-net-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed at the end of this block, before the second opens the
            // same folder.
            using (var first = new CrossPromoRun(server.BaseUrl, host: new HeadlessHost(dataFolder: folder)))
            {
                Assert.True(first.Clock.Until(first.CatalogueArrived));
            }
            Assert.Equal(1, CatalogueRequests);
            // The start time given here has to lie within a day of the stamp left by the first
            // game, or the catalogue would be fetched again.
            using var again = new CrossPromoRun(server.BaseUrl, tutorialDone: true, host: new HeadlessHost(dataFolder: folder, start: new DateTime(2026, 3, 14, 23, 0, 0)));
            Assert.True(again.Clock.Until(() => again.CardShown));
            // The count is still the one request of the first game, although the card has already
            // been filled.
            Assert.Equal(1, CatalogueRequests);
            again.Hub.Click("CloseCrossPromo");
            again.Hub.Click("MoreGames");
            Assert.Equal(["Hoppadill", "Brambleton", "Lumenkit"], again.ListNames());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_picture_that_cannot_be_had_falls_back_to_the_stored_copy_and_is_not_asked_again()
    {
        string nowhere = "http://127.0.0.1:" + ServicesStandIn.FreePort();
        using var run = new CrossPromoRun(server.BaseUrl, tutorialDone: true, seed: engine =>
        {
            // A fresh cached catalogue whose pictures are on a server that is gone, and yesterday's picture.
            engine.Prefs.SetString(CrossPromotionState.JSON_STRING_KEY, Catalogue.Json(nowhere));
            engine.Prefs.SetString(CrossPromotionState.LAST_UPDATED_KEY, engine.DeviceClock.Now.ToString(CrossPromotionState.DATE_FORMAT, System.Globalization.CultureInfo.InvariantCulture));
            engine.Prefs.SetString(WispCrossInterstatial.ImageKey, Convert.ToBase64String(Catalogue.Picture("lumenkit-interstitial.png")!));
        });
        Assert.True(run.Clock.Until(() => run.CardShown));
        // The stamp is the present time, so the catalogue itself is not asked for; only its
        // pictures are, and those fail.
        Assert.Equal(0, CatalogueRequests);
        Assert.True(run.Card.usingMemory);
        Assert.True(run.HasNetPicture(run.Card.background!));
        Assert.Contains("No internet conection or couldn't download the image", run.Engine.Log.Lines);
        // A refresh would normally ask for the picture again. Nothing in flight right after it
        // shows that the failed address is remembered.
        run.Card.Refresh();
        Assert.Equal(0, run.Engine.Web.InFlight);
    }

    /// <summary>A stale catalogue from two days ago, then a download that meets a fault.</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_catalogue_service_keeps_the_cached_catalogue_and_never_holds_the_loop(string fault)
    {
        // Set inside the seed, which alone has the engine's clock at hand, and compared at the
        // end.
        string stamp = "";
        string cached = Catalogue.Json(server.BaseUrl);
        using var run = new CrossPromoRun(Services.FaultBase(server, fault), tutorialDone: true, seed: engine =>
        {
            // Two days is past the one-day limit, so the start must try a download and meet the
            // fault.
            stamp = engine.DeviceClock.Now.AddDays(-2).ToString(CrossPromotionState.DATE_FORMAT, System.Globalization.CultureInfo.InvariantCulture);
            engine.Prefs.SetString(CrossPromotionState.JSON_STRING_KEY, cached);
            engine.Prefs.SetString(CrossPromotionState.LAST_UPDATED_KEY, stamp);
        });
        // Both halves are needed: nothing is in flight before the request starts either, so the
        // log line proves that it ran and ended. Twenty seconds leaves ample room above the
        // four-second request deadline.
        Assert.True(run.Clock.Until(() => run.Engine.Web.InFlight == 0 && run.Engine.Log.Lines.Any(l => l.StartsWith("WWW ", StringComparison.Ordinal)), 20));
        run.Clock.For(0.3);
        Assert.Empty(run.Engine.Exceptions);
        Assert.Equal(cached, run.Engine.Prefs.GetString(CrossPromotionState.JSON_STRING_KEY));
        // The old stamp must stay as well. A new one would make the two-day-old catalogue count as
        // fresh and put off the next try.
        Assert.Equal(stamp, run.Engine.Prefs.GetString(CrossPromotionState.LAST_UPDATED_KEY));
        Assert.False(run.CardShown);
        // Not a speed goal: a loop that waited on the network would show the whole deadline here.
        Assert.True(run.Clock.LongestFrame < TimeSpan.FromSeconds(0.5), $"a frame took {run.Clock.LongestFrame.TotalMilliseconds} ms");
    }

    public static TheoryData<string> Faults() => new(Services.Faults);

    public void Dispose() => server.Dispose();
}
