using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The mystery-creature window: the silhouette and the speed-up price of the creature a waiting
/// food lures. It serves one creature at a time, the one given by <see cref="SetData"/>.
/// </summary>
public sealed class MysteryCreature : Component
{
    /// <summary>Shows the silhouette.</summary>
    public Image? animalImg;

    /// <summary>The gem icon beside the price.</summary>
    public Image? gem;

    public Text? costText;

    /// <summary>The window's animator; bool "Activo".</summary>
    public Animator? anim;

    /// <summary>The creature's name (not shown until it arrives).</summary>
    public string currentAnimal = "";

    public int cost;

    /// <summary>The record shown.</summary>
    public MysteryCreatureSO? mysteryCreatureSO;

    /// <summary>True once this window has brought its creature.</summary>
    public bool timeIsUp;

    /// <summary>Takes the creature to show: its price and silhouette.</summary>
    public void SetData(MysteryCreatureSO? mystery)
    {
        if (mystery is null)
        {
            return;
        }
        mysteryCreatureSO = mystery;
        cost = mystery.cost;
        if (animalImg is not null)
        {
            animalImg.Sprite = mystery.lockImage;
        }
        if (costText is not null)
        {
            costText.Value = cost.ToString(CultureInfo.InvariantCulture);
        }
        currentAnimal = mystery.animalName;
        timeIsUp = false;
    }

    public void CloseWindow() => anim?.SetBool("Activo", false);
}
