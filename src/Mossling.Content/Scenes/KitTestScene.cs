using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Scenes.Animals;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes;

/// <summary>
/// The kit's test scene, for testers: a panel of buttons that each exercise one service of the kit
/// (the calm short, the interstitial card, the offerwall panel, the review prompt) and a board with
/// what came back. It is reached only from the title screen of a --developer start and leads home
/// to the hub. The reminder comes 15 s after its press; the three captures open the share sheet.
/// At the foot, the kit's password request: a field and Claim, which ask the reward service on
/// their own (greyed while none is configured) and pay what it grants.
/// </summary>
public static class KitTestScene
{
    public const string Name = "KitTest";
    public const string DoorName = "KitTestDoor";
    public const string ShareEndNote = "This note hides when a share sheet closes.";

    private static readonly Vector2 ButtonSize = new(440, 130);
    private const float ColumnX = 240f;
    private const float TopRowY = 480f;
    private const float RowStep = 160f;

    public const string PasswordFieldName = "PasswordField";
    public const string PasswordClaimName = "PasswordClaim";

    public static void Build(Scene scene)
    {
        // A record of its own, so what a password grants is paid into the saved progress.
        new GameObject("GameController") { Tag = "GameController" }.AddComponent(new SaveLoad());
        var kit = new SceneKit(SceneKit.InterfaceSounds());
        GameObject canvas = Ui.Canvas("KitTestCanvas", sortingOrder: 0);
        Ui.FullPicture("Background", canvas, "Selection/background");
        Ui.Block("Veil", canvas, Palette.Night.WithAlpha(0.45f)).RaycastTarget = false;
        SceneKit.Label("KitTestTitle", canvas, "Kit test", new Vector2(0, 790), new Vector2(600, 120), 88, Palette.Moon);
        SceneKit.Label("KitTestHint", canvas, "Each button calls one service of the kit.", new Vector2(0, 680), new Vector2(900, 70), 42);

        var test = canvas.AddComponent(new ManagersTest());
        // The buttons fade out of the pictures the panel takes of itself.
        GameObject buttons = Ui.FullScreen("KitTestButtons", canvas);
        CanvasGroup buttonsGroup = buttons.AddComponent(new CanvasGroup());
        (string Name, string Label, Action Press)[] rows =
        [
            ("ShowVideoAd", "Calm short", test.ShowVideoAd),
            ("ShowInterstitial", "Interstitial", test.ShowInterstitial),
            ("ShowOfferwall", "Offerwall", test.ShowOfferwall),
            ("CallRateMePopup", "Review prompt", test.CallRateMePopup),
            ("OnPasswordError", "Password error", test.OnPasswordError),
            ("CallNotification", "Reminder in 15 s", test.CallNotification),
            ("TakeScreenshoot", "Screenshot", test.TakeScreenshoot),
            ("TakePortionShoot", "Part of the screen", test.TakePortionShoot),
            ("TakeSecondCameraShoot", "Second camera", test.TakeSecondCameraShoot),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            var place = new Vector2(i % 2 == 0 ? -ColumnX : ColumnX, TopRowY - RowStep * (i / 2));
            Button button = kit.Pill(rows[i].Name, buttons, rows[i].Label, place, ButtonSize, rows[i].Press, 46);
            if (i == 0)
            {
                test.videoAdButton = button;
            }
        }

        // Hidden by the first share sheet that closes, so a tester sees the end of a share arrive.
        GameObject note = Ui.Node("ShareEndNote", canvas, new Vector2(0, -280), new Vector2(900, 60));
        CanvasGroup noteGroup = note.AddComponent(new CanvasGroup());
        SceneKit.Label("ShareEndNoteText", note, ShareEndNote, Vector2.Zero, new Vector2(900, 60), 36, Palette.Peach);

        GameObject board = Ui.Node("KitTestBoard", canvas, new Vector2(0, -560), new Vector2(900, 420));
        board.AddComponent(new Image { Sprite = Board, RaycastTarget = false });
        SceneKit.Label("BoardTitle", board, "What came back", new Vector2(0, 160), new Vector2(800, 70), 44, Palette.Peach);
        var lines = new Text[ManagersTest.KeptLines];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = SceneKit.Label("BoardLine" + i, board, "", new Vector2(0, 95 - 50 * i), new Vector2(820, 50), 38);
        }
        test.Logged = () =>
        {
            for (int i = 0; i < lines.Length; i++)
            {
                lines[i].Value = i < test.Lines.Count ? test.Lines[i] : "";
            }
        };

