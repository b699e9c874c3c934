using System.Text;

namespace Mossling.Engine.UI;

/// <summary>
/// A one-line text entry: characters typed on a keyboard while it is active, or pressed on an
/// on-screen keypad through <see cref="Type"/>, go into <see cref="Value"/>; Backspace takes the
/// last one and Enter submits. Only letters, digits, spaces and a few marks are kept, up to
/// <see cref="MaxLength"/>, so whatever is typed stays a short plain text.
/// </summary>
public sealed class TextField : Component
{
    private readonly StringBuilder typed = new(32);
    private string value = "";

    /// <summary>Where the text is shown; the placeholder while it is empty.</summary>
    public Text? Display { get; set; }

    public string Placeholder { get; set; } = "";

    public int MaxLength { get; set; } = 24;

    /// <summary>Takes keyboard typing while true (and the field is active).</summary>
    public bool AcceptsKeyboard { get; set; } = true;

    /// <summary>
    /// Set when the field shows a message rather than typing (an answer, a reply): the next
    /// character typed starts afresh instead of adding to the message.
    /// </summary>
    public bool ShowsMessage { get; set; }

    /// <summary>Enter was pressed, or the submit control tapped.</summary>
    public Action? OnSubmit { get; set; }

    public string Value
    {
        get => value;
        set
        {
            this.value = value ?? "";
            typed.Clear().Append(this.value);
            ShowsMessage = false;
            Show();
        }
    }

    public static bool Accepts(char c) => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '!';

    /// <summary>Adds one character, if it is one the field keeps and there is room.</summary>
    public void Type(char c)
    {
        if (Accepts(c) && ShowsMessage)
        {
            ShowsMessage = false;
            typed.Clear();
        }
        if (Accepts(c) && typed.Length < MaxLength)
        {
            typed.Append(c);
            value = typed.ToString();
            Show();
        }
    }

    public void Backspace()
    {
        if (ShowsMessage)
        {
            ShowsMessage = false;
            typed.Clear();
            value = "";
            Show();
            return;
        }
        if (typed.Length > 0)
        {
            typed.Length--;
            value = typed.ToString();
            Show();
        }
    }

    public void Submit() => OnSubmit?.Invoke();

    protected internal override void Start() => Show();

    // While one takes the keyboard, Space and typing go to it rather than to the focused control.
    protected internal override void OnEnable() => Engine.UI.Focus.Register(this);

    protected internal override void OnDisable() => Engine.UI.Focus.Unregister(this);

    protected internal override void Update()
    {
        if (!AcceptsKeyboard)
        {
            return;
        }
        foreach (char c in Engine.Input.TypedChars)
        {
            Type(c);
        }
        if (Engine.Input.GetKeyDown(Input.Key.Backspace))
        {
            Backspace();
        }
        if (Engine.Input.GetKeyDown(Input.Key.Enter))
        {
            Engine.Input.ConsumeKey(Input.Key.Enter);
            Submit();
        }
    }

    private void Show()
    {
        if (Display is not null)
        {
            Display.Value = value.Length == 0 ? Placeholder : value;
        }
    }
}
