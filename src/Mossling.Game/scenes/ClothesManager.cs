using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The clothes menu of the animal scene: sells the scene animal's items for coins, once each, and
/// puts bought ones on and off, any number together. What is bought and worn lives in the
/// "ClothesBought_" and "ClothesEquiped_" keys; the template shows what is worn at once and at
/// every scene load. Coins move only through the scene's <see cref="Purse"/>, in the same change
/// as the bought key.
/// </summary>
public sealed class ClothesManager : Component
{
    public const int BuySound = 3;
    public const int ShortSound = 5;

    /// <summary>The animal's item records, by id.</summary>
    public List<ClotheItemSO> items = new();

    /// <summary>The item buttons, one per record in the same order; spare ones stay hidden.</summary>
    public List<AccesoryController> buttonAccesory = new();

    /// <summary>The frame that marks the selected button.</summary>
    public Image? selection;

    /// <summary>The selected item, large.</summary>
    public Image? SelectedItem;

    /// <summary>The selected item's price.</summary>
    public Text? cost;

    /// <summary>The buy button with its price.</summary>
    public GameObject? buyGroup;

    public GameObject? equipButton;
    public GameObject? removeButton;

    public AccesoryController? currentItem;

    /// <summary>Seconds after a purchase in which a press of the put-on button that took the buy button's place is the purchase's own late tap.</summary>
    public const float SettleSeconds = 0.5f;

    private float boughtAt = float.NegativeInfinity;

    protected override void Start()
    {
        string animal = Identifier;
        items = Engine.Resources.PathsUnder(ClotheItemSO.FolderOf(animal))
            .Select(path => Engine.Resources.Load<ClotheItemSO>(path))
            .OfType<ClotheItemSO>()
            .OrderBy(item => item.id)
            .ToList();
        for (int k = 0; k < buttonAccesory.Count; k++)
        {
            AccesoryController button = buttonAccesory[k];
            if (k >= items.Count)
            {
                button.GameObject.SetActive(false);
                continue;
            }
            ClotheItemSO item = items[k];
            bool bought = Engine.Prefs.HasKey(PrefKeys.ClothesBought(animal, k));
            bool worn = bought && Engine.Prefs.GetInt(PrefKeys.ClothesEquiped(animal, k), 0) == 1;
            if (button.GetComponent<Button>() is Button pressable)
            {
                pressable.Interactable = true;
            }
            button.Set(item.item, item.id, item.cost, item.preview, bought, worn);
        }
        if (items.Count == 0 || buttonAccesory.Count == 0)
        {
            Log("No clothes for " + animal + "; the wardrobe shows nothing to pick");
            return;
        }
        Select(buttonAccesory[0]);
        if (currentItem!.alreadyBought)
        {
            ShowControls(currentItem);
        }
    }

    /// <summary>Bound to every item button: the pressed one becomes the selected item.</summary>
    public void SelectItem()
    {
        if (Engine.UI.CurrentSelected?.GetComponent<AccesoryController>() is not AccesoryController pressed)
        {
            return;
        }
        Select(pressed);
        ShowControls(pressed);
    }

    /// <summary>
    /// Bound to the buy button. Too few coins: the not-enough popup and its soft sound, nothing
    /// changed. A tap that comes late, after the item was bought, buys nothing again.
    /// </summary>
    public void BuyItem()
    {
        AccesoryController? item = currentItem;
        if (item is null || item.alreadyBought)
        {
            return;
        }
        Purse? purse = Purse;
        string key = PrefKeys.ClothesBought(Identifier, item.id);
        // The bought key is written inside the spend, so a stop can never take the coins without the item.
        if (purse is null || purse.Coins < item.cost || !purse.SpendCoins(item.cost, _ => Engine.Prefs.SetInt(key, 1)))
        {
            Ui?.OpenNoCoinsPop();
            Sounds?.PressSound(ShortSound);
            return;
        }
        buyGroup?.SetActive(false);
        equipButton?.SetActive(true);
        item.alreadyBought = true;
        item.ShowMarks();
        boughtAt = Engine.Time.RealtimeSinceStartup;
        Ui?.UpdateCurrency();
        Sounds?.PressSound(BuySound);
    }

    /// <summary>Bound to the equip button: the selected item goes on.</summary>
    public void EquipItem()
    {
        // Buying does not put the item on, however quickly the buy button was tapped twice.
        if (currentItem is not { alreadyBought: true } item || Engine.Time.RealtimeSinceStartup - boughtAt < SettleSeconds)
        {
            return;
        }
        removeButton?.SetActive(true);
        equipButton?.SetActive(false);
        item.equiped = true;
        item.ShowMarks();
        Engine.Prefs.SetInt(PrefKeys.ClothesEquiped(Identifier, item.id), 1);
        Template?.ActivateClotheItem(item.id);
    }

    /// <summary>Bound to the remove button: the selected item comes off.</summary>
    public void RemoveIte()
    {
        if (currentItem is not { alreadyBought: true } item)
        {
            return;
        }
        removeButton?.SetActive(false);
        equipButton?.SetActive(true);
        item.equiped = false;
        item.ShowMarks();
        Engine.Prefs.SetInt(PrefKeys.ClothesEquiped(Identifier, item.id), 0);
        Template?.DesactiveClotheItem(item.id);
    }

    private void Select(AccesoryController button)
    {
        currentItem = button;
        if (selection is not null)
        {
            selection.Transform.Position = button.Transform.Position;
        }
        if (SelectedItem is not null)
        {
            SelectedItem.Sprite = button.preview;
        }
        if (cost is not null)
        {
            cost.Value = button.cost.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Exactly one of buy, equip and remove, for the button's flags.</summary>
    private void ShowControls(AccesoryController button)
    {
        buyGroup?.SetActive(!button.alreadyBought);
        removeButton?.SetActive(button.alreadyBought && button.equiped);
        equipButton?.SetActive(button.alreadyBought && !button.equiped);
    }

    private static AnimalManager? Animal => GameManager.Instance?.animal;

    private UIAnimalManager? Ui => Animal?.uIAnimal;

    private static AnimalBehaviour? Template => Animal?.animalScene;

    private static SoundUIManager? Sounds => GameManager.Instance?.soundUI;

    private static Purse? Purse => GameManager.Instance?.saveLoad is SaveLoad save ? Purse.Of(save) : null;

    private string Identifier => Animal?.GetAnimalLoaded() ?? Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");
}
