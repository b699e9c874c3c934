using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Settings;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Tallowfen.NetPromo;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The settings' promo code: a field, a keypad of letters and digits (a keyboard types too), and
/// Claim. The reward service's reply shows in the field; gems and coins it grants arrive in the
/// counters. A failure shows "u.u" with a little shake and a calm line beneath. Offered only when
/// a reward service is configured.
/// </summary>
public static class HubPromoCode
{
    public const string Name = "MenuCodigo";
    public const string FieldName = "PromoField";
    public const string ClaimName = "PromoClaim";

    public const string Checking = "Checking the code...";
    public const string CouldNotCheck = "That did not work just now. Check the code, or try again later.";
    public const string OtherGame = "That code is for another of our games.";

    private const string Keys = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private const int KeysPerRow = 9;
    private const float KeyStep = 88f;

    /// <summary>Whether the settings offer the code at all: only with a reward service to ask.</summary>
    public static bool Available(GameEngine engine) => Tallowfen.Http.ServiceAddresses.For(engine).RewardBase.Length > 0;

    public static void Build(Hub hub)
    {
        if (!Available(GameEngine.Current))
        {
            return;
        }
        GameObject canvas = Ui.Canvas("PromoCodeCanvas", HubScreens.MenusOrder - 1);
        Popup popup = hub.Kit.Popup(Name, canvas, "Promo code", deactivateWhenHidden: true);
        GameObject frame = popup.Frame;
        SceneKit.Label("Message", frame, "Got a code from us? Type it here.", new Vector2(0, 318), new Vector2(760, 70), 44);

        GameObject box = Ui.Node(FieldName, frame, new Vector2(0, 222), new Vector2(640, 110));
        box.AddComponent(new Image { Sprite = FieldBack, RaycastTarget = false });
        Text shown = SceneKit.Label("Typed", box, "", new Vector2(0, 2), new Vector2(600, 96), 44, Palette.Moon);
        var field = box.AddComponent(new TextField { Display = shown, Placeholder = "", MaxLength = 24 });
        var promo = box.AddComponent(new WispNetInputField { secretKeys = Services.SecretPhrases(), _inputField = field });
        field.OnSubmit = promo.CallPromoCode;

        Text status = SceneKit.Label("PromoStatus", frame, "", new Vector2(0, 128), new Vector2(760, 80), 36, Palette.Peach);
        promo.Reacted = outcome => status.Value = outcome switch
        {
            PromoOutcome.Sent => Checking,
            PromoOutcome.Failed => CouldNotCheck,
            PromoOutcome.WrongGame => OtherGame,
            _ => "",
        };

        for (int k = 0; k < Keys.Length; k++)
        {
            char c = Keys[k];
            var position = new Vector2(-KeyStep * (KeysPerRow - 1) / 2 + KeyStep * (k % KeysPerRow), 30 - 92 * (k / KeysPerRow));
            GameObject key = Ui.Node("PromoKey" + c, frame, position, new Vector2(80, 80));
            key.AddComponent(new Image { Sprite = KeyBack });
            Text label = SceneKit.Label("Label", key, c.ToString(), new Vector2(0, 3), new Vector2(70, 70), 44, Palette.Night);
            label.Shadow = null;
            hub.Kit.Wire(key, () => field.Type(c));
        }
        hub.Kit.Pill("PromoDelete", frame, "Delete", new Vector2(-190, -360), new Vector2(320, 120), field.Backspace, 48, SceneKit.BackSound);
        hub.Kit.Pill(ClaimName, frame, "Claim", new Vector2(190, -360), new Vector2(320, 120), promo.CallPromoCode, 52);

        Animator look = popup.Animator;
        hub.OpenPromoCode = () =>
        {
            status.Value = "";
            look.GameObject.SetActive(true);
            look.SetBool("Activo", true);
        };
    }

    /// <summary>The field: the counters' night blue with a moonlit rim.</summary>
    internal static readonly Sprite FieldBack = ArtLibrary.Inline("Hub/generated/promo-field", 640, 110,
        "<rect x='4' y='4' width='632' height='102' rx='30' fill='#1d2147'/>" +
        "<rect x='7' y='7' width='626' height='96' rx='27' fill='none' stroke='#ffe7a3' stroke-opacity='0.8' stroke-width='5'/>");

    /// <summary>A keypad key: a small cream rounded square.</summary>
    private static readonly Sprite KeyBack = ArtLibrary.Inline("Hub/generated/promo-key", 80, 80,
        "<rect x='4' y='8' width='72' height='70' rx='20' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='4' y='4' width='72' height='70' rx='20' fill='#fff6e6'/>" +
        "<rect x='7' y='7' width='66' height='64' rx='17' fill='none' stroke='#ffc9a8' stroke-width='4'/>");
}
