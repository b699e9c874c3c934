using Mossling.Desktop.Net;
using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Mossling.StandIn;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The real window with the stand-in of the maker's services running: the other games, the gate before a store, a promo code.</summary>
[Collection(GameProcessCollection.Name)]
public class ServicesWindowTests(GameProcess game)
{
    [SkippableFact]
    public void With_the_services_a_returning_player_sees_the_other_games_and_a_code_pays_its_gems()
    {
        using var server = ServicesStandIn.Start();
        // A returning player past the guided feeding, today's gem taken.
        var returning = new SaveData { Estrellas = 7, Coins = 400, PrimeraVez = true, Regalo = true, MenuTip = true, Day = DateTime.Now.Day };
        string data = Scripts.DataFolderWith(game, returning);

        // The script takes the offered card first, then the list of games. It leaves the gate by
        // GateCancel, so the way to a store is never completed, and only then enters the game to
        // type the code letter by letter on the on-screen keys.
        GameRun run = game.Run(Output.Lines(
            "wait-scene Selection 40",
            "wait-object CloseCrossPromo 30",
            "wait 1",
            "screenshot shots/card.png",
            "click CloseCrossPromo",
            "wait 1",
            "click MoreGames",
            "wait 3",
            "screenshot shots/list.png",
            "click Get0",
            "wait 1",
            "screenshot shots/gate.png",
            "click GateCancel",
            "wait 1",
            "key Escape",
            "wait 1",
            "click Play",
            "wait 2",
            "click OnButton",
            "wait 1",
            "click PromoCodeButton",
            "wait 1",
            "click PromoKeyM", "click PromoKeyO", "click PromoKeyO", "click PromoKeyN",
            "click PromoKeyB", "click PromoKeyE", "click PromoKeyA", "click PromoKeyM",
            "click PromoClaim",
            "wait 2",
            "screenshot shots/claimed.png",
            "quit"), timeout: TimeSpan.FromSeconds(150), args: ["--data-dir", data, "--services", server.BaseUrl]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string shot in new[] { "card", "list", "gate", "claimed" })
        {
            // A screen of 50 colours or fewer counts as flat, so a blank picture fails the test
            // even when the game itself exits with 0.
            Assert.True(Png.CountColours(run.PathOf($"shots/{shot}.png")) > 50, shot + " looks flat\n" + run);
        }
        Assert.Contains(server.Seen, r => r.Path == "/pictures/hoppadill-interstitial.png");
        Assert.Contains(server.Seen, r => r.Path == "/pictures/brambleton-icon.png");
        using var reopened = new SqlitePreferenceStore(data);
        // The save began with 7 and the code adds 25, so 32 must be on disk. Reading it through a
        // newly opened store shows that the reward was saved, not just displayed.
        Assert.Equal(7 + 25, JsonRecord.FromJson<SaveData>(reopened.GetString(PrefKeys.Save)).Estrellas);
        // The events stay on the machine, in the state folder beside the log.
        string events = File.ReadAllText(Path.Combine(Path.GetDirectoryName(run.LogPath)!, EventLogAnalytics.FileName));
        Assert.Contains("\"Cross Promo Show\" {\"Game Name\":\"Hoppadill\"}", events);
        // Neither the install's identity nor the service's token reaches the log.
        Assert.DoesNotContain(reopened.GetString(InstallIdentity.Key), run.Log);
        Assert.DoesNotContain("token", run.Log);
    }

    [SkippableFact]
    public void Without_the_services_the_game_asks_nothing_of_the_network()
    {
        // Without the --services argument no address is given. The two seconds on the hub leave
        // time for a request to start and show in the log.
        GameRun run = game.Run(Output.Lines("wait-scene Selection 40", "wait 2", "quit"), timeout: TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("The maker's services are not set; staying offline", run.Log);
        Assert.Contains("No catalogue address is set; the maker's other games stay hidden", run.Log);
        Assert.DoesNotContain("WWW ", run.Log);
    }
}
