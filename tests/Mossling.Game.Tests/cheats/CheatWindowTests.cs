/*
 * Drives the cheat window as a tester would, with taps on the kitchen background, typed characters
 * and button clicks, and reads the outcome from the stored preferences and the field's verdict.
 * Most checks go through OpenWindow, which taps up to the threshold and confirms the window is
 * open. Apply then types a code and presses the button. Input is queued, so a frame has to run
 * before its effect can be seen.
 */
using System.Numerics;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;
using Mossling.Game.Tests.scenes;

namespace Mossling.Game.Tests.cheats;

/// <summary>The testers' cheat window in the real kitchen, opened by taps and used through its field and buttons.</summary>
public sealed class CheatWindowTests
{
    // Over the kitchen's title, where a tap lands on the background and presses nothing.
    private static readonly Vector2 Background = new(500, 1790);
    /// <summary>
    /// Game time left after each tap. It has to stay below the pause that breaks a run, or no
    /// number of taps would open the window.
    /// </summary>
    private const float QuickGap = 0.2f;

    [Fact]
    public void A_full_run_of_quick_taps_opens_the_window_and_a_pause_starts_the_run_again()
    {
        using KitchenRun run = new KitchenRun(developer: true).Opened();
        Tap(run, CheatController.DefaultTapThreshold - 1);
        Assert.False(IsOpen(run));

        run.Game.Advance(1.5f);
        // Read after the pause but before the next tap, so the one extra reset counted below
        // belongs to the new run of taps.
        int resets = Resets(run);
        Tap(run, CheatController.DefaultTapThreshold - 1);
        Assert.Equal(resets + 1, Resets(run));
        Assert.False(IsOpen(run));
        // The tap that reset the count was itself the first of the new run, so threshold - 1 taps
        // plus this one reach the threshold.
        Tap(run, 1);
        Assert.True(IsOpen(run));
    }

    [Fact]
    public void Without_developer_the_taps_do_nothing_and_the_window_is_not_there()
    {
        using KitchenRun run = new KitchenRun(coins: 300).Opened();
        string stored = run.Prefs.GetString(PrefKeys.Save);
        Tap(run, CheatController.DefaultTapThreshold + 10);
        Assert.Null(run.Engine.FindObjectOfType<CheatController>());
        // Inactive objects are searched too, so a window that exists but is hidden would fail
        // here.
        Assert.DoesNotContain(run.Engine.AllObjects(activeOnly: false), o => o.Name == CheatWindow.Name);
        Assert.Equal(stored, run.Prefs.GetString(PrefKeys.Save));
    }

    [Fact]
    public void Every_code_does_its_part_and_the_rest_is_incorrect()
    {
        using KitchenRun run = OpenWindow(coins: 300);
        int gems = run.Stored.Estrellas;

        Apply(run, CheatController.GemsCode);
        Assert.Equal(CheatController.Correct, Field(run).Value);
        Apply(run, CheatController.GemsCode);
        // The code was applied twice, so 2000 is the total for both.
        Assert.Equal(gems + 2000, run.Stored.Estrellas);

        Apply(run, CheatController.FullBagCode);
        Assert.Equal(100, run.Prefs.GetInt(PrefKeys.BagCoins));
        Apply(run, CheatController.NearlyFullBagCode);
        Assert.Equal(99, run.Prefs.GetInt(PrefKeys.BagCoins));

        run.Kitchen.CloseOpenKitchen();
        Apply(run, CheatController.OpenKitchenCode);
        // The code does not open the kitchen at once. It is still closed here and opens only after
        // OpenDelay has passed, which is why it was closed by hand first.
        Assert.False(run.Kitchen.kitchenOpen);
        run.Game.Advance(KitchenManager.OpenDelay);
        Assert.True(run.Kitchen.kitchenOpen);

        // Taken after the working codes, so the comparison below covers only what the wrong ones
        // do.
        string stored = run.Prefs.GetString(PrefKeys.Save);
        foreach (string wrong in new[] { "pourkd", "TAK4242RUBY", " EmptyJarPearl", "EraseEveryJourney!", "" })
        {
            Apply(run, wrong);
            Assert.Equal(CheatController.Incorrect, Field(run).Value);
        }
        Assert.Equal(stored, run.Prefs.GetString(PrefKeys.Save));
        Assert.Equal(99, run.Prefs.GetInt(PrefKeys.BagCoins));
        // The verdicts leave the window open; its close button shuts it.
        Assert.True(IsOpen(run));
        run.Click("Close");
        Assert.False(IsOpen(run));
    }

