using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>
/// The parental gate's popup: the sum large in digits with its words beneath, two boxes for the
/// answer, a keypad of ten round keys, and Cancel and OK. It is a kit popup, so its veil takes
/// every press behind it and the back key cancels it.
/// </summary>
public static class ParentalGateCard
{
    public const string Name = "ParentalGate";

    private const string Ask = "A grown-up's sum:";
    private const string AskAgain = "Not quite. Here is a new one:";
    private const float KeySize = 128f;
    private const float KeyStep = 150f;

    /// <summary>Builds the gate on <paramref name="canvas"/>, closed; built last, it opens in front of the canvas's other popups.</summary>
    public static ParentalGate Build(SceneKit kit, GameObject canvas)
    {
        ParentalGate? made = null;
        Popup popup = kit.Popup(Name, canvas, "For grown-ups", () => made?.Cancel());
        ParentalGate gate = made = popup.Root.AddComponent(new ParentalGate { Look = popup.Animator });
        GameObject frame = popup.Frame;

        Text ask = SceneKit.Label("GateAsk", frame, Ask, new Vector2(0, 300), new Vector2(720, 64), 44, Palette.Peach);
        Text digits = SceneKit.Label("GateSum", frame, "", new Vector2(0, 205), new Vector2(720, 130), 112, Palette.Moon);
        Text words = SceneKit.Label("GateWords", frame, "", new Vector2(0, 118), new Vector2(720, 60), 44);

        var boxes = new Text[ParentalGate.AnswerDigits];
        for (int i = 0; i < boxes.Length; i++)
        {
            GameObject box = Ui.Node("GateBox" + i, frame, new Vector2(-70 + 140 * i, 15), new Vector2(120, 120));
            box.AddComponent(new Image { Sprite = BoxBack, RaycastTarget = false });
            boxes[i] = SceneKit.Label("Digit", box, "", new Vector2(0, 2), new Vector2(110, 110), 80, Palette.Moon);
        }

        // 1 to 5 above 6 to 9 and 0, as on a phone's number row.
        for (int k = 0; k < 10; k++)
        {
            int digit = (k + 1) % 10;
            var position = new Vector2(-2 * KeyStep + KeyStep * (k % 5), k < 5 ? -132 : -265);
            GameObject key = Ui.Node("GateKey" + digit, frame, position, new Vector2(KeySize, KeySize));
            key.AddComponent(new Image { Sprite = KeyBack });
            Text label = SceneKit.Label("Label", key, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 4), new Vector2(110, 110), 70, Palette.Night);
            label.Shadow = null;
            kit.Wire(key, () => gate.Press(digit));
        }

        kit.Pill("GateCancel", frame, "Cancel", new Vector2(-180, -388), new Vector2(320, 110), gate.Cancel, 52, SceneKit.BackSound);
        kit.Pill("GateOk", frame, "OK", new Vector2(180, -388), new Vector2(320, 110), gate.Confirm, 56);

        gate.Changed = () =>
        {
            ask.Value = gate.WrongAnswers > 0 && gate.EntryLength == 0 ? AskAgain : Ask;
            digits.Value = gate.SumDigits + " =";
            words.Value = gate.SumWords;
            for (int i = 0; i < boxes.Length; i++)
            {
                int typed = gate.EntryDigit(i);
                boxes[i].Value = typed < 0 ? "" : typed.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        };
        return gate;
    }

    /// <summary>A round cream key with a peach rim, like the slider's handle.</summary>
    private static readonly Sprite KeyBack = ArtLibrary.Inline("Kit/generated/gate-key", 128, 128,
        "<circle cx='64' cy='68' r='58' fill='#0c0e2a' opacity='0.3'/>" +
        "<circle cx='64' cy='62' r='58' fill='#fff6e6'/>" +
        "<circle cx='64' cy='62' r='53' fill='none' stroke='#ffc9a8' stroke-width='7'/>");

    /// <summary>An answer box: the counters' night blue with a moonlit rim.</summary>
    private static readonly Sprite BoxBack = ArtLibrary.Inline("Kit/generated/gate-box", 120, 120,
        "<rect x='4' y='4' width='112' height='112' rx='26' fill='#272a5c'/>" +
        "<rect x='7' y='7' width='106' height='106' rx='23' fill='none' stroke='#ffe7a3' stroke-opacity='0.8' stroke-width='5'/>");
}