        BuildPasswordRequest(kit, canvas, test);

        GameObject popups = Ui.Canvas("KitTestPopups", sortingOrder: 10);
        ReviewPromptCard.Build(kit, popups);

        Animator fade = SceneKit.Fade();
        SceneFader fader = canvas.AddComponent(new SceneFader { Fade = fade });
        Button home = kit.Icon("KitTestHome", canvas, Ui.Art("UI/home"), new Vector2(-440, 790), 130, () => fader.GoTo(SceneNames.Selection), sound: SceneKit.BackSound);
        home.GameObject.AddComponent(new BackKeyPress());

        FlashKit.Add();
        ShareManager share = ShareKit.Build(kit, canvas, BFDTakeScreenshotAndShare.DefaultMessage, [home.GameObject]);
        BFDTakeScreenshotAndShare full = share.mainScreenshot!;
        full.canvasToHide = [buttonsGroup];
        full.toDisableAtEnd = noteGroup;
        // The board alone, as the rectangle picture.
        share.rectTransform = share.GameObject.AddComponent(new BFDTakeScreenshotAndShare { screeenShotArea = board.RectTransform, goToHide = full.goToHide });
        // The second camera sees the world under the panel, nearer, with no interface over it.
        SceneKit.Sprite("WorldFriend", null, Ui.Art("Selection/preview-Panda"), Vector2.Zero, 1f, 0);
        var eye = new GameObject("SecondCamera");
        eye.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera second = eye.AddComponent(new Camera { OrthographicSize = 6f, BackgroundColor = Palette.Night, Enabled = false });
        share.secondCamera = second;
        share.secondCameraBFD = share.GameObject.AddComponent(new BFDTakeScreenshotAndShare { screenshotCamera = second });
    }

    /// <summary>The password field (typed on a keyboard) and its Claim, wired to the panel's listeners.</summary>
    private static void BuildPasswordRequest(SceneKit kit, GameObject canvas, ManagersTest test)
    {
        GameObject box = Ui.Node(PasswordFieldName, canvas, new Vector2(-170, -862), new Vector2(640, 110));
        box.AddComponent(new Image { Sprite = Selection.HubPromoCode.FieldBack, RaycastTarget = false });
        Text shown = SceneKit.Label("PasswordTyped", box, "", new Vector2(0, 2), new Vector2(600, 96), 42, Palette.Moon);
        var field = box.AddComponent(new TextField { Display = shown, Placeholder = "Password", MaxLength = 24 });
        // The request hears its button itself; the pill's own press only sounds.
        Button claim = kit.Pill(PasswordClaimName, canvas, "Claim", new Vector2(330, -862), new Vector2(300, 110), static () => { }, 46);
        claim.Interactable = Tallowfen.Http.HttpPasswordRequest.RewardsURL.Length > 0;
        var request = box.AddComponent(new Tallowfen.Http.HttpPasswordRequest { _acceptButton = claim, _inputField = field });
        field.OnSubmit = request.OnButtonClick;
        request.OnRequestSuccess.AddListener(test.OnPasswordGranted);
        request.OnRequestError.AddListener(test.OnPasswordError);
    }

    /// <summary>
    /// The title screen's way in, only in a --developer start: a quiet pill under Play that fades
    /// the hub out and opens the test scene.
    /// </summary>
    public static void AddDoor(Manager manager, SceneKit kit)
    {
        if (!GameEngine.Current.Application.DeveloperMode || manager.GrupoMainMenuCanvas is not GameObject menu)
        {
            return;
        }
        kit.Pill(DoorName, menu, "Kit test", new Vector2(0, -640), new Vector2(360, 110), () =>
        {
            manager.FadeOut();
            manager.Invoke(Name, () => manager.Engine.Scenes.LoadScene(Name), 0.5f);
        }, 42);
    }

    /// <summary>The board: the counters' night blue with a cream rim, at its own size.</summary>
    private static readonly Sprite Board = ArtLibrary.Inline("Kit/generated/kit-test-board", 900, 420,
        "<rect x='4' y='12' width='892' height='404' rx='48' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='4' y='4' width='892' height='404' rx='48' fill='#272a5c' fill-opacity='0.94'/>" +
        "<rect x='7' y='7' width='886' height='398' rx='45' fill='none' stroke='#fff6e6' stroke-opacity='0.7' stroke-width='5'/>");
}
