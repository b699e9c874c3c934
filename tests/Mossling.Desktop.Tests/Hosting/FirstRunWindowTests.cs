using System.Globalization;
using System.Text.RegularExpressions;
using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The real game on a fresh data folder: splash, loading bar, then the hub, in a real window.</summary>
[Collection(GameProcessCollection.Name)]
public class FirstRunWindowTests(GameProcess game)
{
    [SkippableFact]
    public void A_fresh_install_reaches_selection_with_the_starting_balances()
    {
        GameRun run = game.Run(Output.Lines(
            "wait-scene Selection 15",
            "wait 1.5",
            "screenshot shots/selection.png",
            "quit"));

        Assert.True(run.ExitCode == 0, run.ToString());
        string shot = run.PathOf("shots/selection.png");
        Assert.True(File.Exists(shot), run.ToString());
        Assert.False(Png.IsSingleColour(shot), "the hub screenshot is one flat colour");

        using var store = new SqlitePreferenceStore(run.DataDir);
        SaveData save = JsonRecord.FromJson<SaveData>(store.GetString(PrefKeys.Save));
        Assert.Equal((20, 400), (save.Estrellas, save.Coins));
        Assert.Equal("Panda", store.GetString(PrefKeys.LoadedAnimal));
        // Set for the first run and left by the hub: the fairy's first decision is an animal scene's.
        Assert.Equal(1, store.GetInt(PrefKeys.FirstTimeApp, -1));
    }

    [SkippableFact]
    public void A_first_visit_takes_the_welcome_gift_then_a_short_watched_to_its_end_pays_the_free_coins()
    {
        Skip.If(GameProcess.FakeTimePath is null, "faketime is not installed (apt-get install faketime)");
        // On a fresh install the free coins wait only through the first half hour after midnight;
        // the wall clock is put at 20:40 so the button is offered whenever the test runs.
        long toEvening = (long)(DateTime.Today.AddHours(20).AddMinutes(40) - DateTime.Now).TotalSeconds;
        string evening = (toEvening >= 0 ? "+" : "") + toEvening.ToString(CultureInfo.InvariantCulture) + "s";

        // The first visit as its guidance leads: the gift, a friend woken with its gems, back to
        // the carousel, where the free coins come out once the guidance has ended.
        GameRun run = game.Run(Output.Lines(
            "wait-scene Selection 30",
            "wait 1.5",
            // Past the first-feeding tour's three panels.
            "click TutorialSkip",
            "wait 0.5",
            "click TutorialSkip",
            "wait 0.5",
            "click TutorialSkip",
            "wait 0.5",
            "click Play",
            "wait 1.2",
            "click GiftButton",
            "wait 1",
            "click OpenGift",
            "wait 1.2",
            "screenshot shots/gift.png",
            "click SeeFriend",
            "wait 1",
            "click MeetFriends",
            "wait 1.5",
            "click FriendZorro",
            "wait 0.8",
            "click BotonDesbloquear",
            "wait 1",
            "click UnlockBack",
            // The guidance fades away and the free coins fade in.
            "wait 2",
            "click FreeCoinsButton",
            "wait 2",
            "screenshot shots/short.png",
            "wait 15",
            "screenshot shots/after.png",
            "quit"), TimeSpan.FromSeconds(90), true, evening);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string shot in new[] { "gift", "short", "after" })
        {
            Assert.True(Png.CountColours(run.PathOf($"shots/{shot}.png")) > 50, shot + " looks flat\n" + run);
        }
        using var store = new SqlitePreferenceStore(run.DataDir);
        SaveData save = JsonRecord.FromJson<SaveData>(store.GetString(PrefKeys.Save));
        Assert.True(save.Regalo && save.Locks[1], run.ToString());
        // 20 to start, 40 from the gift, 20 for the fox; 400 to start and 25 for the short.
        Assert.Equal((40, 425), (save.Estrellas, save.Coins));
    }

    [SkippableFact]
    public void From_the_hub_a_click_enters_the_pandas_scene_and_home_returns()
    {
        GameRun run = game.Run(Output.Lines([
            .. Scripts.IntoThePandasScene,
            "wait 2",
            "screenshot shots/panda.png",
            "click HomeButton",
            "wait-scene Selection 10",
            "quit"]));

        Assert.True(run.ExitCode == 0, run.ToString());
        string shot = run.PathOf("shots/panda.png");
        Assert.True(File.Exists(shot), run.ToString());
        Assert.True(Png.CountColours(shot) > 50, "the Panda's scene looks flat");

        using var store = new SqlitePreferenceStore(run.DataDir);
        Assert.Equal("Panda", store.GetString(PrefKeys.LoadedAnimal));
        // The scene's first fairy decision (a second after it opens) took the first run's flag.
        Assert.Equal(0, store.GetInt(PrefKeys.FirstTimeApp, -1));
        Assert.Contains("First Time", run.Log);
    }

    [SkippableFact]
    public void A_sleeping_scene_is_drawn_only_when_its_picture_changes()
    {
        // Past the first report (10 s after start), so the last one covers only the quiet scene.
        GameRun run = game.Run(Output.Lines([
            .. Scripts.IntoThePandasScene,
            "wait 11",
            "screenshot shots/still.png",
            "quit"]), timeout: TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, run.ToString());
        Match last = Regex.Matches(run.Log, @"Loop: (\d+) updates, (\d+) drawn .* painting (\d+)% of the window").Last();
        int updates = int.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture);
        int drawn = int.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture);
        int repainted = int.Parse(last.Groups[3].Value, CultureInfo.InvariantCulture);
        // The loop keeps its rate for input and sound; only the slow breath and the drifting
        // clouds ask for new pictures, at a calm rate, and each repaints only its own corner.
        Assert.True(updates > 60, run.ToString());
        Assert.True(drawn * 2 < updates, $"{drawn} of {updates} frames drawn");
        Assert.True(drawn > 0);
        Assert.True(repainted < 30, $"each drawn frame repainted {repainted}% of the window on average");
        // A picture asked for while nothing changed is still drawn whole.
        Assert.True(Png.CountColours(run.PathOf("shots/still.png")) > 50, "the still scene's screenshot looks flat");
    }
}
