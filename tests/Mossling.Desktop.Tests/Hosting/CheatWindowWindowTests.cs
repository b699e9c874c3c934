using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>
/// A tester's road in the real window of a --developer start: a run of quick clicks in the kitchen
/// opens the cheat window, and a code typed on the real keyboard, capitals and all, is applied.
/// </summary>
[Collection(RealInputWindowCollection.Name)]
public class CheatWindowWindowTests(GameProcess game)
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
}
