using System.Text;
using Mossling.Engine.Graphics;

namespace Mossling.Engine.UI;

/// <summary>Something drawn in a UI rectangle. Raycast targets take pointer presses.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A sprite or, without one, a plain colour rectangle. Fill amount crops it from the fill origin.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Crops the drawing to this fraction (0 to 1), from the left or the bottom.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool Filled { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Keep the sprite's shape inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A line or paragraph of text. Keeps its NUL-terminated UTF-8 bytes until the text changes,
/// so the renderer never encodes a string per frame.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The longest text, in UTF-8 bytes, that <see cref="Write"/> keeps buffers for.</summary>
    public const int MaxWrittenBytes = 64;

    // Null after a Write until Value is next read.
    private string? text = "";
    private byte[] utf8 = [0];
    // Buffers for written texts, one per byte length (with its NUL), made as each length first appears.
    private byte[]?[]? written;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => text ??= Encoding.UTF8.GetString(utf8, 0, utf8.Length - 1);
        set
        {
            value ??= "";
            if (value == Value)
            {
                return;
            }
            text = value;
            utf8 = Encode(value);
            Version++;
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string: the bytes go into a buffer kept for
    /// their length, so a counter rewritten every second allocates nothing once each of its lengths
    /// has been shown. <see cref="Value"/> makes the string when it is next read. A text longer than
    /// <see cref="MaxWrittenBytes"/> is set as a string.
    /// </summary>
    public void Write(ReadOnlySpan<char> chars)
    {
        int count = Encoding.UTF8.GetByteCount(chars);
        if (count >= MaxWrittenBytes)
        {
            Value = new string(chars);
            return;
        }
        Span<byte> bytes = stackalloc byte[MaxWrittenBytes];
        Encoding.UTF8.GetBytes(chars, bytes);
        if (bytes[..count].SequenceEqual(utf8.AsSpan(0, utf8.Length - 1)))
        {
            return;
        }
        written ??= new byte[]?[MaxWrittenBytes + 1];
        byte[] target = written[count + 1] ??= new byte[count + 1];
        bytes[..count].CopyTo(target);
        target[count] = 0;
        utf8 = target;
        text = null;
        Version++;
    }

    /// <summary>The bytes <see cref="Show"/> takes for a text: encode once, before the frames that show it.</summary>
    public static byte[] Prepare(string value) => Encode(value ?? "");

    /// <summary>
    /// Shows <paramref name="value"/> from its bytes made by <see cref="Prepare"/>, so texts that come
    /// and go again and again (a story's subtitles) cost the frame no encoding and no allocation.
    /// </summary>
    public void Show(string value, byte[] prepared)
    {
        if (ReferenceEquals(prepared, utf8))
        {
            return;
        }
        text = value;
        utf8 = prepared;
        Version++;
    }

    /// <summary>Shows a whole number (invariant digits) without making a string, as <see cref="Write"/> does.</summary>
    public void WriteNumber(int number)
    {
        Span<char> digits = stackalloc char[11];
        number.TryFormat(digits, out int length, provider: System.Globalization.CultureInfo.InvariantCulture);
        Write(digits[..length]);
    }

    /// <summary>Height of a line in stage units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    public bool Bold { get; set; } = true;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A soft shadow under the letters, for legibility over pictures.</summary>
    public Color? Shadow { get; set; }

    /// <summary>Bumped on every change; renderers key their layout caches on it.</summary>
    public int Version { get; private set; }

    /// <summary>The text as NUL-terminated UTF-8.</summary>
    public byte[] Utf8 => utf8;

    protected internal override void OnCloned(CloneContext context)
    {
        // A copy writes into buffers of its own, never into the ones the original shows.
        if (written is not null)
        {
            written = null;
            utf8 = (byte[])utf8.Clone();
        }
    }

    private static byte[] Encode(string s)
    {
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
