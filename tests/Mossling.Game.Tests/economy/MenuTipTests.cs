/*
 * Plays the animal scene headlessly to check when the tips card appears, how it is dismissed and
 * how it shares the screen with the bank popup. Preferences are seeded through the run's keys
 * callback, game time is advanced by hand, and the result is read from the live Hearth and from
 * the saved record. The helpers query the run afresh on each call, so they stay valid after a
 * scene reload.
 */
using Mossling.Content.Scenes;
using Mossling.Engine.Input;
using Mossling.Engine.Json;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.scenes;

namespace Mossling.Game.Tests.economy;

/// <summary>The animal scene's tips card: offered by the counter's refresh until it is closed once.</summary>
public sealed class MenuTipTests
{
    /// <summary>
    /// Looks the Hearth up on each call because a reload replaces it, and a kept reference would go
    /// on reporting the old card.
    /// </summary>
    private static bool TipsOpen(AnimalSceneRun run) => HubSession.IsOpen(run.Engine.FindObjectOfType<Hearth>()!.MenuTip);

    private static bool Dismissed(AnimalSceneRun run) => JsonRecord.FromJson<SaveData>(run.Prefs.GetString(PrefKeys.Save)).MenuTip;

    private static void PressBack(AnimalSceneRun run)
    {
        run.Engine.Input.QueueKeyDown(Key.Escape);
        // One frame takes the queued key in, and the half second after it lets the closing
        // animation finish.
        run.Game.Host.Frame();
        run.Game.Advance(0.5f);
    }

    // The card is the tour's last page: it never covers a step still to be done.
    [Theory]
    [InlineData(3, false, false)]
    [InlineData(7, false, false)]
    [InlineData(8, false, true)]
    [InlineData(10, false, true)]
    [InlineData(8, true, false)]
    public void The_tips_open_a_second_after_the_scene_while_never_closed_once_the_first_feeding_is_over(int step, bool dismissed, bool opens)
    {
        using var run = new AnimalSceneRun(tips: true, keys: (prefs, _) =>
        {
            if (step >= 0)
            {
                prefs.SetInt(PrefKeys.StepTutorial, step);
            }
            prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { MenuTip = dismissed }));
        });
        // The two checks bracket the delay: still shut at 0.8 s, and open by 1.3 s if it is going
        // to open.
        run.Game.Advance(0.8f);
        Assert.False(TipsOpen(run));
        run.Game.Advance(0.5f);
        Assert.Equal(opens, TipsOpen(run));
        Assert.True(run.Engine.Log.Contains("Menu tip " + dismissed + " Step tuto " + Math.Max(step, 0)));
    }

    [Theory]
    [InlineData("GotIt")]
    [InlineData("Close")]
    [InlineData("back")]
    public void Closing_the_tips_any_way_puts_them_away_for_good(string how)
    {
        using var run = new AnimalSceneRun(tips: true);
        run.Game.Advance(1.3f);
        Assert.True(TipsOpen(run));

        if (how == "back")
        {
            PressBack(run);
        }
        else
        {
            Assert.True(run.Game.Host.Click(how));
            run.Game.Advance(0.5f);
        }
        Assert.False(TipsOpen(run));
        Assert.True(Dismissed(run));

        run.Engine.NotifyFocus(false);
        run.Engine.NotifyFocus(true);
        run.Game.Advance(0.5f);
        Assert.False(TipsOpen(run));
        Hearth before = run.Engine.FindObjectOfType<Hearth>()!;
        run.Engine.Scenes.LoadScene(AnimalScene.Name);
        // Comparing with the old Hearth matters, since a plain null check could be met by the
        // scene being left, before the new one exists.
        Assert.True(run.Game.Host.RunUntil(() => run.Engine.FindObjectOfType<Hearth>() is { } h && h != before, 5f));
        run.Game.Advance(1.5f);
        Assert.False(TipsOpen(run));
    }

    [Fact]
    public void Tips_that_open_behind_a_full_bank_wait_their_turn_and_the_back_key_closes_the_front_one_first()
    {
        // Away long enough to fill the bank: its popup opens at start.
        using var run = new AnimalSceneRun(tips: true, keys: (prefs, now) => prefs.SetString(PrefKeys.HearthCoins, Hearth.EncodeMoment(now - TimeSpan.FromHours(4))));
        run.Game.Advance(1.3f);
        Engine.Animation.Animator bank = run.Engine.Find("PopPigCoins")!.GetComponent<Engine.Animation.Animator>()!;
        var seen = new List<string> { Open() };
        PressBack(run);
        seen.Add(Open());
        PressBack(run);
        seen.Add(Open());

        // The first back press closes the bank and leaves the tips, and the second closes the
        // tips. One press closing both would give an empty second entry.
        Assert.Equal(["bank tips", "tips", ""], seen);
        Assert.True(Dismissed(run));
        // Nothing is left in front of the scene's own controls.
        Assert.True(run.Game.Host.Click("KitchenButton"));

        string Open() => string.Join(" ", new[] { HubSession.IsOpen(bank) ? "bank" : "", TipsOpen(run) ? "tips" : "" }.Where(s => s != ""));
    }
}
