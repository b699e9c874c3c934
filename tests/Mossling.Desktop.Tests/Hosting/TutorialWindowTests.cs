using System.Globalization;
using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>
/// A fresh start in the real window, led by the first-feeding tour: the panels, the grandmother's
/// welcome, the free treat, the way back, the carry onto the dish with the real pointer, the free
/// creature and its reveal, and the tips card that ends the tour. Each step is photographed.
/// </summary>
[Collection(RealInputWindowCollection.Name)]
public class TutorialWindowTests(GameProcess game)
{
    private static readonly string[] Shots = ["panel0", "panel2", "welcome", "gift", "back", "carry", "pointer", "free", "reveal", "tips"];

    [SkippableFact]
    public void A_fresh_start_is_led_through_the_first_feeding_to_the_reveal_and_the_tips()
    {
        GameRun run = RealInput.Drive(game,
            [
                "wait-scene Selection 90",
                "wait 1.5",
                "screenshot shots/panel0.png",
                "click TutorialSkip",
                "wait 0.6",
                "click TutorialSkip",
                "wait 0.6",
                "screenshot shots/panel2.png",
                "click TutorialSkip",
                "wait 0.6",
                "click Play",
                "wait 1.2",
                "click BotonSeleccion",
                "wait-scene AnimalScene 90",
                "wait-object TutorialHand 30",
                "wait 0.8",
                "screenshot shots/welcome.png",
                "click KitchenButton",
                "wait-scene Cocina 90",
                "wait-object TutorialGiftWords 30",
                "wait 0.8",
                "screenshot shots/gift.png",
                "click Food0",
                "wait-object TutorialBackWords 30",
                "wait 0.8",
                "screenshot shots/back.png",
                "click BackButton",
                "wait-scene AnimalScene 90",
                "wait-object TutorialHand 30",
                "wait 1.2",
                "screenshot shots/carry.png",
                "locate BasketFood",
                "locate Place0",
                // The treat waits on its dish once the carry has laid it there; the template's pointer follows.
                "wait-object Food 60",
                "wait 1.2",
                "screenshot shots/pointer.png",
                "click Food",
                "wait 1",
                "screenshot shots/free.png",
                "click SpeedUp",
                "wait 1.8",
                "screenshot shots/reveal.png",
                "wait 3",
                "key Escape",
                "wait-object GotIt 30",
                "wait 1",
                "screenshot shots/tips.png",
                "click GotIt",
                "wait 1",
                "quit",
            ],
            (input, window, running) =>
            {
                // The whole road to the carry comes first: a loaded machine takes minutes over its scene loads.
                (int fromX, int fromY) = RealInput.WaitForLocation(running, "BasketFood", seconds: 300);
                (int toX, int toY) = RealInput.WaitForLocation(running, "Place0");
                input.Run("mousemove", "--window", window, Text(fromX), Text(fromY));
                Thread.Sleep(400);
                input.Run("mousedown", "1");
                const int steps = 15;
                for (int i = 1; i <= steps; i++)
                {
                    input.Run("mousemove", "--window", window, Text(fromX + (toX - fromX) * i / steps), Text(fromY + (toY - fromY) * i / steps));
                    Thread.Sleep(60);
                }
                Thread.Sleep(300);
                input.Run("mouseup", "1");
                running.WaitUntil(() => running.HasExited, TimeSpan.FromSeconds(180));
            });

        Assert.Equal(0, run.ExitCode);
        foreach (string shot in Shots)
        {
            Assert.True(Png.CountColours(run.PathOf("shots/" + shot + ".png")) > 50, $"the {shot} screen looks flat\n{run}");
        }
        using var reopened = new SqlitePreferenceStore(run.DataDir);
        SaveData save = JsonRecord.FromJson<SaveData>(reopened.GetString(PrefKeys.Save));
        // The treat and the creature were the tour's gifts: the first balances are untouched.
        Assert.Equal((400, 20), (save.Coins, save.Estrellas));
        Assert.Equal((8, 2), (reopened.GetInt(PrefKeys.StepTutorial), reopened.GetInt(PrefKeys.SetFood(AnimalIds.Panda, 0))));
        Assert.True(save.MenuTip, run.ToString());
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
