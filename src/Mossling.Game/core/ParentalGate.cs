using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Input;
using Mossling.Engine.Platform;

namespace Mossling.Game;

/// <summary>
/// The grown-up's check before anything that leaves the game or cannot be undone. It asks a sum of
/// two small numbers whose answer has two digits; the answer is typed on a keypad and confirmed
/// with OK. A small child tapping at random almost never gets there: the two right digits must
/// come in order and then OK (on a keyboard: typed, then Enter), and a third digit or a wrong OK asks a new sum. After
/// <see cref="MaxWrongAnswers"/> wrong answers in a row the gate closes by itself with nothing
/// done. Cancel does the same. The guarded action runs once, only after the right answer.
/// </summary>
public sealed class ParentalGate : Component
{
    public const int MaxWrongAnswers = 3;
    public const int AnswerDigits = 2;

    private static readonly string[] NumberWords = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    /// <summary>The popup showing the gate: "Activo" opens and closes it.</summary>
    public Animator? Look;

    /// <summary>Where the sums come from; tests seed it.</summary>
    public Random Random = new();

    private readonly int[] entry = new int[AnswerDigits];
    private Action? pending;

    public int First { get; private set; }

    public int Second { get; private set; }

    public int Answer => First + Second;

    /// <summary>How many digits of the answer are typed so far.</summary>
    public int EntryLength { get; private set; }

    /// <summary>The wrong answers since the gate opened.</summary>
    public int WrongAnswers { get; private set; }

    /// <summary>Waiting for an answer with an action to guard.</summary>
    public bool IsOpen => pending is not null;

    /// <summary>Told after every change, so the popup can redraw what it shows.</summary>
    public Action? Changed;

    /// <summary>The sum in digits, "6 + 7".</summary>
    public string SumDigits => First + " + " + Second;

    /// <summary>The sum in words, "six plus seven".</summary>
    public string SumWords => NumberWords[First] + " plus " + NumberWords[Second];

    /// <summary>The typed digit at <paramref name="index"/>, or -1 where nothing is typed yet.</summary>
    public int EntryDigit(int index) => index < EntryLength ? entry[index] : -1;

    /// <summary>On a keyboard the answer may be typed: digits, then Enter for OK.</summary>
    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }
        foreach (Key key in Engine.Input.KeysDown)
        {
            if (key is >= Key.Digit0 and <= Key.Digit9)
            {
                Press(key - Key.Digit0);
            }
            else if (key == Key.Enter)
            {
                Confirm();
            }
        }
    }

    /// <summary>
    /// Opens the gate for <paramref name="passed"/>. While a question is already open the first
    /// request stays: the grown-up answers for what they tapped.
    /// </summary>
    public void Ask(Action passed)
    {
        if (IsOpen)
        {
            return;
        }
        pending = passed;
        WrongAnswers = 0;
        NewSum();
        if (Look is not null)
        {
            Look.GameObject.SetActive(true);
            Look.SetBool("Activo", true);
        }
        Log("Parental gate asked");
        Changed?.Invoke();
    }

    /// <summary>
    /// Opens the gate for a way out of the game (a web page, the social network). While the browser
    /// is still starting for an earlier one the tap is ignored, so nobody answers a sum for nothing;
    /// once the answer is right the same holds again.
    /// </summary>
    public void AskToLeave(Action leave)
    {
        IPlatformServices platform = Engine.Application.Platform;
        if (platform.IsOpeningUrl)
        {
            Log("A page is still opening; the tap is ignored");
            return;
        }
        Ask(() =>
        {
            if (!platform.IsOpeningUrl)
            {
                leave();
            }
        });
    }

    /// <summary>A keypad digit; a third digit cannot be the answer and counts as a wrong one.</summary>
    public void Press(int digit)
    {
        if (!IsOpen || digit is < 0 or > 9)
        {
            return;
        }
        if (EntryLength == AnswerDigits)
        {
            Wrong();
            return;
        }
        entry[EntryLength++] = digit;
        Changed?.Invoke();
    }

    /// <summary>OK: checks what is typed. With nothing typed it waits.</summary>
    public void Confirm()
    {
        if (!IsOpen || EntryLength == 0)
        {
            return;
        }
        int typed = 0;
        for (int i = 0; i < EntryLength; i++)
        {
            typed = typed * 10 + entry[i];
        }
        if (EntryLength != AnswerDigits || typed != Answer)
        {
            Wrong();
            return;
        }
        Action passed = pending!;
        Close();
        Log("Parental gate passed");
        passed();
    }

    /// <summary>Cancel, the close button and the back key: the gate closes with nothing done.</summary>
    public void Cancel()
    {
        if (IsOpen)
        {
            Close();
            Log("Parental gate cancelled");
        }
    }

    private void Wrong()
    {
        WrongAnswers++;
        if (WrongAnswers >= MaxWrongAnswers)
        {
            Close();
            Log("Parental gate closed after " + MaxWrongAnswers + " wrong answers");
            return;
        }
        NewSum();
        Changed?.Invoke();
    }

    private void Close()
    {
        pending = null;
        EntryLength = 0;
        Look?.SetBool("Activo", false);
        Changed?.Invoke();
    }

    /// <summary>Two numbers from 2 to 9 that make 10 or more, never the sum just shown.</summary>
    private void NewSum()
    {
        int first, second;
        do
        {
            first = Random.Next(2, 10);
            second = Random.Next(2, 10);
        }
        while (first + second < 10 || (first == First && second == Second));
        First = first;
        Second = second;
        EntryLength = 0;
    }
}
