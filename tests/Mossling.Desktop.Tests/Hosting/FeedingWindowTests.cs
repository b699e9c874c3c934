using System.Globalization;
using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>
/// The feeding road of a first run in the real window: a treat bought in the kitchen, carried onto
/// its dish with the real pointer in a window of another size, and its creature brought at once with gems.
/// </summary>
[Collection(RealInputWindowCollection.Name)]
public class FeedingWindowTests(GameProcess game)
{
    [SkippableFact]
    public void From_a_fresh_start_a_treat_bought_and_dragged_onto_its_dish_in_full_screen_brings_its_creature_for_gems()
    {
        // Past the tips card the tutorial is over: the treat and the speed-up are paid for.
        const int dish = 2;
        (int, int) windowed = default, fullScreen = default;
        GameRun run = RealInput.Drive(game,
            [
                .. Scripts.IntoThePandasScene,
                "click KitchenButton",
                "wait-scene Cocina 30",
                "wait 1.5",
                $"click Food{dish}",
                "wait 1",
                "click BuyYes",
                "wait 1.5",
                "click BackButton",
                "wait-scene AnimalScene 30",
                "wait 1.5",
                // The sign to go full screen; the stage is laid out anew at the new size before the carry.
                "locate BasketFood",
                "wait 3",
                "locate BasketFood",
                $"locate Place{dish}",
                // The treat waits on its dish once the carry has dropped it there.
                "wait-object Food 60",
                "wait 1",
                "click Food",
                "wait 1",
                "click SpeedUp",
                // The fade stays dark for a second, then clears over the reveal.
                "wait 1.8",
                "screenshot shots/reveal.png",
                "wait 60",
            ],
            (input, window, running) =>
            {
                windowed = RealInput.WaitForLocation(running, "BasketFood");
                input.Run("key", "F11");
                (int fromX, int fromY) = RealInput.WaitForLocation(running, "BasketFood", nth: 2);
                fullScreen = (fromX, fromY);
                (int toX, int toY) = RealInput.WaitForLocation(running, $"Place{dish}");
                input.Run("mousemove", "--window", window, Text(fromX), Text(fromY));
                Thread.Sleep(400);
                input.Run("mousedown", "1");
                // A hand's carry: small steps over about a second.
                const int steps = 15;
                for (int i = 1; i <= steps; i++)
                {
                    input.Run("mousemove", "--window", window, Text(fromX + (toX - fromX) * i / steps), Text(fromY + (toY - fromY) * i / steps));
                    Thread.Sleep(60);
                }
                Thread.Sleep(300);
                input.Run("mouseup", "1");
                string shot = Path.Combine(running.Folder, "shots", "reveal.png");
                running.WaitUntil(() => File.Exists(shot), TimeSpan.FromSeconds(30));
                Thread.Sleep(500);
            });

        Assert.True(windowed != fullScreen, $"the window kept its size: the basket stayed at {windowed}\n{run}");
        Assert.True(Png.CountColours(run.PathOf("shots/reveal.png")) > 50, "the reveal looks flat\n" + run);
        using var reopened = new SqlitePreferenceStore(run.DataDir);
        SaveData save = JsonRecord.FromJson<SaveData>(reopened.GetString(PrefKeys.Save));
        Assert.False(reopened.HasKey(PrefKeys.Basket(AnimalIds.Panda)), run.ToString());
        // 400 coins and 20 gems to start; the treat for dish 2 costs 150 coins, its creature 6 gems.
        Assert.Equal((250, 14, 2), (save.Coins, save.Estrellas, reopened.GetInt(PrefKeys.SetFood(AnimalIds.Panda, dish))));
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
