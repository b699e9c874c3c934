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
        box.AddComponent(new Image { Sprite = FieldBack, RaycastTarget = false });
        Text typed = SceneKit.Label("Typed", box, "", new Vector2(0, 2), new Vector2(620, 110), 58, Palette.Moon);
        // The keyboard goes to the field while the window shows; Enter applies as the button does.
        TextField field = box.AddComponent(new TextField { Display = typed, Placeholder = "type the code", OnSubmit = cheats.ApplyCheat });
        box.AddComponent(new PlaceholderTint { Field = field, Shown = typed });

        kit.Pill("CheatApply", frame, "Apply", new Vector2(0, -200), new Vector2(400, 150), cheats.ApplyCheat, 60);
        SceneKit.Label("CheatNote", frame, "For testers only: this game was started with --developer.", new Vector2(0, -355), new Vector2(720, 100), 34, Palette.Peach);

        cheats.cheatWin = popup.Root;
        cheats.cheatInput = field;
    }

    /// <summary>Dims the field's words while they are its placeholder, so they never read as a typed code.</summary>
    private sealed class PlaceholderTint : Component
    {
        public TextField? Field;
        public Text? Shown;

        protected override void Update()
        {
            if (Field is not null && Shown is not null)
            {
                Shown.Color = Field.Value.Length == 0 ? Palette.Cream.WithAlpha(0.45f) : Palette.Moon;
            }
        }
    }

    /// <summary>The field: the counters' night blue with a moonlit rim.</summary>
    private static readonly Sprite FieldBack = ArtLibrary.Inline("Kit/generated/cheat-field", 680, 130,
        "<rect x='4' y='10' width='672' height='116' rx='34' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='4' y='4' width='672' height='116' rx='34' fill='#272a5c'/>" +
        "<rect x='7' y='7' width='666' height='110' rx='31' fill='none' stroke='#ffe7a3' stroke-opacity='0.8' stroke-width='5'/>");
}
