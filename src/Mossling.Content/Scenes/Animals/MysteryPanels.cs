using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The two popups of a creature's coming: the window a tap on a waiting food opens (who is
/// coming, how long until it comes, and the button that brings it now), and the reveal when it
/// has come.
/// </summary>
public static class MysteryPanels
{
    public const string SpeedUpLabel = "Bring now";
    public const string WaitLine = "A new friend is on the way";

    /// <summary>Who is coming: the silhouette, the countdown to its arrival and the speed-up with its price.</summary>
    public static MysteryCreature Window(GameObject canvas, SceneKit kit, UIAnimalManager ui)
    {
        Popup popup = kit.Popup("MysteryCreature", canvas, "Who is coming?", ui.CloseMysteryCreature, deactivateWhenHidden: true);
        GameObject frame = popup.Frame;
        Image glow = SceneKit.Picture("Glow", frame, Ui.Art("Hub/new-friend"), new Vector2(0, 150), new Vector2(600, 600));
        glow.Color = Color.White.WithAlpha(0.45f);
        Image silhouette = SceneKit.Picture("Silhouette", frame, null, new Vector2(0, 145), new Vector2(400, 400));
        SceneKit.Label("OnTheWay", frame, WaitLine, new Vector2(0, -92), new Vector2(760, 64), 44);

        GameObject clock = Ui.Node("Countdown", frame, new Vector2(0, -190), new Vector2(470, 118));
        clock.AddComponent(new Image { Sprite = CountdownBack, RaycastTarget = false });
        SceneKit.Picture("Moon", clock, Moon, new Vector2(-168, 2), new Vector2(78, 78));
        Text time = SceneKit.Label("TimeText", clock, "", new Vector2(36, 2), new Vector2(330, 100), 82, Palette.Moon);
        time.Wrap = false;

        var window = new MysteryCreature { animalImg = silhouette, timeText = time, anim = popup.Animator, soundUI = kit.Sounds };
        GameObject speedUp = Ui.Node("SpeedUp", frame, new Vector2(0, -345), new Vector2(600, 136));
        speedUp.AddComponent(new Image { Sprite = Ui.Art("UI/button") });
        SceneKit.Label("SpeedUpLabel", speedUp, SpeedUpLabel, new Vector2(-92, 4), new Vector2(330, 100), 56);
        window.gem = SceneKit.Picture("Gem", speedUp, Ui.Art("UI/gem"), new Vector2(138, 4), new Vector2(76, 76));
        window.costText = SceneKit.Label("CostText", speedUp, "0", new Vector2(212, 4), new Vector2(130, 90), 58);
        kit.Wire(speedUp, window.SpeedUp);

        return popup.Root.AddComponent(window);
    }

    /// <summary>The inside of the reveal's panel, from its ribbon's lower edge down to its rim's inner line (the frame art's ribbon ends 128 of its 1000 px down).</summary>
    private static readonly (Vector2 Center, Vector2 Size) RaysWindow = (new Vector2(0, -38), new Vector2(796, 786));

    /// <summary>
    /// The reveal: a ray burst turning behind the creature, and its name beneath. It also finishes
    /// the window's wiring, since the window's arrival opens it through the fade.
    /// </summary>
    public static BFDController Reveal(GameObject canvas, SceneKit kit, Animator fade, MysteryCreature window, out GameObject[] ribbonButtons)
    {
        GameObject root = Ui.FullScreen("NewCreature", canvas);
        GameObject veil = Ui.Node("Veil", root, Vector2.Zero, new Vector2(1500, 2600));
        veil.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.7f) });
        CanvasGroup group = root.AddComponent(new CanvasGroup());

        GameObject frame = Ui.Node("Frame", root, new Vector2(0, -20), SceneKit.FrameSize);
        frame.AddComponent(new Image { Sprite = SceneKit.Art("popup-frame", "UI/panel") });
        Text title = SceneKit.Label("Title", frame, "Hooray!", new Vector2(0, 408), new Vector2(540, 96), 58, Palette.Night);
        title.Shadow = null;
        // The burst turns behind the creature in a window clipped to the panel below its ribbon: its
        // rays reach higher than the ribbon's lower edge and would otherwise lie over the ribbon and its words.
        GameObject raysWindow = Ui.Node("RaysWindow", frame, RaysWindow.Center, RaysWindow.Size);
        raysWindow.AddComponent(new RectMask());
        Image rays = SceneKit.Picture("Rays", raysWindow, Ui.Art("Hub/new-friend"), new Vector2(0, 110) - RaysWindow.Center, new Vector2(760, 760));
        Image silhouette = SceneKit.Picture("LockAnimal", frame, null, new Vector2(0, 110), new Vector2(520, 520));
        Image picture = SceneKit.Picture("UnlockAnimal", frame, null, new Vector2(0, 110), new Vector2(520, 520));
        Text name = SceneKit.Label("AnimalName", frame, BFDController.Heading, new Vector2(0, -282), new Vector2(780, 200), 74, Palette.Moon);

        var reveal = new BFDController
        {
            unlockAnimal = picture,
            lockAnimal = silhouette,
            rays = rays.Transform,
            fade = fade,
            animalNameText = name,
        };
        Button close = kit.CloseButton(frame, reveal.CloseBFD);
        // On the ribbon's other end: a picture of the new friend to keep.
        Button share = kit.Icon("RevealShareButton", frame, ShareKit.Icon, new Vector2(-380, 390), 116, () => Wisp.Share?.TakeFullScreenshoot());
        ribbonButtons = [share.GameObject, close.GameObject];
        PopupStack.Register(canvas, root, close);
        root.AddComponent(new RevealLook { Group = group, Panel = frame.Transform, Silhouette = silhouette, Picture = picture });
        root.AddComponent(reveal);
        root.SetActive(false);

        window.BFD = reveal;
        window.fade = fade;
        return reveal;
    }

    /// <summary>The countdown's night pill, with a moonlit rim.</summary>
    private static Sprite CountdownBack { get; } = ArtLibrary.Inline("Scene/generated/countdown", 470, 118,
        "<rect x='4' y='10' width='462' height='104' rx='52' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='4' y='4' width='462' height='104' rx='52' fill='#272a5c' fill-opacity='0.92'/>" +
        "<rect x='7' y='7' width='456' height='98' rx='49' fill='none' stroke='#ffe7a3' stroke-opacity='0.7' stroke-width='5'/>");

    /// <summary>A sleepy crescent moon, for the time still to wait.</summary>
    private static Sprite Moon { get; } = ArtLibrary.Inline("Scene/generated/countdown-moon", 80, 80,
        "<circle cx='40' cy='40' r='36' fill='#ffe7a3' opacity='0.18'/>" +
        "<path d='M48 10 A30 30 0 1 0 70 52 A24 24 0 1 1 48 10 Z' fill='#ffe7a3'/>" +
        "<circle cx='22' cy='28' r='3' fill='#fff6e6'/><circle cx='62' cy='20' r='2.5' fill='#fff6e6'/>");
}
