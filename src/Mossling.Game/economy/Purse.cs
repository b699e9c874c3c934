using System.Globalization;
using Mossling.Engine;

namespace Mossling.Game;

/// <summary>
/// The one owner of a scene's gem and coin balances. Every grant and spend goes through it: a
/// spend that would take a balance below zero is refused, a grant stops at the largest balance
/// an int holds, and each change is saved at once and announced by <see cref="Changed"/>, which
/// the counters and the working copies (<see cref="Manager.Estrellas"/>, <see cref="Hearth.diamons"/>)
/// follow. It sits beside the scene's <see cref="SaveLoad"/> and reads the record through it
/// each time, so a record loaded again is the one it changes.
/// </summary>
public sealed class Purse : Component
{
    private SaveLoad? store;

    /// <summary>Raised after every change of either balance, once it is saved.</summary>
    public event Action<Purse>? Changed;

    /// <summary>The purse of the scene whose record <paramref name="save"/> holds; made on first use.</summary>
    public static Purse Of(SaveLoad save) => save.GetComponent<Purse>() ?? save.GameObject.AddComponent(new Purse());

    public int Gems => Store?.Progreso.Estrellas ?? 0;

    public int Coins => Store?.Progreso.Coins ?? 0;

    /// <summary>
    /// Coins already saved in the balance that the counters do not show yet: a piggy-bank claim's,
    /// paid whole at its start and shown as each flying coin lands (<see cref="Land"/>).
    /// </summary>
    public int Arriving { get; private set; }

    /// <summary>The coin balance as the counters show it.</summary>
    public int ShownCoins => Math.Max(0, Coins - Arriving);

    private SaveLoad? Store => store ??= GetComponent<SaveLoad>();

    public bool GrantGems(int amount) => Grant(amount, 0);

    public bool GrantCoins(int amount) => Grant(0, amount);

    /// <summary>Takes <paramref name="amount"/> gems; false, and nothing taken, when there are fewer.</summary>
    public bool SpendGems(int amount) => Spend(amount, 0);

    /// <summary>Takes <paramref name="amount"/> coins; false, and nothing taken, when there are fewer.</summary>
    public bool SpendCoins(int amount) => Spend(0, amount);

    /// <summary>Adds both amounts in one change (one save, one announcement).</summary>
    public bool Grant(int gems, int coins)
    {
        if (Record(gems, coins) is not SaveData record)
        {
            return false;
        }
        record.Estrellas = AddClamped(record.Estrellas, gems);
        record.Coins = AddClamped(record.Coins, coins);
        Commit();
        return true;
    }

    /// <summary>Takes both amounts in one change, or neither when either balance is short.</summary>
    public bool Spend(int gems, int coins) => Take(gems, coins, null);

    /// <summary>
    /// Takes <paramref name="coins"/> coins and writes what they bought (<paramref name="bought"/>
    /// changes the record) in the same save, so the record never holds one without the other;
    /// false, and neither done, when there are fewer coins.
    /// </summary>
    public bool SpendCoins(int coins, Action<SaveData> bought) => Take(0, coins, bought);

    private bool Take(int gems, int coins, Action<SaveData>? bought)
    {
        // Only a balance that is asked for is checked, so a damaged negative one blocks nothing else.
        if (Record(gems, coins) is not SaveData record || (gems > 0 && record.Estrellas < gems) || (coins > 0 && record.Coins < coins))
        {
            return false;
        }
        record.Estrellas -= gems;
        record.Coins -= coins;
        bought?.Invoke(record);
        Commit();
        return true;
    }

    /// <summary>
    /// Takes <paramref name="gems"/> gems and gives <paramref name="coins"/> coins in one change, so a
    /// stop between the two can never keep the gems without the coins; false, and nothing moved, when
    /// the gems are short.
    /// </summary>
    public bool Exchange(int gems, int coins)
    {
        if (Record(gems, coins) is not SaveData record || record.Estrellas < gems)
        {
            return false;
        }
        record.Estrellas -= gems;
        record.Coins = AddClamped(record.Coins, coins);
        Commit();
        return true;
    }

    /// <summary>Grants <paramref name="coins"/> now (saved at once) to be shown as they land, one per <see cref="Land"/>.</summary>
    public bool GrantArriving(int coins)
    {
        int before = Arriving;
        // Counted as arriving before the change is announced, so no counter shows them early.
        Arriving = before + Math.Max(0, coins);
        if (!GrantCoins(coins))
        {
            Arriving = before;
            return false;
        }
        return true;
    }

    /// <summary>Arriving coins reach the counters: <paramref name="coins"/> of them, or all when none is said.</summary>
    public void Land(int? coins = null)
    {
        int landed = Math.Clamp(coins ?? Arriving, 0, Arriving);
        if (landed == 0)
        {
            return;
        }
        Arriving -= landed;
        Changed?.Invoke(this);
    }

    protected override void OnCloned(CloneContext context)
    {
        // A copy belongs to its own record; its followers subscribe to it themselves.
        Changed = null;
        store = null;
    }

    private SaveData? Record(int gems, int coins)
    {
        if (gems < 0 || coins < 0)
        {
            // A negative amount is a caller's fault; a spend is the way to take.
            Log("Purse refused a negative amount (" + gems.ToString(CultureInfo.InvariantCulture) + " gems, " + coins.ToString(CultureInfo.InvariantCulture) + " coins); nothing is granted");
            return null;
        }
        return Store?.Progreso;
    }

    private void Commit()
    {
        Store!.Save();
        Changed?.Invoke(this);
    }

    private static int AddClamped(int balance, int amount) => balance > int.MaxValue - amount ? int.MaxValue : balance + amount;
}
