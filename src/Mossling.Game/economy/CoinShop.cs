using Mossling.Engine;

namespace Mossling.Game;

/// <summary>One offer of the coin shop: what it costs in gems and what it gives in coins.</summary>
public readonly record struct CoinOffer(string Name, int Gems, int Coins);

/// <summary>
/// Coins for gems, the same in every scene that sells them: with enough gems the price is taken and
/// the coins given in one change of the scene's <see cref="Purse"/> (saved, and every counter
/// follows), with the success sound; with too few nothing moves, the failure sound plays and the
/// scene's own way to more gems opens (<see cref="OnGemsShort"/>).
/// </summary>
public sealed class CoinShop : Component
{
    public const int SuccessSound = 3;
    public const int ShortSound = 5;

    /// <summary>The offers in the order they are shown, cheapest first.</summary>
    public static readonly IReadOnlyList<CoinOffer> Offers =
    [
        new(nameof(CompraCoins1), 20, 1000),
        new(nameof(CompraCoinsBonus), 40, 6000),
        new(nameof(CompraCoins2), 80, 10000),
        new(nameof(CompraCoins3), 250, 50000),
        new(nameof(CompraCoins4), 400, 100000),
    ];

    /// <summary>
    /// The offer marked as a bonus: three times the coins per gem of the first. Not the most per gem
    /// (the largest gives more), so it is never called the best deal.
    /// </summary>
    public const int BonusOffer = 1;

    public SaveLoad? saveScript;
    public SoundUIManager? soundScript;

    /// <summary>Opens the scene's answer to too few gems: the more-gems menu in the hub, the no-gems card elsewhere.</summary>
    public Action? OnGemsShort;

    public void CompraCoins1()
    {
        Log("0");
        Buy(0);
    }

    public void CompraCoinsBonus() => Buy(1);

    public void CompraCoins2() => Buy(2);

    public void CompraCoins3() => Buy(3);

    public void CompraCoins4() => Buy(4);

    /// <summary>The offer at <paramref name="index"/> in <see cref="Offers"/>; true when the coins were given.</summary>
    public bool Buy(int index)
    {
        if (saveScript is null || index < 0 || index >= Offers.Count)
        {
            return false;
        }
        CoinOffer offer = Offers[index];
        if (!Purse.Of(saveScript).Exchange(offer.Gems, offer.Coins))
        {
            soundScript?.PressSound(ShortSound);
            OnGemsShort?.Invoke();
            return false;
        }
        soundScript?.PressSound(SuccessSound);
        return true;
    }
}
