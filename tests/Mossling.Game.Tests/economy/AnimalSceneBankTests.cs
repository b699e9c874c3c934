/*
 * Plays the piggy bank in the animal scene through two absences and a claim, using a clock the
 * test moves itself; the bank earns one coin per 120 seconds away.
 */
using Mossling.Engine.Animation;
using Mossling.Game.Tests.scenes;

namespace Mossling.Game.Tests.economy;

/// <summary>The piggy bank in the animal scene: the time away is paid at start and after a focus loss, and a claim works through its controls.</summary>
public sealed class AnimalSceneBankTests
{
    [Fact]
    public void The_bank_pays_the_time_away_and_a_claim_from_its_button_empties_it()
    {
        using var run = new AnimalSceneRun(keys: (prefs, now) =>
        {
            prefs.SetInt(PrefKeys.BagCoins, 5);
            // Thirty minutes are 1800 seconds, or 15 coins, which on top of the 5 already in the
            // bag make 20.
            prefs.SetString(PrefKeys.HearthCoins, Hearth.EncodeMoment(now - TimeSpan.FromMinutes(30)));
        });
        run.PastStartUp();
        Assert.Equal(20, run.Prefs.GetInt(PrefKeys.BagCoins, -1));

        run.Engine.NotifyFocus(false);
        // Losing the focus stores the seconds until the bank holds 100 coins: 80 missing coins at
        // 120 seconds are 9600.
        Assert.Equal((100 - 20) * 120, run.Prefs.GetInt(PrefKeys.BankSecondsRemaining, -1));
        run.Clock.Advance(TimeSpan.FromMinutes(10));
        run.Engine.NotifyFocus(true);
        // Ten minutes away add 600 / 120 = 5 coins.
        Assert.Equal(25, run.Prefs.GetInt(PrefKeys.BagCoins, -1));

        int before = run.Engine.FindObjectOfType<SaveLoad>()!.Progreso.Coins;
        Assert.True(run.Game.Host.Click("PiggyBankButton"));
        run.Game.Advance(0.5f);
        Assert.True(run.Engine.Find("PopPigCoins")!.GetComponent<Animator>()!.GetBool("Activo"));
        Assert.True(run.Game.Host.Click("ClaimCoins"));
        Hearth hearth = run.Engine.FindObjectOfType<Hearth>()!;
        // The claim runs over several frames, so the balances are compared only once it has ended.
        Assert.True(run.Game.Host.RunUntil(() => !hearth.Claiming, 10f));
        Assert.Equal(before + 25, run.Engine.FindObjectOfType<SaveLoad>()!.Progreso.Coins);
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.BagCoins, -1));
    }
}
