using Mossling.Engine.Input;

namespace Mossling.Engine.UI;

/// <summary>
/// A one-line text field typed into from the keyboard. A press on it gives it the keyboard; while
/// it has it, typed characters are added, Backspace takes the last one back and Enter submits.
/// A text set from code stands whole, as if selected: the next character typed replaces it and
/// Backspace clears it, so a verdict written into the field never has to be deleted by hand.
/// While focused a caret blinks after the text; the shown text is rewritten into kept buffers, so
/// the blinking allocates nothing.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public const float CaretBlinkSeconds = 0.53f;
    private const char Caret = '|';

    private readonly char[] shown = new char[UI.Text.MaxWrittenBytes];
    private string value = "";
    private bool standsWhole;
    private bool caretOn;
    private float blink;

    /// <summary>Shows the text and, while focused, the caret.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>The most characters the field takes; kept within what the shown text can hold without allocating.</summary>
    public int CharacterLimit { get; set; } = 24;

    public bool IsFocused { get; private set; }

    /// <summary>Enter was pressed while the field had the keyboard.</summary>
    public UIEvent OnSubmit { get; private set; } = new();

    /// <summary>The text as typed; set from code it stands whole until the next key.</summary>
    public string Text
    {
        get => value;
        set
        {
            this.value = value ?? "";
            standsWhole = this.value.Length > 0;
            Refresh();
        }
    }

    /// <summary>Gives the field the keyboard, with the caret showing at once.</summary>
    public void Focus()
    {
        IsFocused = true;
        caretOn = true;
        blink = 0f;
        Refresh();
    }

    public void Blur()
    {
        IsFocused = false;
        Refresh();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractableNow())
        {
            Focus();
        }
    }

    protected internal override void OnCloned(CloneContext context) => OnSubmit = (UIEvent)OnSubmit.CloneFor(context);

    protected internal override void OnDisable()
    {
        IsFocused = false;
        Refresh();
    }

    protected internal override void Update()
    {
        if (!IsFocused || !IsInteractableNow())
        {
            return;
        }
        InputState input = Engine.Input;
        bool changed = false;
        foreach (char c in input.TypedChars)
        {
            changed |= Add(c);
        }
        if (input.GetKeyDown(Key.Backspace) && value.Length > 0)
        {
            value = standsWhole ? "" : value[..^1];
            standsWhole = false;
            changed = true;
        }
        blink += Time.UnscaledDeltaTime;
        if (blink >= CaretBlinkSeconds)
        {
            blink -= CaretBlinkSeconds * MathF.Floor(blink / CaretBlinkSeconds);
            caretOn = !caretOn;
            changed = true;
        }
        if (changed)
        {
            Refresh();
        }
        if (input.GetKeyDown(Key.Enter))
        {
            // Taken, so a popup or a key binding behind the field does not answer the same Enter.
            input.ConsumeKey(Key.Enter);
            OnSubmit.Invoke();
        }
    }

    private bool Add(char c)
    {
        if (standsWhole)
        {
            value = "";
            standsWhole = false;
        }
        if (value.Length >= Math.Min(CharacterLimit, shown.Length - 1))
        {
            return false;
        }
        value += c;
        // Typing shows the caret steady, as text fields do.
        caretOn = true;
        blink = 0f;
        return true;
    }

    private void Refresh()
    {
        if (Placeholder is not null)
        {
            Placeholder.Enabled = value.Length == 0 && !IsFocused;
        }
        if (TextComponent is null)
        {
            return;
        }
        int length = Math.Min(value.Length, shown.Length - 1);
        value.AsSpan(0, length).CopyTo(shown);
        if (IsFocused && caretOn)
        {
            shown[length++] = Caret;
        }
        TextComponent.Write(shown.AsSpan(0, length));
    }
}
