using Mossling.Engine;

namespace Mossling.Game;

/// <summary>
/// One animal's food offers in the kitchen. Each food lures one creature, so an offer is hidden
/// while its food lies in the basket and once its dish has been used (feeding state above 0).
/// </summary>
public sealed class KitchenDishAnimal : Component
{
    /// <summary>Entry i: the offer of food i.</summary>
    public GameObject?[] dishes = [];

    protected override void Start() => Refresh();

    /// <summary>Hides the offers that cannot be bought (again): at start, and after a purchase.</summary>
    public void Refresh()
    {
        string animal = Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");
        int inBasket = KitchenBasket.Read(Engine, animal);
        for (int i = 0; i < dishes.Length; i++)
        {
            if (dishes[i] is GameObject offer && (i == inBasket || Engine.Prefs.GetInt(PrefKeys.SetFood(animal, i)) > 0))
            {
                offer.SetActive(false);
            }
        }
    }
}
