using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>
/// The prize wheel as a framed popup: a window with nine prize tiles sliding through it in three
/// strips, pointers marking the middle slot, the prize shown when the wheel stands, and the spin
/// and claim buttons. It has no close button: it is a prize already earned, so it closes by its
/// claim (the back key leaves it open too). Each opening shows a standing wheel ready to spin.
/// </summary>
public static class WheelKit
{
    public const float TileSpacing = 190f;

    /// <summary>As wide as the window's middle slot, so a tile covers the pointer exactly when it is the prize.</summary>
    public const float TileWidth = 2f * Bounty.WindowHalfWidth;
    public const float WindowY = 170f;
    private const float ActionY = -290f;
    private const float PrizeY = -90f;

    public const string Invitation = "Spin the wheel for a prize!";
    public const string Running = "Round and round it goes...";

    /// <summary>What each prize is called when the wheel stops on it, by prize id.</summary>
    public static readonly string[] Captions =
    [
        "Coins come 3x as fast for 30 minutes",
        "20 coins",
        "1 gem",
        "Coins come 2x as fast for 30 minutes",
        "50 coins",
        "2 gems",
        "Coins come 5x as fast for 30 minutes",
        "100 coins",
        "5 gems",
    ];

    /// <summary>The short labels on the tiles.</summary>
    private static readonly string[] TileLabels = ["3x", "20", "1", "2x", "50", "2", "5x", "100", "5"];

    /// <summary>The hub's wheel: it pays and closes through the manager.</summary>
    public static Animator Build(SceneKit kit, GameObject canvas, Manager manager)
    {
        Bounty wheel = Build(kit, canvas, "MenuBotin", out Animator menu);
        wheel.managerScript = manager;
        wheel.hearthScript = manager.hearthScript;
        return menu;
    }

    /// <summary>The animal scene's wheel: it pays through the scene's purse and closes through its interface.</summary>
    public static Animator Build(SceneKit kit, GameObject canvas, UIAnimalManager ui, Hearth hearth)
    {
        Bounty wheel = Build(kit, canvas, "SpinMenu", out Animator menu);
        wheel.uIAnimal = ui;
        wheel.hearthScript = hearth;
        return menu;
    }

    private static Bounty Build(SceneKit kit, GameObject canvas, string name, out Animator menu)
    {
        Popup popup = kit.Popup(name, canvas, "Lucky wheel");
        popup.Frame.Transform.Find("Close")!.GameObject.SetActive(false);
        GameObject frame = popup.Frame;

        var wheel = new Bounty
        {
            maxCadency = 0.5f,
            xLimit = Bounty.StripWidth,
            resetValor = -2f * Bounty.StripWidth,
            soundScript = kit.Sounds,
            startAndEndClips = [Ui.Sound(Content.Sounds.UiSounds.WheelStart), Ui.Sound(Content.Sounds.UiSounds.WheelStop)],
            bountyTexts = (string[])Captions.Clone(),
            bountyImages = [.. WheelArt.Prizes],
        };
        BuildWindow(frame, wheel);

        GameObject prize = Ui.Node("BountyImage", frame, new Vector2(0, PrizeY), new Vector2(720, 150));
        prize.AddComponent(new Image { Sprite = SceneKit.Plate, RaycastTarget = false });
        wheel.bountyImage = SceneKit.Picture("BountyPicture", prize, null, new Vector2(-262, 4), new Vector2(128, 112));
        // Beside the picture, reading on from it; the bounties' longer captions take two lines.
        wheel.bountyText = SceneKit.Label("BountyText", prize, "", new Vector2(66, 2), new Vector2(500, 124), 44, Palette.Moon);
        wheel.bountyText.Alignment = TextAlign.MiddleLeft;
        prize.SetActive(false);
        wheel.bountyImageObj = prize;
        Text hint = SceneKit.Label("WheelHint", frame, Invitation, new Vector2(0, PrizeY), new Vector2(720, 100), 52);

        wheel.spinButtonObj = kit.Pill("SpinButton", frame, "Spin", new Vector2(0, ActionY), new Vector2(460, 160), wheel.Spin, 66).GameObject;
        // The claim rings its own success sound, so its button adds no click.
        GameObject claim = kit.Pill("ClaimButton", frame, "Claim", new Vector2(0, ActionY), new Vector2(460, 160), wheel.ClaimReward, 66, sound: -1).GameObject;
        claim.SetActive(false);
        wheel.claimButtonObj = claim;
        SceneKit.Label("WheelNote", frame, "Where it stops is your prize", new Vector2(0, -410), new Vector2(700, 60), 34, Palette.Peach);

        GameObject sounds = Ui.Node("WheelSounds", frame, Vector2.Zero, Vector2.Zero);
        wheel.startAndEndSound = sounds.AddComponent(new AudioSource { Volume = 0.6f });
        wheel.SpinSound = sounds.AddComponent(new AudioSource { Clip = Ui.Sound(Content.Sounds.UiSounds.WheelTicks), Volume = 0.5f });

        popup.Root.AddComponent(wheel);
        popup.Root.AddComponent(new PopupOpened { Look = popup.Animator, Opened = wheel.ShowStanding });
        popup.Root.AddComponent(new WheelHint { Hint = hint, Prize = prize, Wheel = wheel });
        menu = popup.Animator;
        return wheel;
    }

