/*
 * Walks a new player's first visit and checks what the guide bubble says, when it goes away and
 * what it covers. The tests tap through the hub as a player would, letting game time pass so that
 * menus and the bubble can move. The hint advances with the gift, the friends menu and the choice
 * of a friend, while plain browsing must not push it on. The helpers at the end read the bubble's
 * text and visibility and compare its place on the stage with the other controls.
 */
using Mossling.Content.Scenes.Selection;
using Mossling.Engine;

namespace Mossling.Game.Tests.core;

public class GuideTests
{
    /// <summary>
    /// A null step leaves the tutorial preference unset, as in a new store; a number is stored
    /// before the hub opens, and with 4 the arrows can be tapped.
    /// </summary>
    public static TheoryData<string, int?, string[]> Browsing => new()
    {
        // A new store hides the arrows; the row of animals still browses.
        { "the row of animals", null, ["DotZorro", "DotCamaleon", "DotPanda"] },
        { "the arrows", 4, ["ArrowRight", "ArrowRight", "ArrowLeft"] },
    };

    [Theory]
    [MemberData(nameof(Browsing))]
    public void Browsing_the_carousel_on_a_first_visit_keeps_the_guide_on_the_gift_then_friends_then_the_unlock(string how, int? step, string[] taps)
    {
        using var hub = new HubSession(setup: e =>
        {
            if (step is int s)
            {
                e.Prefs.SetInt(PrefKeys.StepTutorial, s);
            }
        });
        var guide = (GuideLook)hub.Manager.TutoAnim!.Look!;
        hub.Click("Play");
        hub.Game.Advance(1f);
        Assert.Equal(("00", "A gift is waiting\nfor you!"), Shown(hub, guide));

        foreach (string tap in taps)
        {
            hub.Click(tap);
        }
        // Three taps on the carousel later, trigger and caption are both unchanged: browsing
        // doesn't count as taking the gift.
        Assert.True(("00", "A gift is waiting\nfor you!") == Shown(hub, guide), how);

        hub.Click("GiftButton");
        hub.Click("OpenGift");
        // The back key closes the gift menu, and the half second lets it go before the next hint
        // is read.
        hub.PressBack();
        hub.Game.Advance(0.5f);
        Assert.Equal(("01", "Your new friends\nare here"), Shown(hub, guide));
        // Browsing now previews the music again (and says so to the guide); the hint stays on Friends.
        hub.Click(taps[0]);
        // Only the caption is compared here, because the music preview reports to the guide too
        // and the rule concerns what the player reads.
        Assert.Equal("Your new friends\nare here", Shown(hub, guide).Caption);

        hub.Click("FriendsButton");
        hub.Click("MeetFriends");
        hub.Game.Advance(1f);
        Assert.Equal("Tap a friend\nto say hello", Shown(hub, guide).Caption);
        hub.Click("FriendZorro");
        Assert.Equal(("03", "Wake your new friend"), Shown(hub, guide));
    }

    public static TheoryData<string, string[]> VisitEndedEarly => new()
    {
        // The friends menu closed by the back key, then opened again: its "Meet them" ends the visit.
        { "after the gift", ["GiftButton", "OpenGift", "back", "FriendsButton", "back", "FriendsButton", "MeetFriends", "FriendCamaleon"] },
        // The friends page first: coming back from it ends the visit; the gift is taken afterwards.
        { "before the gift", ["FriendsButton", "MeetFriends", "UnlockBack", "GiftButton", "OpenGift", "back"] },
    };

