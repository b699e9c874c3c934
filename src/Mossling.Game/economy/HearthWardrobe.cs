using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;

namespace Mossling.Game;

/// <summary>
/// The hub's wardrobe-and-exchange menu, served by the coin counter: wardrobe items bought for an
/// animal with coins (recorded in the saved record's wardrobe flags, which the animal scene's
/// clothes do not read), and gems traded for coins. Every move of money is one change of the
/// scene's <see cref="Purse"/>, made together with what it bought.
/// </summary>
public sealed partial class Hearth
{
    public const int WardrobeItems = 12;
    public const int WearPrice = 200;

    /// <summary>The exchange's trades in the order they are shown.</summary>
    public static readonly IReadOnlyList<CoinOffer> Trades =
    [
        new(nameof(CompraDiamantes50), 25, 50),
        new(nameof(CompraDiamantes100), 40, 100),
        new(nameof(CompraDiamantes250), 90, 250),
    ];

    /// <summary>The menu's animal, as a scene index.</summary>
    public int ID;

    /// <summary>The wardrobe and exchange sub-menus.</summary>
    public GameObject? SubmenuRopa;
    public GameObject? SubmenuDiamantes;

    /// <summary>The hub's menu manager: its more-gems menu answers an exchange the gems do not reach.</summary>
    public Manager? ManagerScript;

    /// <summary>The wardrobe's own error and coin-shower sounds.</summary>
    public AudioSource? AudioError;
    public AudioSource? AudioDiamantes;

    /// <summary>Parts of the wardrobe's layout that the menu arranges itself; no operation reads them.</summary>
    public GameObject? NotBuyedCategories, BuyedCategories, Buttons, wear00, DesactElements, wear01, wear02, EquipButtons, RemoveButtons;

    /// <summary>Raised after a wardrobe item was bought, so the menu can mark it.</summary>
    public event Action? WardrobeChanged;

    public void BuyWearCamaleon(int IDBuy) => BuyWear(AnimalIds.Camaleon, IDBuy);

    public void BuyWearConejos(int IDBuy) => BuyWear(AnimalIds.Conejos, IDBuy);

    public void BuyWearErizo(int IDBuy) => BuyWear(AnimalIds.Erizo, IDBuy);

    public void BuyWearMapache(int IDBuy) => BuyWear(AnimalIds.Mapache, IDBuy);

    public void BuyWearPanda(int IDBuy) => BuyWear(AnimalIds.Panda, IDBuy);

    public void BuyWearZorro(int IDBuy) => BuyWear(AnimalIds.Zorro, IDBuy);

    /// <summary>The bought flags of an animal's wardrobe in the record; null for a name that is no animal.</summary>
    public static bool[]? WardrobeOf(SaveData record, string animal) => animal switch
    {
        AnimalIds.Camaleon => record.RopasCamaleon,
        AnimalIds.Conejos => record.RopasConejos,
        AnimalIds.Erizo => record.RopasErizo,
        AnimalIds.Mapache => record.RopasMapache,
        AnimalIds.Panda => record.RopasPanda,
        AnimalIds.Zorro => record.RopasZorro,
        _ => null,
    };

    /// <summary>
    /// Item <paramref name="item"/> for <paramref name="animal"/>: 200 coins and its flag in one
    /// change; too few coins open the not-enough popup with the error sound. An item already in the
    /// wardrobe is not sold again, so a second tap never charges twice.
    /// </summary>
    private void BuyWear(string animal, int item)
    {
        if (saveScript is null || WardrobeOf(saveScript.Progreso, animal) is not bool[] owned || (uint)item >= (uint)owned.Length)
        {
            Log("No wardrobe item " + item + " for " + animal + "; nothing is bought or charged");
            return;
        }
        if (owned[item])
        {
            return;
        }
        if (purse is null || !purse.SpendCoins(WearPrice, record => WardrobeOf(record, animal)![item] = true))
        {
            MenuDiamantesInsuficientes?.GameObject.SetActive(true);
            MenuDiamantesInsuficientes?.SetBool("Activo", true);
            AudioError?.Play();
            return;
        }
        Refresh();
        soundManager?.PressSound(WearSound);
        WardrobeChanged?.Invoke();
    }

    /// <summary>From the wardrobe to the exchange.</summary>
    public void ObtenerMasDiamantes()
    {
        SubmenuRopa?.SetActive(false);
        SubmenuDiamantes?.SetActive(true);
    }

    /// <summary>From the exchange back to the wardrobe.</summary>
    public void VolverARopa()
    {
        SubmenuDiamantes?.SetActive(false);
        SubmenuRopa?.SetActive(true);
    }

    public void CompraDiamantes50() => Trade(0);

    public void CompraDiamantes100() => Trade(1);

    public void CompraDiamantes250() => Trade(2);

    /// <summary>Gems for coins in one change; too few gems open the more-gems menu.</summary>
    private void Trade(int index)
    {
        CoinOffer trade = Trades[index];
        if (purse is null || !purse.Exchange(trade.Gems, trade.Coins))
        {
            // The more-gems menu brings its own soft sound; the error sound would only double it.
            if (ManagerScript is not null)
            {
                ManagerScript.CargarMenuMasEstrellas();
            }
            else
            {
                AudioError?.Play();
            }
            return;
        }
        Refresh();
        AudioDiamantes?.Play();
    }

    // The menu's choosing and dressing controls: the wardrobe only keeps what was bought.
    public void SelectWear00Camaleon(int IDWear) { }

    public void SelectWear01Conejos(int IDWear) { }

    public void SelectWear02Erizo(int IDWear) { }

    public void SelectWear03Mapache(int IDWear) { }

    public void SelectWear04Panda(int IDWear) { }

    public void SelectWear05Zorro(int IDWear) { }

    public void EquipWear00() { }

    public void EquipWear01() { }

    public void EquipWear02() { }

    public void NoEquipWear00() { }

    public void NoEquipWear01() { }

    public void NoEquipWear02() { }

    public void CloseWearMenues() { }

    private const int WearSound = 3;
}
