using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Input;
using Mossling.Engine.Json;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.scenes;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.economy;

/// <summary>
/// The prize wheel in the hub and in the animal scene, played through its buttons: what stops under
/// the pointer is what is shown and what is paid. Seeds choose the spin.
/// </summary>
public sealed class WheelTests
{
    private const int StartCoins = 400;
    private const int StartGems = 10;

    /// <summary>What each prize pays, by the tile's id: coins, gems, or a bounty's multiplier.</summary>
    private static readonly (int Coins, int Gems, int Multiplier)[] Prizes =
        [(0, 0, 3), (20, 0, 0), (0, 1, 0), (0, 0, 2), (50, 0, 0), (0, 2, 0), (0, 0, 5), (100, 0, 0), (0, 5, 0)];

    private static SaveData Returning() => new() { Coins = StartCoins, Estrellas = StartGems, PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Locks = [true, false, false, false, false, false] };

    [Theory]
    // A coin prize, two gem prizes and two bounties.
    [InlineData(3, 4)]
    [InlineData(8, 2)]
    [InlineData(10, 8)]
    [InlineData(1, 6)]
    [InlineData(2, 3)]
    public void In_the_hub_the_tile_under_the_pointer_is_shown_and_paid_and_the_wheel_stands_ready_when_opened_again(int seed, int prize)
    {
        using var wheel = WheelScene.Hub();
        wheel.SpinToStop(seed);
        Assert.Equal(prize, wheel.UnderPointer());
        Assert.Equal(prize, wheel.Bounty.bountyID);
        Assert.Contains(prize.ToString(), wheel.Log);
        Assert.Equal(wheel.Bounty.bountyTexts[prize], wheel.Bounty.bountyText!.Value);
        Assert.True(wheel.Bounty.bountyImageObj!.ActiveInHierarchy);
        // The prize glides on to stand centred under the pointer.
        wheel.Game.Advance(Bounty.SettleSeconds + 0.1f);
        Assert.Equal(0f, wheel.FromPointer(prize), 1);

        // An earned prize is not lost to the back key: the wheel has no close, only its claim.
        wheel.Engine.Input.QueueKeyDown(Key.Escape);
        wheel.Game.Host.Frame();
        Assert.True(wheel.Menu.GetBool("Activo"));

        wheel.Click("ClaimButton");
        wheel.AssertPaid(prize);
        Assert.False(wheel.Menu.GetBool("Activo"));

        wheel.Open();
        Assert.True(wheel.Shown("SpinButton"));
        Assert.False(wheel.Shown("ClaimButton"));
        Assert.False(wheel.Bounty.bountyImageObj.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(6, 5)]
    [InlineData(1, 6)]
    public void In_the_animal_scene_the_tile_under_the_pointer_is_paid_through_the_purse_and_the_popup_closes(int seed, int prize)
    {
        using var wheel = WheelScene.Animal();
        wheel.SpinToStop(seed);
        Assert.Equal(prize, wheel.UnderPointer());

        wheel.Click("ClaimButton");
        wheel.AssertPaid(prize);
        Assert.False(wheel.Menu.GetBool("Activo"));
        Assert.False(wheel.Shown("LockRayCast"));
        Assert.Equal(StartCoins + Prizes[prize].Coins, wheel.Engine.FindObjectOfType<UIAnimalManager>()!.coins);
    }

    [Fact]
    public void A_stop_with_no_tile_in_the_window_pays_nothing_and_offers_another_spin()
    {
        using var wheel = WheelScene.Hub();
        wheel.SpinToStop(15);
        Assert.Equal(-1, wheel.UnderPointer());
        Assert.Equal("No Hay Botines", wheel.Log[^1]);
        Assert.True(wheel.Shown("SpinButton"));
        Assert.False(wheel.Shown("ClaimButton"));
        Assert.False(wheel.Bounty.bountyImageObj!.ActiveInHierarchy);

        wheel.SpinToStop(3);
        Assert.Equal(4, wheel.UnderPointer());
        wheel.Click("ClaimButton");
        wheel.AssertPaid(4);
    }

    [Fact]
    public void A_prize_id_outside_the_table_pays_nothing_but_closes_with_the_success_sound()
    {
        using var wheel = WheelScene.Hub();
        wheel.SpinToStop(3);
        wheel.Bounty.bountyID = Bounty.PrizeCount;

        wheel.Click("ClaimButton");
        wheel.AssertPaid(-1);
        Assert.False(wheel.Menu.GetBool("Activo"));
        var voices = (HeadlessAudioBackend)wheel.Engine.Audio.Backend;
        Assert.Equal(1, voices.CountPlaying(wheel.Bounty.soundScript!.Clips[Bounty.ClaimSound]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(14)]
    [InlineData(20)]
    public void The_wheel_speeds_up_in_ten_half_second_steps_runs_up_to_two_seconds_and_slows_down_in_ten(int seed)
    {
        using var wheel = WheelScene.Hub();
        wheel.Engine.Random.Reseed(seed);
        var steps = new List<(float Time, float Speed)>();
        float last = 0f;
        // The first step comes with the press itself: half a second has long passed since the last.
        Assert.True(wheel.Game.Host.Click("SpinButton"));
        Assert.True(wheel.Game.Host.RunUntil(() =>
        {
            if (wheel.Bounty.speed != last)
            {
                last = wheel.Bounty.speed;
                steps.Add((wheel.Engine.Time.Time, last));
            }
            return wheel.Bounty.Standing;
        }, 20f));

        float brake = wheel.Bounty.timeToBrake;
        Assert.InRange(brake, 0f, Bounty.MaxBrakeDelay);
        Assert.Equal(20, steps.Count);
        for (int i = 0; i < 20; i++)
        {
            float expected = i < 10 ? (i + 1) / 10f : (19 - i) / 10f;
            Assert.Equal(expected, steps[i].Speed, 3);
        }
        // A step comes on the first physics step past half a second; frames are a sixtieth long.
        const float Slack = 0.02f + 1f / 60f;
        for (int i = 1; i < 20; i++)
        {
            float gap = steps[i].Time - steps[i - 1].Time;
            float least = i == 10 ? MathF.Max(brake, Bounty.StepSeconds) : Bounty.StepSeconds;
            Assert.InRange(gap, least - 1f / 60f, least + Slack + 0.02f);
        }
    }

    [Fact]
    public void The_row_of_tiles_stays_whole_through_the_window_over_many_spins()
    {
        using var wheel = WheelScene.Hub();
        // The first stops with a strip at its wrapping point.
        foreach (int seed in new[] { 40, 3, 8, 15, 1 })
        {
            wheel.SpinToStop(seed);
            wheel.Game.Advance(1f);
            wheel.AssertWindowCovered();
            if (wheel.Shown("ClaimButton"))
            {
                wheel.Click("ClaimButton");
                wheel.Game.Advance(0.5f);
                wheel.Open();
            }
        }
    }

    /// <summary>One of the two scenes with its wheel open, standing.</summary>
    private sealed class WheelScene : IDisposable
    {
        private readonly Action open;
        private readonly Func<SaveData> stored;
        private readonly IDisposable session;

        private WheelScene(IDisposable session, GameHost game, Action open, Func<SaveData> stored, Animator menu)
        {
            this.session = session;
            Game = game;
            this.open = open;
            this.stored = stored;
            Menu = menu;
            Open();
            Bounty = Menu.GetComponent<Bounty>()!;
        }

        public GameHost Game { get; }

        public GameEngine Engine => Game.Engine;

        public Animator Menu { get; }

        public Bounty Bounty { get; }

        public IReadOnlyList<string> Log => Engine.Log.Lines;

        public Hearth Hearth => Bounty.hearthScript!;

        public static WheelScene Hub()
        {
            var hub = new HubSession(Returning());
            return new WheelScene(hub, hub.Game, hub.Manager.CargarMenuBotin, () => hub.Stored, hub.Manager.MenuBotin!);
        }

        public static WheelScene Animal()
        {
            var run = new AnimalSceneRun(keys: (prefs, _) => prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(Returning())));
            run.PastStartUp();
            UIAnimalManager ui = run.Engine.FindObjectOfType<UIAnimalManager>()!;
            return new WheelScene(run, run.Game, ui.OpenSpinPop, () => JsonRecord.FromJson<SaveData>(run.Prefs.GetString(PrefKeys.Save)), ui.spinMenu!);
        }

        /// <summary>Opens the menu as its opener does and lets it grow in.</summary>
        public void Open()
        {
            open();
            Game.Advance(0.5f);
        }

        public void Click(string name)
        {
            Assert.True(Game.Host.Click(name), $"\"{name}\" is not on screen.");
            Game.Advance(0.1f);
        }

        public bool Shown(string name) => Engine.Find(name) is not null;

        /// <summary>Spins from a seed and plays until the wheel stands again.</summary>
        public void SpinToStop(int seed)
        {
            Engine.Random.Reseed(seed);
            Click("SpinButton");
            Assert.False(Bounty.Standing);
            Assert.True(Game.Host.RunUntil(() =>
            {
                AssertWindowCovered();
                return Bounty.Standing;
            }, 20f), "The wheel never stopped.");
        }

        /// <summary>Every point across the window lies on a tile or in the narrow gap between two.</summary>
        public void AssertWindowCovered()
        {
            RectF marker = HubSession.OnStage(Engine.Find("Marker")!);
            float middle = marker.X + marker.Width / 2f;
            float[] centres = Bounty.blocksItems.Select(t => HubSession.OnStage(t!.GameObject)).Select(r => r.X + r.Width / 2f).ToArray();
            for (float x = middle - 280f; x <= middle + 280f; x += 20f)
            {
                Assert.True(centres.Any(c => MathF.Abs(c - x) <= Content.Building.WheelKit.TileSpacing / 2f + 0.5f), $"Nothing at {x - middle} in the window; tiles at {string.Join(", ", centres.Select(c => c - middle))}.");
            }
        }

        /// <summary>How far a tile's centre lies from the pointer's on the stage.</summary>
        public float FromPointer(int tile)
        {
            RectF marker = HubSession.OnStage(Engine.Find("Marker")!);
            RectF card = HubSession.OnStage(Bounty.blocksItems[tile]!.GameObject);
            return card.X + card.Width / 2f - (marker.X + marker.Width / 2f);
        }

        /// <summary>The tile whose card covers the middle of the pointer's marker on the stage, or -1.</summary>
        public int UnderPointer()
        {
            RectF marker = HubSession.OnStage(Engine.Find("Marker")!);
            float middle = marker.X + marker.Width / 2f;
            for (int i = 0; i < Bounty.PrizeCount; i++)
            {
                RectF card = HubSession.OnStage(Bounty.blocksItems[i]!.GameObject);
                if (card.X <= middle && middle <= card.XMax)
                {
                    return i;
                }
            }
            return -1;
        }

        /// <summary>The saved record holds the prize, and nothing else changed; -1 pays nothing.</summary>
        public void AssertPaid(int prize)
        {
            (int coins, int gems, int multiplier) = prize is >= 0 and < Bounty.PrizeCount ? Prizes[prize] : (0, 0, 0);
            SaveData record = stored();
            Assert.Equal((StartCoins + coins, StartGems + gems), (record.Coins, record.Estrellas));
            Assert.Equal(multiplier > 0, record.CoinsBounty);
            if (multiplier > 0)
            {
                Assert.Equal(multiplier, record.coinsValue);
                Assert.Equal(multiplier, Hearth.valueToAddDiamons);
                Assert.Equal(Hearth.PeriodFor(multiplier), Hearth.maxTimer);
            }
        }

        public void Dispose() => session.Dispose();
    }
}