    /// <summary>
    /// The window: a clipped row where the three strips of three tiles lie end to end, the order of
    /// prize ids from left to right, strip 1 at the far left, then strip 2, then strip 0 around
    /// the middle, so prize 1 stands in the middle slot at first.
    /// </summary>
    private static void BuildWindow(GameObject frame, Bounty wheel)
    {
        GameObject plate = Ui.Node("WheelWindow", frame, new Vector2(0, WindowY), new Vector2(660, 260));
        plate.AddComponent(new Image { Sprite = WheelArt.Window, RaycastTarget = false });
        // As wide as three tiles: the strips always cover it, however far they have run.
        GameObject window = Ui.Node("WheelTiles", plate, Vector2.Zero, new Vector2(3f * TileSpacing, 210));
        window.AddComponent(new RectMask());
        wheel.blocksContainer = window.Transform;

        float[] stripX = [0f, -2f * Bounty.StripWidth, -Bounty.StripWidth];
        for (int s = 0; s < 3; s++)
        {
            GameObject strip = Ui.Node("Strip" + s, window, new Vector2(stripX[s], 0), new Vector2(Bounty.StripWidth, 180));
            wheel.blocksTransforms[s] = strip.Transform;
        }
        for (int i = 0; i < Bounty.PrizeCount; i++)
        {
            float x = stripX[i / 3] + (i % 3 - 1) * TileSpacing;
            GameObject tile = Ui.Node("Prize" + i, window, new Vector2(x, 0), new Vector2(TileWidth, 180));
            tile.AddComponent(new Image { Sprite = WheelArt.CardFor(i), RaycastTarget = false });
            SceneKit.Picture("Picture", tile, WheelArt.Prizes[i], new Vector2(0, 18), new Vector2(140, 122));
            Text label = SceneKit.Label("Label", tile, TileLabels[i], new Vector2(0, -58), new Vector2(150, 52), 44, Palette.Night);
            label.Shadow = null;
            wheel.blocksItems[i] = tile.Transform;
        }

        Shade("ShadeLeft", plate, -1f);
        Shade("ShadeRight", plate, 1f);
        SceneKit.Picture("Marker", plate, WheelArt.Marker, Vector2.Zero, new Vector2(206, 204));
        SceneKit.Picture("PointerTop", plate, WheelArt.Pointer, new Vector2(0, 124), new Vector2(84, 66));
        Image bottom = SceneKit.Picture("PointerBottom", plate, WheelArt.Pointer, new Vector2(0, -124), new Vector2(84, 66));
        bottom.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
    }

    /// <summary>Night gathering at one end of the window; the right one is the left one mirrored.</summary>
    private static void Shade(string name, GameObject plate, float side)
    {
        Image shade = SceneKit.Picture(name, plate, WheelArt.EdgeShade, new Vector2(side * (1.5f * TileSpacing - 35f), 0), new Vector2(70, 200));
        shade.PreserveAspect = false;
        shade.Transform.LocalScale = new Vector3(-side, 1f, 1f);
    }
}

/// <summary>
/// Fills the space under the window while no prize is on display: the invitation to spin while
/// the wheel stands, a quiet line while it runs.
/// </summary>
internal sealed class WheelHint : Component
{
    public Text? Hint;
    public GameObject? Prize;
    public Bounty? Wheel;

    protected override void Update()
    {
        if (Hint is null || Prize is null || Wheel is null)
        {
            return;
        }
        Hint.GameObject.SetActive(!Prize.ActiveSelf);
        // The same two texts each time: setting one already shown changes nothing.
        Hint.Value = Wheel.Standing ? WheelKit.Invitation : WheelKit.Running;
    }
}