    [Theory]
    [MemberData(nameof(VisitEndedEarly))]
    public void A_first_visit_that_ends_before_its_last_hint_takes_the_guide_away(string how, string[] taps)
    {
        using var hub = new HubSession();
        hub.Click("Play");
        hub.Game.Advance(1f);
        foreach (string tap in taps)
        {
            // "back" stands for the back key; the other words are names of objects to click. The
            // pauses let each menu finish moving before the next tap.
            if (tap == "back")
            {
                hub.PressBack();
                hub.Game.Advance(0.5f);
            }
            else
            {
                hub.Click(tap);
                hub.Game.Advance(0.8f);
            }
        }
        // The first visit must be recorded as over before the bubble is judged; otherwise a hidden
        // bubble might only be between two hints.
        Assert.True(hub.Record.PrimeraVez, how);
        hub.Game.Advance(1f);
        GameObject bubble = hub.Object("GuideBubble");
        // Checked by effective alpha, so a bubble that has faded out counts as gone even if its
        // object is still active.
        Assert.True(CanvasGroupAlpha(bubble) < 0.01f, $"{how}: the guide still says \"{hub.Object("GuideCaption").GetComponent<Mossling.Engine.UI.Text>()!.Value}\".");
    }

    /// <summary>
    /// The stopwatch is switched on from within the timer menu, so it has no case without the
    /// countdown.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_guide_bubble_covers_no_control_a_player_can_see_nor_the_sleep_timer(bool countdown, bool stopwatch)
    {
        using var hub = new HubSession();
        hub.Click("Play");
        hub.Game.Advance(1f);
        if (countdown)
        {
            // Started from the hub's own menu, then closed: the timer's display shows beneath the bar.
            hub.Click("OnButton");
            hub.Click("TimerButton");
            hub.Click("StartTimer");
            if (stopwatch)
            {
                hub.Click("CountUpOn");
            }
            hub.PressBack();
            hub.Game.Advance(0.5f);
            // Makes sure the timer's display is really on screen; if it were hidden, the overlap
            // checks below would skip it and pass without testing anything.
            Assert.True(hub.Object("TimeObj").ActiveInHierarchy);
        }
        AssertClear(hub, "the gift");
        hub.Click("GiftButton");
        hub.Click("OpenGift");
        hub.PressBack();
        hub.Game.Advance(0.5f);
        AssertClear(hub, "friends");
        hub.Go(8);
        AssertClear(hub, "tap a friend");
        hub.Click("FriendZorro");
        Assert.Equal("Wake your new friend", hub.Object("GuideCaption").GetComponent<Mossling.Engine.UI.Text>()!.Value);
        AssertClear(hub, "the unlock");
    }

    private static (string Trigger, string Caption) Shown(HubSession hub, GuideLook guide)
    {
        GameObject bubble = hub.Object("GuideBubble");
        // A caption can linger in a bubble nobody sees, so the text is returned only once the
        // bubble is active and more than half opaque.
        Assert.True(bubble.ActiveInHierarchy && CanvasGroupAlpha(bubble) > 0.5f, "The guide shows no bubble.");
        return (guide.Trigger, hub.Object("GuideCaption").GetComponent<Mossling.Engine.UI.Text>()!.Value);
    }

    private static float CanvasGroupAlpha(GameObject go) => Mossling.Engine.UI.CanvasGroup.EffectiveAlpha(go);

    /// <summary>Through one whole bob of the bubble: it meets no button and no pill of the sleep timer that shows.</summary>
    private static void AssertClear(HubSession hub, string step)
    {
        GameObject bubble = hub.Object("GuideBubble");
        // An invisible bubble covers nothing, so without this condition the check would pass for
        // the wrong reason.
        Assert.True(CanvasGroupAlpha(bubble) > 0.5f, step);
        // The timer's pills are added by name to the shown buttons, and only while they are
        // active.
        string[] timer = ["TimeObj", "TemporizadorObj"];
        var covered = new SortedSet<string>();
        // Fourteen samples 0.2 seconds apart span 2.8 seconds of movement. What is shown is
        // gathered anew each time, and the set keeps each covered name once for the failure
        // message.
        for (int sample = 0; sample < 14; sample++)
        {
            var shown = hub.ShownButtons().Concat(timer.Select(hub.Object).Where(o => o.ActiveInHierarchy));
            covered.UnionWith(shown.Where(b => HubSession.Overlap(HubSession.OnStage(bubble), HubSession.OnStage(b))).Select(b => b.Name));
            hub.Game.Advance(0.2f);
        }
        Assert.True(covered.Count == 0, step + ": " + string.Join(", ", covered));
    }
}
