using System.Numerics;
using Mossling.Engine.Input;

namespace Mossling.Engine.UI;

/// <summary>
/// Routes the primary pointer to UI controls. A press goes to the topmost raycast-target graphic
/// under the pointer (later canvases and later siblings are on top); the handler is the first
/// object from there up the hierarchy that implements the handler. A full-screen image that is a
/// raycast target therefore stops presses beneath it. A release over the pressed object clicks it.
/// </summary>
public sealed class EventSystem
{
    private const float DragThreshold = 12f;
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly PointerEventData data = new();
    private GameObject? pressTarget;
    private GameObject? pressHit;
    private GameObject? dragTarget;
    private Vector2 lastPosition;

    internal EventSystem(Engine engine)
    {
        this.engine = engine;
        Focus = new KeyboardFocus(this, engine);
    }

    /// <summary>The keyboard's focus among the controls a tap reaches, and its ring.</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>Enabled canvases in draw order (bottom first).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The control just pressed (a click's button), kept until another press.</summary>
    public GameObject? CurrentSelected { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            SortCanvases();
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void SortCanvases()
    {
        // Insertion sort keeps registration order for equal sorting orders and allocates nothing.
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    internal void MarkPressed(GameObject go) => CurrentSelected = go;

    internal void ProcessInput(InputState input)
    {
        // Every press and release in order, so a click shorter than a frame still clicks.
        foreach (PointerEvent e in input.PointerEvents)
        {
            FollowHeldPointer(e.Position);
            if (e.Down)
            {
                if (e.OnStage)
                {
                    Press(e.Position);
                }
                Focus.PointerPressed(pressTarget);
            }
            else
            {
                Release(e.Position);
            }
            lastPosition = e.Position;
        }
        if (input.PointerHeld)
        {
            FollowHeldPointer(input.PointerPosition);
        }
        lastPosition = input.PointerPosition;
        Focus.Process(input);
    }

    private void FollowHeldPointer(Vector2 pos)
    {
        if (pressTarget is not null && pos != lastPosition)
        {
            Move(pos);
        }
    }

    private void Press(Vector2 pos)
    {
        GameObject? hit = RaycastTopmost(pos);
        pressHit = hit;
        lastPosition = pos;
        data.Position = pos;
        data.PressPosition = pos;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        pressTarget = hit is null ? null : PressTargetOf(hit);
        data.PointerPress = pressTarget;
        if (hit is null)
        {
            return;
        }
        CurrentSelected = pressTarget;
        if (FindHandler<IPointerDownHandler>(hit) is IPointerDownHandler down)
        {
            Call(down, static (h, d) => h.OnPointerDown(d));
        }
        if (pressTarget?.GetComponent<Selectable>() is Selectable s)
        {
            s.IsPressed = s.IsInteractableNow();
        }
    }

    /// <summary>The object whose handler takes a press that lands on <paramref name="hit"/>.</summary>
    internal static GameObject? PressTargetOf(GameObject hit) =>
        FindHandler<IPointerClickHandler>(hit)?.GameObject
            ?? FindHandler<IPointerDownHandler>(hit)?.GameObject
            ?? FindHandler<IDragHandler>(hit)?.GameObject;

    /// <summary>A key pressed a control: a press and release at a point on it, as a quick tap there. Not while the pointer holds something.</summary>
    internal void KeyboardTap(Vector2 at)
    {
        if (pressTarget is not null)
        {
            return;
        }
        Press(at);
        Release(at);
        lastPosition = engine.Input.PointerPosition;
    }

    private void Move(Vector2 pos)
    {
        data.Delta = pos - lastPosition;
        data.Position = pos;
        GameObject? source = pressHit ?? pressTarget;
        if (dragTarget is null && source is not null && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
        {
            if (FindHandler<IDragHandler>(source) is Component dragger)
            {
                dragTarget = dragger.GameObject;
                data.Dragging = true;
                if (dragger is IBeginDragHandler begin)
                {
                    Call(begin, static (h, d) => h.OnBeginDrag(d));
                }
            }
        }
        if (dragTarget?.GetComponent<IDragHandler>() is IDragHandler drag)
        {
            Call(drag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(Vector2 pos)
    {
        data.Position = pos;
        GameObject? target = pressTarget;
        pressTarget = null;
        if (target?.GetComponent<Selectable>() is Selectable s)
        {
            s.IsPressed = false;
        }
        if (target is not null && !target.IsDestroyed && target.GetComponent<IPointerUpHandler>() is IPointerUpHandler up)
        {
            Call(up, static (h, d) => h.OnPointerUp(d));
        }
        if (dragTarget is not null)
        {
            if (!dragTarget.IsDestroyed && dragTarget.GetComponent<IEndDragHandler>() is IEndDragHandler end)
            {
                Call(end, static (h, d) => h.OnEndDrag(d));
            }
            dragTarget = null;
        }
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        GameObject? over = RaycastTopmost(pos);
        if (over is not null && FindHandler<IPointerClickHandler>(over) is Component click && click.GameObject == target)
        {
            Call((IPointerClickHandler)click, static (h, d) => h.OnPointerClick(d));
        }
        pressHit = null;
    }

    private void Call<T>(T handler, Action<T, PointerEventData> call)
    {
        try
        {
            call(handler, data);
        }
        catch (Exception e)
        {
            engine.ReportException(handler as Component, e);
        }
    }

    /// <summary>The first component implementing <typeparamref name="T"/> from <paramref name="go"/> upwards.</summary>
    private static Component? FindHandler<T>(GameObject go) where T : class
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (Component c in t.GameObject.components)
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }
        }
        return null;
    }

    /// <summary>The topmost raycast-target graphic under a stage point, or null.</summary>
    public GameObject? RaycastTopmost(Vector2 stagePoint)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            GameObject? hit = RaycastTree(canvas.GameObject, stagePoint);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    private static GameObject? RaycastTree(GameObject go, Vector2 p)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }
        var kids = go.Transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            GameObject? hit = RaycastTree(kids[i].GameObject, p);
            if (hit is not null)
            {
                return hit;
            }
        }
        foreach (Component c in go.components)
        {
            if (c is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && go.Transform is RectTransform rt)
            {
                CanvasGroup.Gates(go, out _, out bool blocks);
                if (blocks && rt.ContainsStagePoint(p))
                {
                    return go;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Where an active object comes in the drawing of the canvases (later is in front), or -1 when
    /// it is not drawn. Walks the trees; for the rare question of which of two controls is in front.
    /// </summary>
    public int DrawOrder(GameObject go)
    {
        int count = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled && Count(canvases[i].GameObject, go, ref count, isCanvasRoot: true))
            {
                return count;
            }
        }
        return -1;
    }

    private static bool Count(GameObject node, GameObject sought, ref int count, bool isCanvasRoot)
    {
        if (!node.ActiveInHierarchy || (!isCanvasRoot && node.GetComponent<Canvas>() is { Enabled: true }))
        {
            return false;
        }
        count++;
        if (node == sought)
        {
            return true;
        }
        var kids = node.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            if (Count(kids[i].GameObject, sought, ref count, isCanvasRoot: false))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Clicks the named active object's button (scripts and tests); false when there is none.</summary>
    public bool ClickByName(string name)
    {
        GameObject? go = engine.Find(name);
        Button? button = go?.GetComponent<Button>();
        if (button is null)
        {
            return false;
        }
        button.Press();
        return true;
    }
}
