using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Input;
using Mossling.Engine.UI;

namespace Mossling.Content.Building;

/// <summary>
/// The popups of one canvas, in the order they opened. A popup that opens comes to the front of
/// its canvas (its veil then covers every popup and control behind it), and the device's back key
/// (Escape on the desktop) closes the one in front by pressing its own close button, so it sounds
/// and saves exactly as a tap there does; stacked popups close one at a time.
/// </summary>
public sealed class PopupStack : Component
{
    private readonly List<(GameObject Root, Button Close)> popups = new();
    private readonly List<int> open = new();
    // Per popup: whether it is in the open list, and its animator once found (looked at every frame).
    private readonly List<bool> listed = new();
    private readonly List<Animator?> looks = new();

    public static void Register(GameObject canvas, GameObject root, Button close)
    {
        PopupStack stack = canvas.GetComponent<PopupStack>() ?? canvas.AddComponent(new PopupStack());
        stack.popups.Add((root, close));
        stack.listed.Add(false);
        stack.looks.Add(null);
    }

    /// <summary>True while a popup is open on any canvas of the loaded scenes.</summary>
    /// <remarks>Looked up only when the back key is pressed, so the search costs the frame loop nothing.</remarks>
    public static bool AnyOpen(GameEngine engine) =>
        engine.AllObjects(activeOnly: true).Any(o => o.GetComponent<PopupStack>() is { open.Count: > 0 });

    protected override void Update()
    {
        Follow();
        if (open.Count > 0 && Engine.Input.GetKeyDown(Key.Escape) && !BehindAnother())
        {
            Engine.Input.ConsumeKey(Key.Escape);
            popups[open[^1]].Close.Press();
        }
    }

    /// <summary>
    /// Another canvas in front holds an open popup: one press closes only the popup in front of
    /// all, so one that opened behind it is not dismissed unseen. The other's list is as of its
    /// last look, so a popup it closed on this very press still holds this one back.
    /// </summary>
    /// <remarks>Looked up only when the back key is pressed.</remarks>
    private bool BehindAnother()
    {
        int mine = GetComponent<Canvas>()?.SortingOrder ?? 0;
        foreach (GameObject other in Engine.AllObjects(activeOnly: true))
        {
            if (other != GameObject && other.GetComponent<PopupStack>() is { open.Count: > 0 } stack && (other.GetComponent<Canvas>()?.SortingOrder ?? 0) > mine)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Notes the popups that opened or closed since the last look; a newly opened one comes to the front.</summary>
    private void Follow()
    {
        for (int i = 0; i < popups.Count; i++)
        {
            bool isOpen = IsOpen(i);
            if (isOpen && !listed[i])
            {
                open.Add(i);
                listed[i] = true;
                InFront.Add(Engine, 1);
                popups[i].Root.Transform.SetAsLastSibling();
            }
            else if (!isOpen && listed[i])
            {
                open.Remove(i);
                listed[i] = false;
                InFront.Add(Engine, -1);
            }
        }
    }

    // A stack that stops looking (its canvas hidden, its scene gone) no longer holds anything in
    // front; the popups still open are listed again at its next look.
    protected override void OnDisable() => Forget();

    protected override void OnDestroy() => Forget();

    private void Forget()
    {
        InFront.Add(Engine, -open.Count);
        open.Clear();
        for (int i = 0; i < listed.Count; i++)
        {
            listed[i] = false;
        }
    }

    /// <summary>Shown and not on its way out; one that animates is open while its "Activo" is set.</summary>
    private bool IsOpen(int index)
    {
        GameObject root = popups[index].Root;
        if (!root.ActiveInHierarchy || root.IsDestroyed)
        {
            return false;
        }
        Animator? look = looks[index] ??= root.GetComponent<Animator>();
        return look is null || look.IsDestroyed || look.GetBool("Activo");
    }
}

/// <summary>
/// Presses its own button on the back key while it is shown: a screen's back or home button, or
/// a control that folds away something that is not a popup (the hub's unfolded menu). Popups in
/// front close first, and anything that answered the key in its update (a calm short) keeps it;
/// of several shown at once, only the one drawn in front answers, so one press goes back one step.
/// </summary>
public sealed class BackKeyPress : Component
{
    protected override void LateUpdate()
    {
        if (Engine.Input.GetKeyDown(Key.Escape) && !PopupStack.AnyOpen(Engine) && InFront())
        {
            Engine.Input.ConsumeKey(Key.Escape);
            GetComponent<Button>()?.Press();
        }
    }

    /// <remarks>Looked up only when the back key is pressed.</remarks>
    private bool InFront()
    {
        int mine = Engine.UI.DrawOrder(GameObject);
        foreach (BackKeyPress other in Engine.FindObjectsOfType<BackKeyPress>())
        {
            if (other != this && Engine.UI.DrawOrder(other.GameObject) > mine)
            {
                return false;
            }
        }
        return true;
    }
}
