using Mossling.Engine;
using Mossling.Engine.Graphics;

namespace Mossling.Game;

/// <summary>
/// One dish of an animal template: the empty-place marker, the food as it lies on the dish, and
/// the creature that sits there once it has arrived (outside the dish, so it stays when the dish hides).
/// </summary>
public sealed class DishAnimal : Component
{
    public SpriteRenderer? spritePos;
    public GameObject? food;
    public GameObject? animal;

    /// <summary>
    /// What shows the place as still empty and asking for its own treat (the resting bowl with a
    /// faint picture of its food, outside the dish so it shows while the dish is hidden); it goes
    /// once food is laid or the creature sits there.
    /// </summary>
    public GameObject?[] emptyLooks = [];

    /// <summary>The food is laid: the marker goes and the food shows.</summary>
    public void SetFood()
    {
        if (spritePos is not null)
        {
            spritePos.Enabled = false;
        }
        food?.SetActive(true);
        HideEmptyLooks();
    }

    /// <summary>The creature has arrived and sits by the dish.</summary>
    public void SetAnimal()
    {
        animal?.SetActive(true);
        HideEmptyLooks();
    }

    private void HideEmptyLooks()
    {
        foreach (GameObject? look in emptyLooks)
        {
            look?.SetActive(false);
        }
    }
}
