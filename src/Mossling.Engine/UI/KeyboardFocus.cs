using System.Numerics;
using Mossling.Engine.Input;

namespace Mossling.Engine.UI;

/// <summary>Leaves a control out of keyboard focus, for one whose press has its own key (the sheep's meadow and Space).</summary>
public sealed class SkipKeyboardFocus : Component
{
}

/// <summary>
/// Stands for a thing in the world under its rectangle that has no interface of its own (a treat
/// waiting on its dish): the keyboard reaches it where a tap would fall through the interface to
/// the world, and presses it through its <see cref="IKeyboardPressHandler"/>.
/// </summary>
public sealed class WorldSpot : Component
{
}

/// <summary>
/// A control that does something of its own when pressed from the keyboard, instead of the tap
/// at its centre that a key press gives other controls (a carried treat is laid where it goes).
/// </summary>
public interface IKeyboardPressHandler
{
    void OnKeyboardPress();
}

/// <summary>
/// The keyboard's way through the controls. Tab and Shift+Tab go through them in reading order
/// (rows from the top, each left to right), the arrow keys to the nearest one that way, and Enter
/// or Space presses the focused one as a tap at its centre would. A control takes focus only
/// where a tap at it would reach it: active, interactable, on the stage and not covered (so a
/// popup's veil keeps the focus on the popup, and a tutorial's lifted control is the one left).
/// The ring shows from the first navigation key until the pointer is pressed again; typing into
/// a text field or the grown-ups' sum hides it, so Enter after typing submits as it always has.
/// The candidates are gathered only when a key asks for them, into a list that is kept.
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>Wider and taller than this share of the stage, a control is a backdrop (a tap-anywhere catcher), not a target.</summary>
    public const float BackdropShare = 0.9f;

    /// <summary>How long a ring whose control went away looks for a new one (through a fade or a scene load) before waiting for a key.</summary>
    private const float RelocateSeconds = 5f;
    private const int RelocateEveryFrames = 10;
    private const int HistorySize = 8;

    private readonly EventSystem system;
    private readonly Engine engine;
    private readonly List<Candidate> candidates = new(64);
    private readonly List<TextField> fields = new(4);
    private readonly GameObject?[] history = new GameObject?[HistorySize];
    private int historyCount;
    private float lostFor = -1f;
    private int lostFrames;
    private bool chosen;

    internal KeyboardFocus(EventSystem system, Engine engine)
    {
        this.system = system;
        this.engine = engine;
    }

    /// <summary>The control the keyboard is on, or null.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>Whether the keyboard is being used to move about (the ring shows while a control is focused).</summary>
    public bool KeyboardMode { get; private set; }

    /// <summary>Whether the ring is to be drawn now.</summary>
    public bool RingShown => KeyboardMode && Focused is not null;

    /// <summary>The focused control's rectangle on the stage, as drawn (axis-aligned around it).</summary>
    public bool TryGetRing(out RectF stageRect)
    {
        if (RingShown && Focused!.Transform is RectTransform rt)
        {
            stageRect = StageBounds(rt);
            return true;
        }
        stageRect = default;
        return false;
    }

    internal void Register(TextField field)
    {
        if (!fields.Contains(field))
        {
            fields.Add(field);
        }
    }

    internal void Unregister(TextField field) => fields.Remove(field);

    /// <summary>A press of the pointer: the ring hides, and the keyboard goes on from what was pressed.</summary>
    internal void PointerPressed(GameObject? target)
    {
        KeyboardMode = false;
        lostFor = -1f;
        if (target is not null && target.GetComponent<Selectable>() is null or { Interactable: true })
        {
            Focused = target;
        }
    }

    internal void Process(InputState input)
    {
        if (Typing(input))
        {
            KeyboardMode = false;
        }
        bool typingField = FieldTakesKeys();
        foreach (Key key in input.KeysDown)
        {
            switch (key)
            {
                case Key.Tab:
                    Step(+1);
                    break;
                case Key.ShiftTab:
                    Step(-1);
                    break;
                case Key.Left:
                    Arrow(new Vector2(-1f, 0f));
                    break;
                case Key.Right:
                    Arrow(new Vector2(1f, 0f));
                    break;
                case Key.Up:
                    Arrow(new Vector2(0f, 1f));
                    break;
                case Key.Down:
                    Arrow(new Vector2(0f, -1f));
                    break;
            }
        }
        // Enter and Space press what the ring is on, and nobody else hears them. Space does so only
        // on a control moved to on this screen: where the ring went by itself (the sheep game just
        // opened) Space keeps its own meaning, and in a text field it types.
        if (RingShown && input.GetKeyDown(Key.Enter) && Reachable(Focused!))
        {
            input.ConsumeKey(Key.Enter);
            PressFocused();
        }
        if (RingShown && chosen && !typingField && input.GetKeyDown(Key.Space) && Reachable(Focused!))
        {
            input.ConsumeKey(Key.Space);
            PressFocused();
        }
        KeepOnScreen();
    }

    /// <summary>A character for a text field, or a digit of the grown-ups' sum.</summary>
    private bool Typing(InputState input)
    {
        if (input.TypedChars.Length > 0 && FieldTakesKeys())
        {
            return true;
        }
        foreach (Key key in input.KeysDown)
        {
            if (key is >= Key.Digit0 and <= Key.Digit9 or Key.Backspace)
            {
                return true;
            }
        }
        return false;
    }

    private bool FieldTakesKeys()
    {
        foreach (TextField field in fields)
        {
            if (field.AcceptsKeyboard && field.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The focused control stays where a tap reaches it; when it goes (its popup closed), the ring moves to the screen now in front.</summary>
    private void KeepOnScreen()
    {
        if (!KeyboardMode)
        {
            return;
        }
        if (Focused is not null)
        {
            if (Reachable(Focused))
            {
                return;
            }
            Focused = null;
            lostFor = 0f;
            lostFrames = 0;
        }
        if (lostFor < 0f)
        {
            return;
        }
        lostFor += engine.Time.UnscaledDeltaTime;
        if (lostFrames++ % RelocateEveryFrames != 0)
        {
            return;
        }
        Gather();
        Focused = Remembered() ?? First();
        chosen = false;
        if (Focused is not null || lostFor > RelocateSeconds)
        {
            lostFor = -1f;
        }
    }

    private void Step(int direction)
    {
        Gather();
        int at = IndexOf(Focused);
        if (candidates.Count == 0)
        {
            Focus(null);
            return;
        }
        if (at < 0)
        {
            Focus(direction > 0 ? candidates[0].Object : candidates[^1].Object);
            return;
        }
        Focus(candidates[(at + direction + candidates.Count) % candidates.Count].Object);
    }

    private void Arrow(Vector2 direction)
    {
        // A focused slider takes left and right as its own steps.
        if (RingShown && direction.Y == 0f && Focused!.GetComponent<Slider>() is Slider slider && Reachable(Focused))
        {
            float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 10f;
            slider.Value += direction.X * step;
            return;
        }
        Gather();
        int at = IndexOf(Focused);
        if (at < 0)
        {
            Focus(First());
            return;
        }
        Focus(Nearest(at, direction) ?? Focused);
    }

    /// <summary>
    /// The control nearest that way. One in line (overlapping the focused one across the
    /// direction: the same row or column) wins unless another, no further aside than ahead, ends
    /// before the one in line begins; among those aside, distance along the direction counts far
    /// more than across. At the end of a row the focus stays (Tab reaches every control). Ties go
    /// to the earlier in reading order.
    /// </summary>
    private GameObject? Nearest(int from, Vector2 direction)
    {
        Candidate source = candidates[from];
        int inLine = -1;
        int aside = -1;
        float inLineGap = float.MaxValue;
        float asideScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == from)
            {
                continue;
            }
            Candidate c = candidates[i];
            Vector2 v = c.Centre - source.Centre;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f)
            {
                continue;
            }
            bool vertical = direction.X == 0f;
            float lengths = vertical ? (c.Size.Y + source.Size.Y) / 2f : (c.Size.X + source.Size.X) / 2f;
            float widths = vertical ? (c.Size.X + source.Size.X) / 2f : (c.Size.Y + source.Size.Y) / 2f;
            // Across: the gap between the sides facing each other, so a wide control straight above is straight above.
            float across = MathF.Max(0f, MathF.Abs(v.X * direction.Y - v.Y * direction.X) - widths);
            if (across == 0f)
            {
                float gap = MathF.Max(0f, along - lengths);
                if (gap < inLineGap)
                {
                    inLineGap = gap;
                    inLine = i;
                }
            }
            else if (across <= along)
            {
                float score = 13f * along * along + across * across;
                if (score < asideScore)
                {
                    asideScore = score;
                    aside = i;
                }
            }
        }
        if (inLine >= 0 && aside >= 0)
        {
            Candidate c = candidates[aside];
            float length = direction.X == 0f ? c.Size.Y - source.Size.Y : c.Size.X - source.Size.X;
            float asideFarEdge = Vector2.Dot(c.Centre - source.Centre, direction) + length / 2f;
            return inLineGap < asideFarEdge ? candidates[inLine].Object : c.Object;
        }
        return inLine >= 0 ? candidates[inLine].Object : aside >= 0 ? candidates[aside].Object : null;
    }

    private void Focus(GameObject? go)
    {
        Focused = go;
        chosen = true;
        KeyboardMode = true;
        lostFor = -1f;
    }

    private void PressFocused()
    {
        GameObject target = Focused!;
        Remember(target);
        if (target.GetComponent<Slider>() is not null)
        {
            return;
        }
        foreach (Component c in target.components)
        {
            if (c is IKeyboardPressHandler own && c.IsActiveAndEnabled)
            {
                try
                {
                    own.OnKeyboardPress();
                }
                catch (Exception e)
                {
                    engine.ReportException(c, e);
                }
                return;
            }
        }
        Vector2 at = CentreOf((RectTransform)target.Transform);
        system.KeyboardTap(SamplePoint(target, at) ?? at);
    }

    private void Remember(GameObject go)
    {
        if (historyCount > 0 && history[(historyCount - 1) % HistorySize] == go)
        {
            return;
        }
        history[historyCount % HistorySize] = go;
        historyCount++;
    }

    /// <summary>The most recently pressed control that a tap reaches again (the one that opened the popup just closed).</summary>
    private GameObject? Remembered()
    {
        int oldest = Math.Max(0, historyCount - HistorySize);
        for (int i = historyCount - 1; i >= oldest; i--)
        {
            GameObject? go = history[i % HistorySize];
            if (go is not null && IndexOf(go) >= 0)
            {
                return go;
            }
        }
        return null;
    }

    private GameObject? First() => candidates.Count > 0 ? candidates[0].Object : null;

    private int IndexOf(GameObject? go)
    {
        if (go is null)
        {
            return -1;
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].Object == go)
            {
                return i;
            }
        }
        return -1;
    }

    // --- Candidates ----------------------------------------------------------

    private readonly record struct Candidate(GameObject Object, Vector2 Centre, Vector2 Size);

    /// <summary>Every control a tap reaches now, in reading order.</summary>
    private void Gather()
    {
        candidates.Clear();
        IReadOnlyList<Canvas> canvases = system.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled)
            {
                Collect(canvases[i].GameObject, isCanvasRoot: true);
            }
        }
        SortReadingOrder();
    }

    private void Collect(GameObject go, bool isCanvasRoot)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }
        if (!isCanvasRoot && go.GetComponent<Canvas>() is { Enabled: true })
        {
            // A nested canvas is in the list itself.
            return;
        }
        if (Reachable(go))
        {
            RectF r = StageBounds((RectTransform)go.Transform);
            candidates.Add(new Candidate(go, r.Center, new Vector2(r.Width, r.Height)));
        }
        var kids = go.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            Collect(kids[i].GameObject, isCanvasRoot: false);
        }
    }

    /// <summary>An object that takes a tap itself: it holds a click or press handler, and nothing leaves it out.</summary>
    private static bool IsControl(GameObject go)
    {
        bool handles = false;
        foreach (Component c in go.components)
        {
            if (c is SkipKeyboardFocus && c.Enabled)
            {
                return false;
            }
            if (c is Selectable s && c.IsActiveAndEnabled && !s.IsInteractableNow())
            {
                return false;
            }
            handles |= c is IPointerClickHandler or IPointerDownHandler or IKeyboardPressHandler && c.IsActiveAndEnabled;
        }
        return handles;
    }

    /// <summary>Whether a tap at the control would land on it now (its centre, or another point inside it, uncovered; for a world spot, on the world there).</summary>
    private bool Reachable(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy || go.Transform is not RectTransform rt || !IsControl(go) || CanvasGroup.EffectiveAlpha(go) <= 0.05f)
        {
            return false;
        }
        RectF r = StageBounds(rt);
        Vector2 stage = Canvas.ReferenceResolution;
        if (r.Width >= stage.X * BackdropShare && r.Height >= stage.Y * BackdropShare)
        {
            return false;
        }
        return SamplePoint(go, r.Center) is not null;
    }

    /// <summary>A point on the stage where a tap reaches the control: its centre, else a point halfway to a corner.</summary>
    private Vector2? SamplePoint(GameObject go, Vector2 centre)
    {
        RectF r = StageBounds((RectTransform)go.Transform);
        for (int i = 0; i < 5; i++)
        {
            Vector2 p = i switch
            {
                0 => centre,
                1 => new Vector2(r.X + r.Width * 0.25f, r.Y + r.Height * 0.75f),
                2 => new Vector2(r.X + r.Width * 0.75f, r.Y + r.Height * 0.75f),
                3 => new Vector2(r.X + r.Width * 0.25f, r.Y + r.Height * 0.25f),
                _ => new Vector2(r.X + r.Width * 0.75f, r.Y + r.Height * 0.25f),
            };
            if (p.X < 0f || p.Y < 0f || p.X > Canvas.ReferenceResolution.X || p.Y > Canvas.ReferenceResolution.Y)
            {
                continue;
            }
            GameObject? hit = system.RaycastTopmost(p);
            if (hit is null ? go.GetComponent<WorldSpot>() is not null : EventSystem.PressTargetOf(hit) == go)
            {
                return p;
            }
        }
        return null;
    }

    private static Vector2 CentreOf(RectTransform rt) => StageBounds(rt).Center;

    /// <summary>The axis-aligned stage rectangle around the transform's rectangle as drawn.</summary>
    public static RectF StageBounds(RectTransform rt)
    {
        RectF r = rt.Rect;
        Matrix4x4 m = rt.LocalToWorld;
        Vector2 a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        Vector2 b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        Vector2 c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        Vector2 d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Top row first, each row left to right; centres closer than half the shorter control's height share a row.</summary>
    private void SortReadingOrder()
    {
        // Insertion sorts: a few dozen controls, and no comparer to allocate.
        for (int i = 1; i < candidates.Count; i++)
        {
            Candidate c = candidates[i];
            int j = i - 1;
            while (j >= 0 && candidates[j].Centre.Y < c.Centre.Y)
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = c;
        }
        int rowStart = 0;
        for (int i = 1; i <= candidates.Count; i++)
        {
            if (i < candidates.Count && SameRow(candidates[rowStart], candidates[i]))
            {
                continue;
            }
            for (int k = rowStart + 1; k < i; k++)
            {
                Candidate c = candidates[k];
                int j = k - 1;
                while (j >= rowStart && candidates[j].Centre.X > c.Centre.X)
                {
                    candidates[j + 1] = candidates[j];
                    j--;
                }
                candidates[j + 1] = c;
            }
            rowStart = i;
        }
    }

    private static bool SameRow(Candidate first, Candidate other) =>
        first.Centre.Y - other.Centre.Y <= MathF.Max(24f, MathF.Min(first.Size.Y, other.Size.Y) / 2f);
}
