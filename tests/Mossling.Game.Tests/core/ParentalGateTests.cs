/*
 * Plays the gate through a hub session with clicks, key presses and the back key, then judges the
 * outcome from the recorded list of opened pages, the gate's own state and the stored save. Each
 * test starts its own HubSession from the same returning player's save, opens the gate from a link
 * or from the start-over confirmation, and either answers it or leaves it. The typing helpers read
 * the answer from the gate itself, so they need a hub whose manager has a gate, and the gate must
 * be open for their clicks to count. The random-tap test replaces the gate's generator with a
 * seeded one.
 */
using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Input;
using Mossling.Engine.Platform;

namespace Mossling.Game.Tests.core;

/// <summary>The grown-up's sum in front of the web pages and starting over, played through the real hub.</summary>
public class ParentalGateTests
{
    /// <summary>
    /// Every use builds a new object, so one test's changes cannot reach another. The start-over
    /// tests check 930 coins and 55 gems by number, so changing them here means changing them
    /// there.
    /// </summary>
    internal static SaveData Returning() => new() { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = 55, Coins = 930, Locks = [true, true, true, false, false, false] };

    /// <summary>
    /// Pairs the clicked object's name with the page it must open. The pages come from the current
    /// settings, so the expectations follow a changed link.
    /// </summary>
    public static TheoryData<string, string> LinkPages => new()
    {
        { "MoreGames", Content.Settings.Links.Current.SiblingGamePage },
        { "OurPage", Content.Settings.Links.Current.SocialPage },
    };

    /// <summary>Types the right answer on the gate's keypad and presses OK, as a grown-up does.</summary>
    internal static void Answer(HubSession hub) => Type(hub, Gate(hub).Answer);

    /// <summary>
    /// Clicks one key per digit from left to right, then OK: 12 becomes GateKey1, GateKey2, GateOk.
    /// The number must not be negative, since a minus sign would ask for a key named GateKey-.
    /// </summary>
    private static void Type(HubSession hub, int answer)
    {
        foreach (char digit in answer.ToString(CultureInfo.InvariantCulture))
        {
            hub.Click("GateKey" + digit);
        }
        hub.Click("GateOk");
    }

    /// <summary>
    /// Reads the gate from the hub's manager on each call, because starting over puts another
    /// manager in place. A missing gate stops the test with its own message instead of a null
    /// reference further on.
    /// </summary>
    private static ParentalGate Gate(HubSession hub) => hub.Manager.Gate ?? throw new InvalidOperationException("The hub has no gate.");

    /// <summary>Closes the open gate without its answer, in one of the ways a child or a grown-up does.</summary>
    internal static void LeaveWithoutAnswer(HubSession hub, string how)
    {
        ParentalGate gate = Gate(hub);
        switch (how)
        {
            case "cancel":
                hub.Click("GateCancel");
                break;
            case "close":
                // The name alone may match other close buttons, so the object's grandparent must
                // be the gate. Single throws when no active object fits or more than one does.
                GameObject close = hub.Engine.AllObjects(activeOnly: true).Single(o => o.Name == "Close" && o.Transform.Parent?.Parent == gate.Transform);
                hub.Game.Host.TapAt(HubSession.OnStage(close).Center);
                hub.Game.Advance(0.35f);
                break;
            case "back key":
                hub.PressBack();
                break;
            case "three wrong answers":
                for (int i = 0; i < ParentalGate.MaxWrongAnswers; i++)
                {
                    // Types 10 unless that is the answer, and then 11, so the entry is wrong for
                    // any sum. The answer is read again each round because a wrong entry brings a
                    // new sum.
                    Type(hub, gate.Answer == 10 ? 11 : 10);
                }
                break;
            default:
                // Presses three digits per round and never OK, so the gate has to count the third
                // digit as a wrong answer by itself. Any unknown value of how also ends up here.
                for (int i = 0; i < ParentalGate.MaxWrongAnswers; i++)
                {
                    hub.Click("GateKey1");
                    hub.Click("GateKey1");
                    hub.Click("GateKey1");
                }
                break;
        }
    }

    private static RecordingPlatformServices Platform(HubSession hub) => (RecordingPlatformServices)hub.Engine.Application.Platform;

