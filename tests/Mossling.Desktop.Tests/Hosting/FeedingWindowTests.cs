using System.Globalization;
using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>A treat bought in the real kitchen and carried onto its dish with the real pointer, in a window of another size.</summary>
[Collection(RealInputWindowCollection.Name)]
public class FeedingWindowTests(GameProcess game)
{
    [SkippableFact]
    public void A_treat_from_the_kitchen_is_dragged_onto_its_dish_in_full_screen_and_waits_there()
    {
        string data = Scripts.ReturningToTheKitchen(game, 260, AnimalIds.Erizo);

        (int, int) windowed = default, fullScreen = default;
        GameRun run = RealInput.Drive(game,
            [
                "wait-scene Cocina 20",
                "wait 1.5",
                "click Food3",
                "wait 1",
                "click BuyYes",
                "wait 1.5",
                "click BackButton",
                "wait-scene AnimalScene 20",
                "wait 1.5",
                // The sign to go full screen; the stage is laid out anew at the new size before the carry.
                "locate BasketFood",
                "wait 3",
                "locate BasketFood",
                "locate Place3",
                "wait 60",
            ],
            (input, window, running) =>
            {
                windowed = RealInput.WaitForLocation(running, "BasketFood");
                input.Run("key", "F11");
                (int fromX, int fromY) = RealInput.WaitForLocation(running, "BasketFood", nth: 2);
                fullScreen = (fromX, fromY);
                (int toX, int toY) = RealInput.WaitForLocation(running, "Place3");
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
                running.WaitUntil(() => running.Log.Contains("SAVED ", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
                Thread.Sleep(500);
            },
            "--data-dir", data);

        Assert.True(windowed != fullScreen, $"the window kept its size: the basket stayed at {windowed}\n{run}");
        using var reopened = new SqlitePreferenceStore(data);
        Assert.True(reopened.GetInt(PrefKeys.SetFood(AnimalIds.Erizo, 3)) == 1, "the dish did not take the treat\n" + run);
        Assert.False(reopened.HasKey(PrefKeys.Basket(AnimalIds.Erizo)), run.ToString());
        Assert.True(FoodTimes.TryParse(reopened.GetString(PrefKeys.FoodTime(AnimalIds.Erizo, 3)), out _), run.ToString());
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
