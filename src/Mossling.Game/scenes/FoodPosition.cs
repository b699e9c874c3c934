using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Physics;

namespace Mossling.Game;

/// <summary>
/// One place in an animal's own scene where a stocked food can be laid, and the visitor it
/// lures. The position shows only while its food is carried; a food let go over it stays here,
/// and its visitor comes in the night.
/// </summary>
public sealed class FoodPosition : Component
{
    /// <summary>The number of the visitor bound to this position.</summary>
    public int correctID;

    public int thisPosId;

    public bool canPlaceFoodHere = true;

    /// <summary>The laid food's picture; it leaves the position when a food is laid, so it stays in sight while the position hides.</summary>
    public SpriteRenderer? foodSprite;

    /// <summary>The food pictures by food id.</summary>
    public Sprite?[] foodSprites = [];

    public FoodManager? foodManagerScript;

    /// <summary>The visitor.</summary>
    public GameObject? character;

    /// <summary>The food items this position looks for on each physics step.</summary>
    public FoodItem?[] foods = [];

    private Collider2D? trigger;
    private string? visitorKey;
    private string? visitorScene;
    private Camera? mainCamera;

    /// <summary>
    /// Each physics step while shown: a food let go inside the position (no longer carried, not
    /// yet taken this drag) is laid here. A food still carried only passes over.
    /// </summary>
    protected override void FixedUpdate()
    {
        trigger ??= GetComponent<Collider2D>();
        if (trigger is null || !canPlaceFoodHere)
        {
            return;
        }
        foreach (FoodItem? food in foods)
        {
            if (food is not null && food.IsActiveAndEnabled && Inside(food))
            {
                OnTriggerStay(food);
            }
        }
    }

    /// <summary>A food inside the position on a physics step.</summary>
    public void OnTriggerStay(FoodItem food)
    {
        // A treat still carried over the spot is passing by: no line for each of its physics steps.
        if (food.moving)
        {
            return;
        }
        Log("Impacto " + food.Name);
        if (!food.GameObject.CompareTag(FoodItem.FoodTag) || food.touched || !canPlaceFoodHere)
        {
            return;
        }
        food.touched = true;
        ShowFood(food.Id);
        foodManagerScript?.PlaceFood(food.Id, thisPosId);
    }

    /// <summary>Shows food <paramref name="value"/> lying here (a food laid on an earlier visit, say).</summary>
    public void PlaceFood(int value)
    {
        ShowFood(value);
    }

    /// <summary>The visitor comes for good: shown, remembered under the scene's key, and the position takes no more food.</summary>
    public void PlaceCharacter()
    {
        character?.SetActive(true);
        Engine.Prefs.SetInt(VisitorKey, 1);
        if (foodSprite is not null)
        {
            foodSprite.Sprite = null;
            foodSprite.GameObject.SetActive(false);
        }
        canPlaceFoodHere = false;
    }

    /// <summary>The key that remembers this position's visitor: the active scene's name, "_" and the visitor's number.</summary>
    public string VisitorKey
    {
        get
        {
            string scene = Engine.Scenes.ActiveScene?.Name ?? "";
            if (visitorKey is null || visitorScene != scene)
            {
                visitorScene = scene;
                visitorKey = PrefKeys.Visitor(scene, correctID);
            }
            return visitorKey;
        }
    }

    private void ShowFood(int value)
    {
        if (foodSprite is not null)
        {
            foodSprite.Sprite = (uint)value < (uint)foodSprites.Length ? foodSprites[value] : null;
            foodSprite.GameObject.SetActive(foodSprite.Sprite is not null);
            if (foodSprite.Transform.Parent == Transform)
            {
                foodSprite.Transform.SetParent(Transform.Parent);
            }
        }
        canPlaceFoodHere = false;
    }

    private bool Inside(FoodItem food)
    {
        if (mainCamera is null || mainCamera.IsDestroyed || !mainCamera.IsActiveAndEnabled)
        {
            mainCamera = Camera.Main(Engine);
        }
        if (mainCamera is null || trigger is null)
        {
            return false;
        }
        Vector3 world = mainCamera.StageToWorld(food.StagePosition);
        return trigger.OverlapPoint(new Vector2(world.X, world.Y));
    }
}
