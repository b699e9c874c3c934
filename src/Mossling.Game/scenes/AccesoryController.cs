using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// One item button of the clothes menu: what the item is, what it costs, and whether it is
/// bought and worn. Its small marks (the price tag before it is bought, a tick while it is worn)
/// follow those flags, so the row says at a glance what each item is.
/// </summary>
public sealed class AccesoryController : Component
{
    public int id;

    /// <summary>The button's picture.</summary>
    public Image? accesory;

    public int cost;
    public Sprite? preview;
    public bool alreadyBought;
    public bool equiped;

    /// <summary>Shown while the item is not bought yet.</summary>
    public GameObject? priceTag;

    /// <summary>The price on the tag.</summary>
    public Text? priceText;

    /// <summary>Shown while the item is worn.</summary>
    public GameObject? wornMark;

    public void Set(Sprite? itemImage, int id, int cost, Sprite? preview, bool alreadyBought, bool equiped)
    {
        this.id = id;
        this.cost = cost;
        this.preview = preview;
        this.alreadyBought = alreadyBought;
        this.equiped = equiped;
        if (accesory is not null)
        {
            accesory.Sprite = itemImage;
        }
        if (priceText is not null)
        {
            priceText.Value = cost.ToString(CultureInfo.InvariantCulture);
        }
        ShowMarks();
    }

    /// <summary>The marks after a flag changed.</summary>
    public void ShowMarks()
    {
        priceTag?.SetActive(!alreadyBought);
        wornMark?.SetActive(alreadyBought && equiped);
    }
}
