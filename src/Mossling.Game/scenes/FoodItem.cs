using System.Collections;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Routines;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// One stocked food in an animal's own place, carried with the pointer to its food position.
/// It follows the pointer on every frame the pointer moves, in stage units, so the carry is as
/// smooth as the window's frame rate at any window size. Let go, it goes home a moment later;
/// over its position it has been laid by then. A food with none left opens the more-food menu.
/// </summary>
public sealed class FoodItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IKeyboardPressHandler
{
    public const string FoodTag = "Food";

    /// <summary>How long after the release the food goes home; a position lays it meanwhile.</summary>
    public const float ReturnDelay = 0.1f;

    /// <summary>The glide home, short so the next carry is never kept waiting.</summary>
    public const float GlideSeconds = 0.25f;

    private static readonly WaitForSeconds ReturnWait = new(ReturnDelay);

    /// <summary>The food id.</summary>
    public int Id;

    /// <summary>The local position at start, where the food rests.</summary>
    public Vector3 startPos;

    /// <summary>True while carried.</summary>
    public bool moving;

    /// <summary>True once a position has taken the food in this drag.</summary>
    public bool touched;

    /// <summary>A return home is pending.</summary>
    public bool resetPos;

    public FoodManager? foodManagerScript;

    /// <summary>The interface the food is placed in under the pointer.</summary>
    public RectTransform? canvasTransform;

    /// <summary>The index of the one position that takes this food.</summary>
    public int foodCompatiblePos;

    /// <summary>How far above the pointer the carried food rides, so a finger does not hide it.</summary>
    public float carryLift;

    private bool placeKnown;

    /// <summary>The food's centre on the stage.</summary>
    public Vector2 StagePosition => new(Transform.Position.X, Transform.Position.Y);

    protected override void Start() => KnowPlace();

    private void KnowPlace()
    {
        if (!placeKnown)
        {
            startPos = Transform.LocalPosition;
            placeKnown = true;
        }
    }

    public void OnBeginDrag(PointerEventData data)
    {
    }

    public void OnDrag(PointerEventData data)
    {
        if (foodManagerScript is not FoodManager manager)
        {
            return;
        }
        if ((uint)Id >= (uint)manager.foodValues.Length || manager.foodValues[Id] <= 0)
        {
            manager.OpenMoreFood();
            return;
        }
        KnowPlace();
        Transform.KillTweens();
        Transform.Position = new Vector3(data.Position.X, data.Position.Y + carryLift, 0f);
        // The hint names a glowing spot, so it shows only when there is one to go to.
        manager.ShowIndicator(manager.CanTakeFood(foodCompatiblePos));
        manager.ShowCompatibleFooPos(foodCompatiblePos);
        moving = true;
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (!resetPos)
        {
            resetPos = true;
            StartCoroutine(ResetPos());
        }
        moving = false;
        touched = false;
        foodManagerScript?.ShowIndicator(false);
    }

    /// <summary>A tap on a food with none left asks for more, as a drag would.</summary>
    public void OnPointerClick(PointerEventData data)
    {
        if (foodManagerScript is FoodManager manager && !data.Dragging && ((uint)Id >= (uint)manager.foodValues.Length || manager.foodValues[Id] <= 0))
        {
            manager.OpenMoreFood();
        }
    }

    /// <summary>
    /// From the keyboard there is no carrying: a press lays the food on the one position that
    /// takes it, as letting it go there does; with none left it asks for more.
    /// </summary>
    public void OnKeyboardPress()
    {
        if (foodManagerScript is not FoodManager manager)
        {
            return;
        }
        if ((uint)Id >= (uint)manager.foodValues.Length || manager.foodValues[Id] <= 0)
        {
            manager.OpenMoreFood();
            return;
        }
        if (manager.CanTakeFood(foodCompatiblePos) && manager.foodPos[foodCompatiblePos] is FoodPosition spot)
        {
            moving = false;
            touched = false;
            spot.OnTriggerStay(this);
        }
    }

    /// <summary>The return home, a moment after the release.</summary>
    public IEnumerator ResetPos()
    {
        yield return ReturnWait;
        foodManagerScript?.CloseCompatibleFooPos();
        Transform.KillTweens();
        Transform.TweenLocalMove(startPos, GlideSeconds).SetEase(Ease.OutQuad);
        resetPos = false;
    }

    /// <summary>Puts the food back at once.</summary>
    public void RestartPosition()
    {
        Transform.KillTweens();
        Transform.LocalPosition = startPos;
        moving = false;
        touched = false;
    }

    protected override void OnDisable()
    {
        // Hidden mid-carry (a scene change): nothing stays held or shown.
        if (moving || resetPos)
        {
            foodManagerScript?.CloseCompatibleFooPos();
            foodManagerScript?.ShowIndicator(false);
            RestartPosition();
            resetPos = false;
        }
    }
}