    [Fact]
    public void Erasing_empties_the_store_and_the_game_goes_on_as_on_a_first_start()
    {
        using KitchenRun run = OpenWindow(coins: 900, keys: p => p.SetInt(PrefKeys.BagCoins, 40));
        // Typed and sent with Enter this time.
        Type(run, CheatController.EraseCode);
        run.Engine.Input.QueueKeyDown(Engine.Input.Key.Enter);
        run.Game.Host.Frame();

        Assert.Equal(CheatController.Correct, Field(run).Value);
        // Checked right after the frame that handled Enter, because the game writes a new record
        // once it goes on to the selection scene.
        Assert.False(run.Prefs.HasKey(PrefKeys.Save));
        Assert.False(run.Prefs.HasKey(PrefKeys.BagCoins));
        Assert.False(run.Prefs.HasKey(PrefKeys.LoadedAnimal));

        run.Game.RunUntilScene(SelectionScene.Name);
        // The run began with 900 coins, so finding the starting amount shows that the old record
        // was not carried over.
        Assert.Equal(LoadingScreen.StartingCoins, run.Stored.Coins);
        Assert.Equal(LoadingScreen.StartingGems, run.Stored.Estrellas);
        Assert.False(run.Stored.PrimeraVez);
    }

    private static KitchenRun OpenWindow(int coins, Action<Engine.Storage.IPreferenceStore>? keys = null)
    {
        KitchenRun run = new KitchenRun(coins: coins, keys: keys, developer: true).Opened();
        Tap(run, CheatController.DefaultTapThreshold);
        run.Game.Advance(0.4f);
        Assert.True(IsOpen(run));
        return run;
    }

    private static void Tap(KitchenRun run, int taps)
    {
        for (int i = 0; i < taps; i++)
        {
            run.Game.Host.TapAt(Background);
            run.Game.Advance(QuickGap);
        }
    }

    /// <summary>Types the code on the keyboard and presses Apply.</summary>
    private static void Apply(KitchenRun run, string code)
    {
        // A verdict goes with the next key, so the first one typed starts the code; an empty code is the verdict cleared.
        if (code.Length == 0)
        {
            run.Engine.Input.QueueKeyDown(Engine.Input.Key.Backspace);
        }
        Type(run, code);
        // Confirms the typing first, so that a lost character is not mistaken for a wrong verdict.
        Assert.Equal(code, Field(run).Value);
        run.Click("CheatApply", after: 0.05f);
    }

    private static void Type(KitchenRun run, string text)
    {
        // The characters are queued together and all handled in the single frame that follows.
        foreach (char c in text)
        {
            run.Engine.Input.QueueChar(c);
        }
        run.Game.Host.Frame();
    }

    private static TextField Field(KitchenRun run) => run.Engine.Find(CheatWindow.FieldName)!.GetComponent<TextField>()!;

    /// <summary>
    /// Also false when the window or its animator does not exist, so this alone cannot tell a
    /// closed window from a missing one.
    /// </summary>
    private static bool IsOpen(KitchenRun run) =>
        run.Engine.Find(CheatWindow.Name)?.GetComponent<Animator>()?.GetBool("Activo") ?? false;

    /// <summary>
    /// The log keeps growing during a run, so compare this count with an earlier one instead of
    /// expecting a fixed number.
    /// </summary>
    private static int Resets(KitchenRun run) => run.Engine.Log.Lines.Count(l => l.EndsWith("Reset Taps", StringComparison.Ordinal));
}
