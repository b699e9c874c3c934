/*
 * Plays one night with the game's clock set by faketime, on a save prepared with stocked treats
 * and an earlier visitor. Two sides run together: the game's script waits for objects and prints
 * their locations, while the callback reads those locations and moves the real pointer. Each side
 * waits for the other, so the order of the script's steps and of the callback's steps has to
 * match. The saved state is checked once the run is over.
 */
using System.Globalization;
using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>
/// An animal's own place at night in the real window: entered from the hub's moon button, a
/// stocked treat carried with the real pointer to its glowing spot, beside a visitor that came on
/// an earlier night.
/// </summary>
[Collection(RealInputWindowCollection.Name)]
public class NightVisitorWindowTests(GameProcess game)
{
    [SkippableFact]
    public void At_night_a_treat_carried_to_its_spot_in_the_pandas_place_waits_there_beside_an_earlier_visitor()
    {
        Skip.If(GameProcess.FakeTimePath is null, "faketime is not installed (apt-get install faketime)");
        // Two treats of the first kind are in stock, so laying one must leave 1. Day matches the
        // 26th of the faked date below.
        var record = new SaveData { Coins = 300, PrimeraVez = true, Regalo = true, MenuTip = true, Day = 26, ultimaEscena = 2, ComidasPanda = [2, 0, 1, 0, 0, 0] };
        string data = Scripts.DataFolderWith(game, record, AnimalIds.Panda, store =>
        {
            store.SetInt(PrefKeys.StepTutorial, 9);
            // The earlier visitor is put at index 1, which leaves index 0 without one for the last
            // assertion.
            store.SetInt(PrefKeys.Visitor(AnimalIds.Panda, 1), 1);
        });

        // The long wait that ends the script keeps the window open while the callback finishes its
        // drag.
        GameRun run = RealInput.Drive(game, "@2026-12-26 22:30:00",
            [
                "wait-scene Selection 30",
                "wait 1.5",
                "click Play",
                "wait 1.5",
                "click PlaceButton",
                "wait-scene Panda 30",
                "wait 2",
                "screenshot shots/place-night.png",
                "locate Food0",
                // The spot shows once the carry has begun.
                "wait-object FoodPos0 30",
                "locate FoodPos0",
                "screenshot shots/carrying.png",
                "wait-object LaidFood0 30",
                "wait 1",
                "screenshot shots/laid.png",
                "wait 60",
            ],
            (input, window, running) =>
            {
                (int fromX, int fromY) = RealInput.WaitForLocation(running, "Food0");
                input.Run("mousemove", "--window", window, Text(fromX), Text(fromY));
                Thread.Sleep(400);
                // The button stays down from here until the mouseup below, so the moves between
                // them form one drag.
                input.Run("mousedown", "1");
                // A first small lift, so the spot shows and can be found.
                for (int i = 1; i <= 5; i++)
                {
                    input.Run("mousemove", "--window", window, Text(fromX), Text(fromY - 8 * i));
                    Thread.Sleep(60);
                }
                (int toX, int toY) = RealInput.WaitForLocation(running, "FoodPos0");
                const int steps = 15;
                // The lift above ended 5 × 8 = 40 pixels over the start, and the carry goes on
                // from there without a jump.
                int startY = fromY - 40;
                for (int i = 1; i <= steps; i++)
                {
                    // Multiplying before dividing makes the last step land exactly on the target:
                    // over 100 pixels, step 15 gives 100, while dividing first would give 6 × 15 =
                    // 90.
                    input.Run("mousemove", "--window", window, Text(fromX + (toX - fromX) * i / steps), Text(startY + (toY - startY) * i / steps));
                    Thread.Sleep(60);
                }
                Thread.Sleep(300);
                input.Run("mouseup", "1");
                // The script takes this picture only after LaidFood0 has appeared, so the file's
                // existence tells that the drop was taken.
                string shot = Path.Combine(running.Folder, "shots", "laid.png");
                running.WaitUntil(() => File.Exists(shot), TimeSpan.FromSeconds(30));
                Thread.Sleep(500);
            },
            "--data-dir", data);

        foreach (string shot in new[] { "place-night.png", "carrying.png", "laid.png" })
        {
            Assert.True(Png.CountColours(run.PathOf("shots/" + shot)) > 50, shot + " looks flat\n" + run);
        }
        using var reopened = new SqlitePreferenceStore(data);
        SaveData save = JsonRecord.FromJson<SaveData>(reopened.GetString(PrefKeys.Save));
        Assert.Equal((1, true, 0, 26), (save.ComidasPanda[0], save.ComidasPosPanda[0], save.ComidasPosPandaElegida[0], save.diaPanda[0]));
        Assert.False(reopened.HasKey(PrefKeys.Visitor(AnimalIds.Panda, 0)), "the visitor comes on a later night, not this one\n" + run);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
