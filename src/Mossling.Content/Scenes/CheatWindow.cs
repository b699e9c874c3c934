using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes;

/// <summary>
/// The testers' cheat window in the kitchen: a framed popup with a field to type a code into, an
/// Apply button and the close button. Built only in a game started with --developer; otherwise
/// the scene holds nothing of it, so no run of taps can open it.
/// </summary>
public static class CheatWindow
{
    public const string Name = "CheatWindow";
    public const string FieldName = "CheatInput";

    /// <summary>Above the kitchen's popups, below the fade.</summary>
    private const int CanvasOrder = 20;

    public static void Build(SceneKit kit, KitchenManager kitchen, SaveLoad save)
    {
        if (!GameEngine.Current.Application.DeveloperMode)
        {
            return;
        }
        GameObject canvas = Ui.Canvas("CheatCanvas", CanvasOrder);
        var cheats = canvas.AddComponent(new CheatController { shopFood = kitchen, saveScript = save });
        Popup popup = kit.Popup(Name, canvas, "Tester codes", cheats.Close, deactivateWhenHidden: true);
        GameObject frame = popup.Frame;

        SceneKit.Picture("Moon", frame, SceneKit.Art("star-day", "UI/coin"), new Vector2(0, 250), new Vector2(160, 160));
        SceneKit.Label("CheatHint", frame, "Type a tester's code, then Apply.", new Vector2(0, 120), new Vector2(720, 70), 44);

        GameObject box = Ui.Node(FieldName, frame, new Vector2(0, -10), new Vector2(680, 130));
        box.AddComponent(new Image { Sprite = FieldBack });
        Text typed = SceneKit.Label("Typed", box, "", new Vector2(0, 2), new Vector2(620, 110), 58, Palette.Moon);
        Text placeholder = SceneKit.Label("Placeholder", box, "code", new Vector2(0, 2), new Vector2(620, 110), 50, Palette.Cream.WithAlpha(0.45f));
        placeholder.Shadow = null;
        InputField field = box.AddComponent(new InputField { TextComponent = typed, Placeholder = placeholder });
        field.OnSubmit.AddListener(cheats.ApplyCheat);

        kit.Pill("CheatApply", frame, "Apply", new Vector2(0, -200), new Vector2(400, 150), cheats.ApplyCheat, 60);
        SceneKit.Label("CheatNote", frame, "For testers only: this game was started with --developer.", new Vector2(0, -355), new Vector2(720, 100), 34, Palette.Peach);

        cheats.cheatWin = popup.Root;
        cheats.cheatInput = field;
    }

    /// <summary>The field: the counters' night blue with a moonlit rim.</summary>
    private static readonly Sprite FieldBack = ArtLibrary.Inline("Kit/generated/cheat-field", 680, 130,
        "<rect x='4' y='10' width='672' height='116' rx='34' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='4' y='4' width='672' height='116' rx='34' fill='#272a5c'/>" +
        "<rect x='7' y='7' width='666' height='110' rx='31' fill='none' stroke='#ffe7a3' stroke-opacity='0.8' stroke-width='5'/>");
}