    [Theory]
    [MemberData(nameof(LinkPages))]
    public void A_link_asks_the_gate_and_only_the_right_answer_opens_its_page_once(string link, string page)
    {
        using var hub = new HubSession(Returning());
        hub.Click(link);

        Assert.True(Gate(hub).IsOpen);
        Assert.True(HubSession.IsOpen(Gate(hub).Look));
        Assert.Empty(Platform(hub).OpenedUrls);
        // The veil takes the presses behind it: the other link asks nothing more.
        hub.Click(link == "MoreGames" ? "OurPage" : "MoreGames");

        Answer(hub);

        // Comparing the whole list catches a page opened twice as well as the page of the other
        // link clicked behind the veil.
        Assert.Equal([page], Platform(hub).OpenedUrls);
        Assert.False(Gate(hub).IsOpen);
        // IsOpen turns false at once, while the look gets a second to finish closing. The list is
        // compared again afterwards so that a late second opening fails too.
        hub.Game.Advance(1f);
        Assert.False(HubSession.IsOpen(Gate(hub).Look));
        Assert.Equal([page], Platform(hub).OpenedUrls);
    }

    [Fact]
    public void A_wrong_answer_asks_a_new_sum_and_the_right_one_then_still_opens()
    {
        using var hub = new HubSession(Returning());
        hub.Click("MoreGames");
        ParentalGate gate = Gate(hub);
        (int first, int second) = (gate.First, gate.Second);

        Type(hub, gate.Answer + 1);

        Assert.True(gate.IsOpen);
        // The old pair was copied before typing because the same gate object holds the new sum.
        // Order counts in the comparison: 5 and 7 followed by 7 and 5 passes as a new sum.
        Assert.NotEqual((first, second), (gate.First, gate.Second));
        Assert.Equal("Not quite. Here is a new one:", hub.Object("GateAsk").GetComponent<Mossling.Engine.UI.Text>()!.Value);
        Assert.Empty(Platform(hub).OpenedUrls);

        Answer(hub);
        Assert.Equal([Content.Settings.Links.Current.SiblingGamePage], Platform(hub).OpenedUrls);
    }

    [Fact]
    public void On_a_keyboard_the_answer_is_typed_and_Enter_confirms_it()
    {
        using var hub = new HubSession(Returning());
        hub.Click("OurPage");
        ParentalGate gate = Gate(hub);

        // A wrong answer typed fast, all in one frame, then the right one.
        // Digits that differ: a key pressed twice in one frame waits for the next frame, as a real key does.
        Type(hub.Engine, gate.Answer == 10 ? 12 : 10);
        hub.Game.Host.Frame();
        Assert.True(gate.IsOpen);
        // A count of one shows that both digits and the Enter were taken within the single frame,
        // and as one attempt.
        Assert.Equal(1, gate.WrongAnswers);

        // The answer may repeat a digit (11): its second press and the Enter come a frame later.
        Type(hub.Engine, gate.Answer);
        hub.Game.Host.Frame();
        hub.Game.Host.Frame();
        Assert.Equal([Content.Settings.Links.Current.SocialPage], Platform(hub).OpenedUrls);

        // Inside this test the local function hides the class's Type. It only queues key presses,
        // so nothing reaches the gate until the caller runs a frame.
        static void Type(GameEngine engine, int answer)
        {
            foreach (char digit in answer.ToString(CultureInfo.InvariantCulture))
            {
                // Counts up from Digit0, so '7' gives 7 and lands on the seventh key after it.
                // This relies on the digit keys having consecutive values.
                engine.Input.QueueKeyDown(Key.Digit0 + (digit - '0'));
            }
            engine.Input.QueueKeyDown(Key.Enter);
        }
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("close")]
    [InlineData("back key")]
    [InlineData("three wrong answers")]
    [InlineData("a third digit, three times")]
    public void Leaving_the_gate_without_the_answer_opens_nothing_and_forgets_the_request(string how)
    {
        using var hub = new HubSession(Returning());
        hub.Click("MoreGames");
        ParentalGate gate = Gate(hub);
        LeaveWithoutAnswer(hub, how);

        Assert.False(gate.IsOpen);
        hub.Game.Advance(1f);
        Assert.False(HubSession.IsOpen(gate.Look));
        Assert.Empty(Platform(hub).OpenedUrls);

        // The next grown-up's answer opens the page tapped then, and only that one.
        hub.Click("OurPage");
        Answer(hub);
        Assert.Equal([Content.Settings.Links.Current.SocialPage], Platform(hub).OpenedUrls);
    }

