/*
 * Measures the hub's controls in a headless game and reports clashes by name. The tests drive a
 * HubSession to a screen or popup, turn objects into stage rectangles with OnStage and compare
 * those, or press the shown buttons and inspect what opens. Open gives two of the tests the same
 * starting state, and the private helpers at the end walk the object tree. Rectangles are read
 * after Go or Click has let the fades run, because hidden or fading buttons are left out of
 * ShownButtons.
 */
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;

namespace Mossling.Game.Tests.core;

public class HubLayoutTests
{
    /// <summary>
    /// The pictures are named because ShownButtons returns objects with a Button only. A name
    /// listed here must not be a shown button as well: Related does not count an object as its own
    /// relative, so it would clash with itself.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { "Carousel", "Question", "HeartGauge", "BankCountBack" })]
    [InlineData(8, new[] { "UnlockPreview", "FriendsTitle", "FriendsCount" })]
    public void No_two_controls_of_a_screen_overlap(int screen, string[] pictures)
    {
        // Day set to StartDay says today's gem is taken, so its popup does not add buttons to the
        // screen.
        var save = new SaveData { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = 40 };
        // Every control on screen: the arrows shown, a locked friend previewed so its unlock button shows.
        using var hub = new HubSession(save, setup: e => e.Prefs.SetInt(PrefKeys.StepTutorial, 4));
        hub.Go(7);
        hub.Go(screen);
        if (screen == 8)
        {
            hub.Click("FriendZorro");
        }

        GameObject[] shown = hub.ShownButtons().Concat(pictures.Select(hub.Object)).ToArray();
        var clashes = new List<string>();
        for (int i = 0; i < shown.Length; i++)
        {
            // Starting at i + 1 takes each pair once and skips an object against itself: 4 objects
            // give 6 pairs.
            for (int j = i + 1; j < shown.Length; j++)
            {
                // A control drawn inside another overlaps it by design, so ancestors and
                // descendants are skipped. Overlap compares strictly: a rectangle ending at x =
                // 100 does not clash with one starting at 100.
                if (!Related(shown[i], shown[j]) && HubSession.Overlap(HubSession.OnStage(shown[i]), HubSession.OnStage(shown[j])))
                {
                    clashes.Add(shown[i].Name + " / " + shown[j].Name);
                }
            }
        }
        Assert.Empty(clashes);
    }

