/*
 * Tests the purse apart from the game's scenes, over a minimal scene whose one object carries the
 * SaveLoad. Probe seeds the record, loads that scene and logs announcements together with what the
 * file held at the time. The operations table then runs through grants, spends and exchanges,
 * comparing the purse, the record in memory and the record on disk. Two further tests cover a
 * negative balance and a record that is loaded again under an existing purse.
 */
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Json;
using Mossling.Engine.Scenes;
using Mossling.Engine.Storage;

namespace Mossling.Game.Tests.economy;

public sealed class PurseTests
{
    /// <summary>A scene holding only the record, on a real SQLite store in a temp folder.</summary>
    private sealed class Probe : IDisposable
    {
        public Probe(int gems, int coins)
        {
            Host = new HeadlessHost();
            Host.Engine.MakeCurrent();
            // Stored before the scene loads, so that SaveLoad finds these balances when it starts.
            // Regalo is set as a marker that a balance change must carry through unharmed.
            Host.Engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { Estrellas = gems, Coins = coins, Regalo = true }));
            Host.Engine.Scenes.SetBuildList([new SceneDefinition("PurseProbe", _ =>
                new GameObject("GameController") { Tag = "GameController" }.AddComponent(new SaveLoad()))]);
            Host.Engine.Scenes.LoadScene("PurseProbe");
            Host.Frame();
            Save = Host.Engine.FindWithTag("GameController")!.GetComponent<SaveLoad>()!;
            Purse = Purse.Of(Save);
            // The file is read inside the handler, so an announcement made before the save would
            // be caught holding the old balances.
            Purse.Changed += p => Changes.Add((p.Gems, p.Coins, StoredOnDisk()));
        }

        public HeadlessHost Host { get; }

        public SaveLoad Save { get; }

        public Purse Purse { get; }

        /// <summary>Each announcement with the balances it carried and what the file held at that moment.</summary>
        public List<(int Gems, int Coins, SaveData OnDisk)> Changes { get; } = new();

        /// <summary>The record as another connection to the same file reads it: what a restart would find.</summary>
        public SaveData StoredOnDisk()
        {
            // A second connection sees only what has reached the file, not values still held by
            // the engine's own store.
            using var other = new SqlitePreferenceStore(Host.DataFolder);
            return JsonRecord.FromJson<SaveData>(other.GetString(PrefKeys.Save));
        }

        public void Dispose()
        {
            // Exceptions the engine has collected during frames would otherwise pass unnoticed, so
            // they fail the test here.
            Assert.Empty(Host.Engine.Exceptions);
            Host.Dispose();
        }
    }

    /// <summary>
    /// Rows start from 10 gems and 400 coins. A refusal is whole: spending 5 gems and 401 coins
    /// leaves the gems too, although there are enough of them. A grant that would overflow stops at
    /// int.MaxValue and still counts as done.
    /// </summary>
    public static TheoryData<string, Func<Purse, bool>, bool, int, int> Operations => new()
    {
        { "grant gems", p => p.GrantGems(5), true, 15, 400 },
        { "grant coins", p => p.GrantCoins(25), true, 10, 425 },
        { "grant both at once", p => p.Grant(20, 400), true, 30, 800 },
        { "spend every gem", p => p.SpendGems(10), true, 0, 400 },
        { "spend coins", p => p.SpendCoins(150), true, 10, 250 },
        { "spend both at once", p => p.Spend(4, 400), true, 6, 0 },
        { "spend one gem too many", p => p.SpendGems(11), false, 10, 400 },
        { "spend one coin too many", p => p.SpendCoins(401), false, 10, 400 },
        { "spend both with the coins short", p => p.Spend(5, 401), false, 10, 400 },
        { "exchange every gem for coins", p => p.Exchange(10, 1000), true, 0, 1400 },
        { "exchange with one gem too few", p => p.Exchange(11, 1000), false, 10, 400 },
        { "exchange for a negative amount", p => p.Exchange(5, -1000), false, 10, 400 },
        { "grant a negative amount", p => p.GrantGems(-5), false, 10, 400 },
        { "spend a negative amount", p => p.SpendCoins(-1), false, 10, 400 },
        { "grant past the largest balance", p => p.GrantCoins(int.MaxValue), true, 10, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_change_is_saved_at_once_and_announced_and_a_refused_one_leaves_everything(string operation, Func<Purse, bool> apply, bool done, int gems, int coins)
    {
        using var probe = new Probe(gems: 10, coins: 400);
        // Taken as a baseline, so saves made while the probe was set up do not count.
        int saves = probe.Host.Engine.Log.Count("Save");

        bool result = apply(probe.Purse);

        Assert.True(done == result, operation);
        Assert.Equal((gems, coins), (probe.Purse.Gems, probe.Purse.Coins));
        Assert.Equal((gems, coins), (probe.Save.Progreso.Estrellas, probe.Save.Progreso.Coins));
        SaveData onDisk = probe.StoredOnDisk();
        Assert.Equal((gems, coins), (onDisk.Estrellas, onDisk.Coins));
        Assert.True(onDisk.Regalo);
        // A refused operation must not save at all, and a grant or spend of both balances must
        // save once and not twice.
        Assert.Equal(done ? 1 : 0, probe.Host.Engine.Log.Count("Save") - saves);
        if (done)
        {
            // Followers hear of it once, after the file holds it.
            (int Gems, int Coins, SaveData OnDisk) change = Assert.Single(probe.Changes);
            Assert.Equal((gems, coins, gems, coins), (change.Gems, change.Coins, change.OnDisk.Estrellas, change.OnDisk.Coins));
        }
        else
        {
            Assert.Empty(probe.Changes);
        }
    }

    [Fact]
    public void A_damaged_negative_balance_blocks_only_spends_of_itself()
    {
        using var probe = new Probe(gems: 0, coins: 400);
        // Set in memory: loading may repair a stored one.
        probe.Save.Progreso.Estrellas = -5;

        // The negative gems must not block a spend of coins. A grant adds to the damaged value as
        // it stands: -5 + 6 = 1.
        Assert.True(probe.Purse.SpendCoins(100));
        Assert.False(probe.Purse.SpendGems(1));
        Assert.True(probe.Purse.GrantGems(6));

        Assert.Equal((1, 300), (probe.StoredOnDisk().Estrellas, probe.StoredOnDisk().Coins));
    }

    [Fact]
    public void The_purse_changes_the_record_the_scene_holds_now_even_after_it_was_loaded_again()
    {
        using var probe = new Probe(gems: 3, coins: 0);
        probe.Host.Engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { Estrellas = 40 }));
        // Loading brings in 40 gems. A purse still bound to the earlier record would see 3 and
        // refuse the spend of 20.
        probe.Save.Load();

        Assert.True(probe.Purse.SpendGems(20));

        Assert.Equal(20, probe.StoredOnDisk().Estrellas);
        // Asking again for the same SaveLoad gives the same purse, so subscribers keep hearing
        // changes after a load.
        Assert.Same(probe.Purse, Purse.Of(probe.Save));
    }
}