    [Fact]
    public void Random_taps_on_the_keypad_almost_never_pass()
    {
        const int Sequences = 1000;
        const int TapsPerSequence = 30;
        using var hub = new HubSession(Returning());
        ParentalGate gate = Gate(hub);
        // Both the sums and the child's taps come from fixed seeds, so the number of passes
        // repeats between runs. Changing a seed or the number of draws changes that count.
        gate.Random = new Random(7);
        var child = new Random(11);
        string[] keys = [.. Enumerable.Range(0, 10).Select(d => "GateKey" + d), "GateOk"];
        int passed = 0;
        for (int sequence = 0; sequence < Sequences; sequence++)
        {
            hub.Click("MoreGames");
            Assert.True(gate.IsOpen);
            // Stops early once the gate closes, whether by a right answer or by too many wrong
            // ones, so 30 is only the upper limit of taps.
            for (int tap = 0; tap < TapsPerSequence && gate.IsOpen; tap++)
            {
                Assert.True(hub.Game.Host.Click(keys[child.Next(keys.Length)]));
                hub.Game.Host.Frame();
            }
            // The list keeps the pages of earlier sequences, so passed also serves as the count
            // already seen. A longer list means this sequence got through.
            if (Platform(hub).OpenedUrls.Count > passed)
            {
                passed++;
            }
            // A gate still open after 30 taps would leave the next click on MoreGames behind the
            // veil, so it is closed and given time to go.
            gate.Cancel();
            hub.Game.Advance(0.35f);
        }

        Console.WriteLine($"{passed} of {Sequences} random tap sequences passed the gate.");
        // The limit is 1000 / 100 = 10 and the comparison is strict, so nine passes are accepted
        // and ten fail.
        Assert.True(passed < Sequences / 100, $"{passed} of {Sequences} random tap sequences passed the gate.");
    }

    [Fact]
    public void Starting_over_through_the_gate_forgets_everything_and_the_game_starts_as_a_first_run()
    {
        using var hub = new HubSession(Returning());
        hub.Engine.Prefs.SetString(PrefKeys.LoadedAnimal, "Zorro");
        hub.Engine.Prefs.SetInt(PrefKeys.StepTutorial, 9);
        hub.Go(7);
        hub.Click("OnButton");
        hub.Click("StartOverButton");
        Assert.True(HubSession.IsOpen(hub.Object("MenuEmpezar").GetComponent<Mossling.Engine.Animation.Animator>()));

        hub.Click("ConfirmStartOver");
        Assert.True(Gate(hub).IsOpen);
        // Confirming only opens the gate. The stored coins must stay untouched until the sum is
        // answered.
        Assert.Equal(930, hub.Stored.Coins);
        Manager before = hub.Manager;
        Answer(hub);

        hub.Game.RunUntilScene(Content.Scenes.LoadingScene.Name);
        Assert.False(hub.Engine.Prefs.HasKey(PrefKeys.StepTutorial));
        // Waits up to ten seconds for a manager other than the one kept in before, so the old
        // instance cannot end the wait too soon.
        Assert.True(hub.Game.Host.RunUntil(() => Manager.Instance is { } m && m != before && hub.Game.ActiveScene == "Selection", 10f));
        hub.Settle();

        SaveData stored = hub.Stored;
        Assert.Equal(LoadingScreen.StartingGems, stored.Estrellas);
        Assert.Equal(LoadingScreen.StartingCoins, stored.Coins);
        Assert.Equal(new SaveData().Locks, stored.Locks);
        Assert.False(stored.Regalo);
        Assert.False(hub.Manager.PrimeraVez);
        Assert.Equal("Panda", hub.Engine.Prefs.GetString(PrefKeys.LoadedAnimal));
        Assert.Equal(LoadingScreen.StartingGems, hub.Manager.Estrellas);
    }

    [Theory]
    [InlineData("KeepPlaying")]
    [InlineData("gate cancelled")]
    public void Keeping_the_game_forgets_nothing(string how)
    {
        using var hub = new HubSession(Returning());
        hub.Go(7);
        hub.Click("OnButton");
        hub.Click("StartOverButton");
        if (how == "KeepPlaying")
        {
            hub.Click("KeepPlaying");
        }
        else
        {
            hub.Click("ConfirmStartOver");
            hub.Click("GateCancel");
        }
        // Gives a delayed start over two seconds to show itself before the scene and the save are
        // checked.
        hub.Game.Advance(2f);

        Assert.Equal("Selection", hub.Game.ActiveScene);
        Assert.Equal(930, hub.Stored.Coins);
        Assert.Equal(55, hub.Stored.Estrellas);
        Assert.False(HubSession.IsOpen(hub.Object("MenuEmpezar").GetComponent<Mossling.Engine.Animation.Animator>()));
    }
}