    [Theory]
    [InlineData("PopPigCoins")]
    [InlineData("ReviewPrompt")]
    [InlineData("MenuCompartir")]
    public void No_words_on_a_popup_run_into_its_buttons(string popup)
    {
        var save = new SaveData { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = 40 };
        // A full bank's popup shows the double offer; the review prompt is shown thanking for a star.
        // The share menu is shown with both its notes, as on a computer without a network account.
        using var hub = new HubSession(save, setup: e =>
        {
            e.Prefs.SetInt(PrefKeys.BagCoins, 100);
            e.Application.Social = new Mossling.Engine.Platform.RecordingSocialNetwork { HasAccounts = false };
        });
        hub.Go(7);
        if (popup == "ReviewPrompt")
        {
            // The order matters: the rate row is reached through the unfolded menu, and the stars
            // come only after the grown-ups' sum is answered.
            hub.Click("OnButton");
            hub.Click("RateButton");
            ParentalGateTests.Answer(hub);
            hub.Click("RateStar3");
        }
        else if (popup == "MenuCompartir")
        {
            hub.Click("OnButton");
            hub.Click("ShareButton");
            hub.Click("SignIn");
            hub.Click("FriendsPlaying");
        }
        else
        {
            hub.Click("PiggyBankButton");
        }

        Transform frame = hub.Object(popup).Transform.Find("Frame")!;
        // Direct children of the frame only, so a label nested inside a button is not compared
        // with that button.
        GameObject[] parts = frame.Children.Select(t => t.GameObject).Where(o => o.ActiveInHierarchy && o.Name is not ("Title" or "Close")).ToArray();
        GameObject[] buttons = parts.Where(o => o.GetComponent<Button>() is not null).ToArray();
        GameObject[] texts = parts.Where(o => o.GetComponent<Text>() is { Value.Length: > 0 }).ToArray();
        // Without this guard a popup that lost its texts or buttons would pass, since there would
        // be no pairs to compare.
        Assert.True(buttons.Length >= 2 && texts.Length >= 1, string.Join(", ", parts.Select(o => o.Name)));
        string[] clashes = [.. from t in texts from b in buttons where HubSession.Overlap(HubSession.OnStage(t), HubSession.OnStage(b)) select t.Name + " / " + b.Name];
        Assert.Empty(clashes);
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void No_control_in_sight_opens_a_panel_with_nothing_but_its_picture(int screen, bool unfolded)
    {
        string[] names;
        using (HubSession look = Open(screen, unfolded))
        {
            // Only names leave this session, as its objects end with it. Distinct presses a shared
            // name once.
            names = look.ShownButtons().Select(o => o.Name).Distinct().ToArray();
        }
        // Every row of the unfolded menu leads somewhere, the share menu too.
        Assert.Equal(unfolded, names.Contains("ShareButton"));

        var bare = new List<string>();
        foreach (string name in names)
        {
            // A fresh hub for every control, so what one opens never stands in front of the next.
            using HubSession hub = Open(screen, unfolded);
            // The host's own Click is used here: HubSession.Click asserts that the press landed,
            // while this loop only cares about what a press opens.
            hub.Game.Host.Click(name);
            hub.Game.Advance(0.6f);
            bare.AddRange(OpenPopups(hub).Where(p => !HasContent(p)).Select(p => name + " opens " + p.Name));
        }
        Assert.Empty(bare);
    }

    [Fact]
    public void The_bar_centres_its_buttons_and_the_menu_card_ends_below_its_last_row()
    {
        using HubSession hub = Open(7, unfolded: true);
        float gift = Centre(hub.Object("GiftButton")), friends = Centre(hub.Object("FriendsButton")), shop = Centre(hub.Object("ShopButton"));
        float carousel = Centre(hub.Object("Carousel"));
        Assert.Equal(carousel, friends, 1);
        // The outer buttons must be symmetric about the carousel: centres at 200 and 880 have
        // their midpoint at 540.
        Assert.Equal(carousel, (gift + shop) / 2, 1);

        RectF card = HubSession.OnStage(hub.Object("SubMenuCard"));
        GameObject[] rows = hub.ShownButtons().Where(o => o.Transform.Parent?.GameObject.Name == "SubMenu" && o.Name != "SubMenuCatcher").ToArray();
        Assert.Equal(7, rows.Length);
        // Y grows upwards, so the smallest Y is the lower edge of the bottom row. With the card's
        // edge at -300 and the row's at -280 the gap is 20, which passes; a negative gap means the
        // row hangs out of the card.
        float lowest = rows.Min(r => HubSession.OnStage(r).Y);
        // The last row sits at the bottom of the card: no empty strip where a row once was.
        Assert.InRange(lowest - card.Y, 0f, 40f);
    }

    /// <summary>
    /// The caller owns the session and must dispose it.
    /// </summary>
    private static HubSession Open(int screen, bool unfolded)
    {
        var save = new SaveData { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = 40 };
        var hub = new HubSession(save, setup: e => e.Prefs.SetInt(PrefKeys.StepTutorial, 4));
        hub.Go(7);
        hub.Go(screen);
        if (unfolded)
        {
            hub.Click("OnButton");
        }
        return hub;
    }

    private static float Centre(GameObject go) => HubSession.OnStage(go).Center.X;

    /// <summary>
    /// The PopupLook test keeps out other animators that are switched on; Activo then tells an open
    /// popup from one that is merely active.
    /// </summary>
    private static IEnumerable<GameObject> OpenPopups(HubSession hub) =>
        hub.Engine.AllObjects(activeOnly: true).Where(o => o.GetComponent<Animator>() is { Look: PopupLook } a && a.GetBool("Activo"));

    /// <summary>A panel says or offers something beyond its title, its picture and its close button.</summary>
    private static bool HasContent(GameObject popup) =>
        popup.Transform.Find("Frame") is Transform frame && Descendants(frame).Any(t =>
            t.GameObject.ActiveInHierarchy && t.GameObject.Name is not ("Title" or "Close") && t.Parent?.GameObject.Name != "Close" &&
            (t.GameObject.GetComponent<Button>() is not null || t.GameObject.GetComponent<Text>() is { Value.Length: > 0 }));

    /// <summary>
    /// Depth first, each parent before its own children, without t itself: a root holding A (with
    /// child B) and C yields A, B, C.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t) =>
        t.Children.SelectMany(c => Descendants(c).Prepend(c));

    private static bool Related(GameObject a, GameObject b) => Contains(a, b) || Contains(b, a);

    private static bool Contains(GameObject outer, GameObject inner)
    {
        // Starts at the parent, so an object does not contain itself.
        for (Transform? t = inner.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject == outer)
            {
                return true;
            }
        }
        return false;
    }
}
