using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>
/// A tester's roads in the real window of a --developer start: a run of quick clicks in the kitchen
/// opens the cheat window, where a code typed on the real keyboard, capitals and all, is applied;
/// the title screen leads to the kit's test scene. A normal start offers neither.
/// </summary>
[Collection(RealInputWindowCollection.Name)]
public class DeveloperWindowTests(GameProcess game)
{
    private const int KitchenScene = 4;

    [SkippableFact]
    public void A_code_typed_on_the_keyboard_in_the_opened_window_adds_its_gems()
    {
        var record = new SaveData { PrimeraVez = true, Regalo = true, MenuTip = true, Estrellas = 7, Coins = 300, ultimaEscena = KitchenScene };
        string data = Scripts.DataFolderWith(game, record, "Panda");
        string[] script =
        [
            "wait-scene Cocina 30",
            "wait 1.5",
            .. Enumerable.Repeat("click Title", CheatController.DefaultTapThreshold),
            "wait-object CheatInput 10",
            "locate CheatInput",
            "wait 30",
        ];

        GameRun run = RealInput.Drive(game, script, (input, window, running) =>
        {
            RealInput.WaitForLocation(running, "CheatInput");
            input.Run("type", "--delay", "60", "--window", window, CheatController.GemsCode);
            input.Run("key", "--window", window, "Return");
            running.WaitUntil(() => running.Log.Contains("Cheat applied"), TimeSpan.FromSeconds(10));
        }, "--developer", "--data-dir", data);

        Assert.Contains("Cheat applied: " + CheatController.GemsCode, run.Log);
        using var store = new SqlitePreferenceStore(data);
        Assert.Equal(1007, JsonRecord.FromJson<SaveData>(store.GetString(PrefKeys.Save)).Estrellas);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_developer_start_reaches_the_kit_test_scene_from_the_title(bool developer)
    {
        string script = Output.Lines(
            "wait-scene Selection 30",
            "wait 1.5",
            // A first start opens the first-feeding tour over the hub.
            "click SkipTour",
            "wait 0.6",
            "click KitTestDoor",
            "wait-scene KitTest 15",
            "wait 1.5",
            "click ShowInterstitial",
            "wait-object CalmCard 10",
            "quit");
        GameRun run = game.Run(script, TimeSpan.FromSeconds(90), true, developer ? ["--developer"] : []);

        if (developer)
        {
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains("Interstitial Reward!", run.Log);
        }
        else
        {
            Assert.True(run.ExitCode == 4, run.ToString());
            Assert.Contains("no active object is named 'KitTestDoor'", run.Stderr);
        }
    }
}
