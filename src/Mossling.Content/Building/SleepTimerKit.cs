using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;
using Timer = Mossling.Game.Timer;

namespace Mossling.Content.Building;

/// <summary>
/// The sleep timer's parts, alike in the hub and the animal scene: the small remaining-time
/// display that outlives scene loads, the menu's controls, the dimming veil, and the sliders and
/// pills the sound menu shares.
/// </summary>
public static class SleepTimerKit
{
    /// <summary>Durations offered: one minute to two hours, in five-minute steps on the buttons.</summary>
    public const float MinSeconds = 60f;
    public const float MaxSeconds = 7200f;
    public const float DefaultSeconds = 1800f;
    public const float StepSeconds = 300f;

    /// <summary>Above a scene's main controls and below its popups, in the hub and the animal scene alike.</summary>
    public const int DisplayOrder = 8;

    /// <summary>How dark the dimming veil gets: the stage stays faintly visible.</summary>
    public const float DimAlpha = 0.62f;

    private const int ClickSound = 1;
    private const int BackSound = 2;

    /// <summary>
    /// Where the remaining time shows, the same in every scene: low on the stage, above the animal
    /// scene's bottom row and below the hub's menu bar, so a timer carried between them stays put.
    /// </summary>
    public static readonly Vector2 DisplayPosition = new(0, -640);

    /// <summary>
    /// The timer on a canvas of its own (a root, so it can outlive scene loads), with the
    /// remaining-time pill and the count-up pill, both hidden; side by side when both show.
    /// </summary>
    public static Timer Display(string name)
    {
        GameObject canvas = Ui.Canvas(name, DisplayOrder);
        GameObject remaining = Pill("TimeObj", canvas, DisplayPosition, Moon);
        Text remainingText = PillText("TimeScreenText", remaining);
        GameObject countUp = Pill("TemporizadorObj", canvas, DisplayPosition, Star);
        Text countUpText = PillText("TemporizadorText", countUp);
        countUp.AddComponent(new Temporizador { TemporizadorText = countUpText });
        remaining.SetActive(false);
        countUp.SetActive(false);
        canvas.AddComponent(new DisplayRow { Remaining = remaining.RectTransform, CountUp = countUp.RectTransform });
        return canvas.AddComponent(new Timer { timeObj = remaining, timeScreenText = remainingText, temporizador = countUp });
    }

    /// <summary>
    /// Fills a popup's frame with the timer menu and returns its manager, on an object of its own
    /// that is always active, so the menu's start-up runs with the scene.
    /// </summary>
    public static TiempoManager Menu(GameObject frame, Timer timer, Animator dim, SoundUIManager sounds)
    {
        var manager = new GameObject("TiempoManager").AddComponent(new TiempoManager { timerScript = timer, TimeObj = timer.timeObj, DimModeScreen = dim });

        Label("Caption", frame, "Sweet dreams in", new Vector2(0, 322), new Vector2(720, 60), 44, Palette.Cream);
        Text time = Label("TiempoText", frame, SleepTimeFormat.Format((int)DefaultSeconds), new Vector2(0, 232), new Vector2(720, 120), 110, Palette.Moon);
        Label("Units", frame, "hours : minutes : seconds", new Vector2(0, 156), new Vector2(720, 46), 34, Palette.Peach);

        Slider slider = Slider("SegundosSlider", frame, new Vector2(0, 70), 460f);
        slider.MinValue = MinSeconds;
        slider.MaxValue = MaxSeconds;
        slider.SetValueWithoutNotify(DefaultSeconds);
        slider.OnValueChanged.AddListener(_ => manager.CambioMinutos());
        Round("Less", frame, "-", new Vector2(-330, 70), sounds, () => slider.Value = Step(slider.Value, -1));
        Round("More", frame, "+", new Vector2(330, 70), sounds, () => slider.Value = Step(slider.Value, +1));

        Button start = PillButton("StartTimer", frame, "Start", new Vector2(-200, -62), new Vector2(360, 130), sounds, manager.ComenzarTimer);
        Button stop = PillButton("StopTimer", frame, "Stop", new Vector2(200, -62), new Vector2(360, 130), sounds, manager.DetenerTiempo, sound: BackSound);
        PillButton("NoTimer", frame, "No timer", new Vector2(-200, -198), new Vector2(360, 116), sounds, manager.SinTimer, fontSize: 48);
        Button dimOn = PillButton("DimOn", frame, "Dim screen", new Vector2(200, -198), new Vector2(360, 116), sounds, manager.DimMode, fontSize: 48);
        Button dimOff = PillButton("DimOff", frame, "Brighten", new Vector2(200, -198), new Vector2(360, 116), sounds, manager.NoDimMode, fontSize: 48);
        // One switch: each face hands over to the other.
        dimOn.OnClick.AddListener(() => { dimOn.GameObject.SetActive(false); dimOff.GameObject.SetActive(true); });
        dimOff.OnClick.AddListener(() => { dimOff.GameObject.SetActive(false); dimOn.GameObject.SetActive(true); });
        dimOff.GameObject.SetActive(false);
        CountUpRow(frame, manager, sounds, -328);
        Label("Hint", frame, "The game closes when the time is up.", new Vector2(0, -432), new Vector2(760, 56), 32, Palette.Cream);

        manager.SegundosSlider = slider;
        manager.TiempoText = time;
        manager.ComenzarTimerButton = start;
        manager.BotonDetener = stop.GameObject;
        return manager;
    }

    /// <summary>
    /// The count-up clock's controls: a switch that shows the clock under the remaining time and
    /// starts it, and a button that sets it back to 0:0:0. Both act on the timer the menu has in
    /// use, which after the menu's start-up may be one surviving from an earlier scene.
    /// </summary>
    private static void CountUpRow(GameObject frame, TiempoManager manager, SoundUIManager sounds, float y)
    {
        Button show = PillButton("CountUpOn", frame, "Count up", new Vector2(-200, y), new Vector2(360, 116), sounds, () => manager.timerScript?.ShowCountUp(), fontSize: 48);
        Button hide = PillButton("CountUpOff", frame, "Hide count", new Vector2(-200, y), new Vector2(360, 116), sounds, () => manager.timerScript?.HideCountUp(), fontSize: 48);
        PillButton("CountUpReset", frame, "Count from 0", new Vector2(200, y), new Vector2(360, 116), sounds, () => manager.timerScript?.ResetCountUp(), fontSize: 44);
        // The switch's face follows the clock, also when the menu opens over a surviving timer.
        var face = frame.AddComponent(new CountUpFace { Manager = manager, Show = show.GameObject, Hide = hide.GameObject });
        show.OnClick.AddListener(face.Refresh);
        hide.OnClick.AddListener(face.Refresh);
        hide.GameObject.SetActive(false);
    }

    /// <summary>The next five-minute mark up or down, kept within the offered range.</summary>
    public static float Step(float seconds, int direction)
    {
        float marks = direction > 0 ? MathF.Floor(seconds / StepSeconds) + 1f : MathF.Ceiling(seconds / StepSeconds) - 1f;
        return Math.Clamp(marks * StepSeconds, MinSeconds, MaxSeconds);
    }

    /// <summary>A full-stage veil on its own canvas, darkened while the animator's "DimMode" is true; presses go through it.</summary>
    public static Animator DimVeil(int sortingOrder)
    {
        GameObject canvas = Ui.Canvas("DimCanvas", sortingOrder);
        GameObject veil = Ui.Node("DimModeScreen", canvas, Vector2.Zero, new Vector2(1500, 2600));
        veil.AddComponent(new Image { Color = Palette.Night.WithAlpha(0f), RaycastTarget = false });
        return veil.AddComponent(new Animator { Look = new DimLook() });
    }

    /// <summary>A horizontal slider: a rounded track, a moonlit fill and a round handle.</summary>
    public static Slider Slider(string name, GameObject parent, Vector2 position, float width)
    {
        const float height = 84f;
        const float trackHeight = 26f;
        GameObject go = Ui.Node(name, parent, position, new Vector2(width, height));
        // Clear but hit-testable, so the whole strip takes the finger.
        go.AddComponent(new Image { Color = Color.White.WithAlpha(0f) });
        GameObject track = Ui.Node("Track", go, Vector2.Zero, new Vector2(width + 12f, trackHeight + 12f));
        track.AddComponent(new Image { Sprite = Track((int)width + 12, (int)trackHeight + 12), RaycastTarget = false });
        GameObject fillArea = Ui.Node("FillArea", go, Vector2.Zero, new Vector2(width, trackHeight));
        GameObject fill = Ui.FullScreen("Fill", fillArea);
        fill.AddComponent(new Image { Color = Palette.Moon, RaycastTarget = false });
        GameObject handleArea = Ui.FullScreen("HandleArea", go);
        GameObject handle = Ui.Node("Handle", handleArea, Vector2.Zero, new Vector2(height, 0f));
        Image knob = handle.AddComponent(new Image { Sprite = Handle, RaycastTarget = false });
        // The handle greys out when the slider is not interactable.
        return go.AddComponent(new Slider { FillRect = fill.RectTransform, HandleRect = handle.RectTransform, TargetGraphic = knob });
    }

    /// <summary>A moss-green pill with a label; it plays the interface click before its action.</summary>
    public static Button PillButton(string name, GameObject parent, string label, Vector2 position, Vector2 size, SoundUIManager sounds, Action onClick, float fontSize = 58, int sound = ClickSound)
    {
        GameObject go = Ui.Node(name, parent, position, size);
        go.AddComponent(new Image { Sprite = Ui.Art("UI/button") });
        Label(name + "Label", go, label, new Vector2(0, 4), new Vector2(size.X - 40, size.Y - 20), fontSize, Palette.Cream);
        return Wire(go, sounds, onClick, sound);
    }

    private static Button Round(string name, GameObject parent, string sign, Vector2 position, SoundUIManager sounds, Action onClick)
    {
        GameObject go = Ui.Node(name, parent, position, new Vector2(112, 112));
        go.AddComponent(new Image { Sprite = Ui.Art("UI/button-round"), PreserveAspect = true });
        Label(name + "Label", go, sign, new Vector2(0, 6), new Vector2(100, 100), 80, Palette.Cream);
        return Wire(go, sounds, onClick, ClickSound);
    }

    private static Button Wire(GameObject go, SoundUIManager sounds, Action onClick, int sound)
    {
        Button button = go.AddComponent(new Button());
        button.OnClick.AddListener(() => sounds.PressSound(sound));
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static GameObject Pill(string name, GameObject canvas, Vector2 position, Sprite iconArt)
    {
        GameObject go = Ui.Node(name, canvas, position, new Vector2(300, 96));
        go.AddComponent(new Image { Sprite = DisplayBack, RaycastTarget = false });
        GameObject icon = Ui.Node("Icon", go, new Vector2(-104, 0), new Vector2(70, 70));
        icon.AddComponent(new Image { Sprite = iconArt, PreserveAspect = true, RaycastTarget = false });
        return go;
    }

    private static Text PillText(string name, GameObject pill) =>
        Label(name, pill, "0:0:0", new Vector2(34, 2), new Vector2(210, 80), 52, Palette.Moon);

    private static Text Label(string name, GameObject parent, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        Text text = Ui.Label(name, parent, value, position, size, fontSize, color);
        text.RaycastTarget = false;
        return text;
    }

    private static Sprite Track(int width, int height) => Svg("Sleep/generated/track-" + width + "x" + height, width, height,
        $"<rect x='1' y='1' width='{width - 2}' height='{height - 2}' rx='{(height - 2) / 2}' fill='#0c0e2a' fill-opacity='0.55' stroke='#fff6e6' stroke-opacity='0.7' stroke-width='3'/>");

    private static readonly Sprite Handle = Svg("Sleep/generated/handle", 84, 84,
        "<circle cx='42' cy='45' r='36' fill='#0c0e2a' opacity='0.3'/>" +
        "<circle cx='42' cy='41' r='35' fill='#fff6e6'/>" +
        "<circle cx='42' cy='41' r='31' fill='none' stroke='#ffc9a8' stroke-width='6'/>");

    private static readonly Sprite DisplayBack = Svg("Sleep/generated/display", 300, 96,
        "<rect x='3' y='7' width='294' height='86' rx='43' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='3' y='3' width='294' height='86' rx='43' fill='#272a5c' fill-opacity='0.92'/>" +
        "<rect x='5.5' y='5.5' width='289' height='81' rx='40.5' fill='none' stroke='#ffe7a3' stroke-opacity='0.7' stroke-width='5'/>");

    private static readonly Sprite Moon = Svg("Sleep/generated/moon", 70, 70,
        "<path d='M44 8 A28 28 0 1 0 62 52 A22 22 0 1 1 44 8 Z' fill='#ffe7a3'/>");

    // The count-up clock's mark: a soft four-pointed star, so it is not read as the countdown.
    private static readonly Sprite Star = Svg("Sleep/generated/star", 70, 70,
        "<path d='M35 6 Q39 31 64 35 Q39 39 35 64 Q31 39 6 35 Q31 31 35 6 Z' fill='#ffe7a3'/>" +
        "<circle cx='56' cy='14' r='4' fill='#ffe7a3' opacity='0.8'/>");

    /// <summary>The sound menu's pause face: two soft bars on the moss-green round button.</summary>
    public static readonly Sprite PauseButton = Svg("Sleep/generated/pause", 200, 200,
        "<circle cx='100' cy='105' r='90' fill='#0c0e2a' opacity='0.25'/>" +
        "<circle cx='100' cy='101.2' r='88.8' fill='#3a6b4c'/>" +
        "<circle cx='100' cy='93.8' r='88.8' fill='#6fae7a'/>" +
        "<ellipse cx='100' cy='42.5' rx='55' ry='22.5' fill='#f4ffe6' opacity='0.35'/>" +
        "<circle cx='100' cy='93.8' r='85.6' fill='none' stroke='#e8f9d0' stroke-opacity='0.55' stroke-width='6.2'/>" +
        "<rect x='66' y='56' width='24' height='80' rx='10' fill='#fff6e6'/>" +
        "<rect x='110' y='56' width='24' height='80' rx='10' fill='#fff6e6'/>");

    private static Sprite Svg(string key, int width, int height, string body) => ArtLibrary.Inline(key, width, height, body);

    /// <summary>The two pills centred on the display's place: one alone in the middle, two side by side.</summary>
    private sealed class DisplayRow : Component
    {
        private const float Half = 160f;

        public RectTransform? Remaining;
        public RectTransform? CountUp;

        protected override void LateUpdate()
        {
            if (Remaining is null || CountUp is null)
            {
                return;
            }
            bool both = Remaining.GameObject.ActiveSelf && CountUp.GameObject.ActiveSelf;
            Remaining.AnchoredPosition = DisplayPosition + new Vector2(both ? -Half : 0f, 0f);
            CountUp.AnchoredPosition = DisplayPosition + new Vector2(both ? Half : 0f, 0f);
        }
    }

    /// <summary>Shows "Count up" while the count-up clock is hidden and "Hide count" while it shows.</summary>
    private sealed class CountUpFace : Component
    {
        public TiempoManager? Manager;
        public GameObject? Show;
        public GameObject? Hide;

        protected override void OnEnable() => Refresh();

        public void Refresh()
        {
            bool counting = Manager?.timerScript is { temporizadorActive: true };
            Show?.SetActive(!counting);
            Hide?.SetActive(counting);
        }
    }

    /// <summary>Eases the veil's alpha towards <see cref="DimAlpha"/> while "DimMode" is true and back to clear; never blocks presses.</summary>
    private sealed class DimLook : AnimatorLook
    {
        private const float Seconds = 1.2f;
        private Image? image;
        private float progress;

        protected override void OnAttach(Animator animator) => image = animator.GetComponent<Image>();

        protected override void Tick(Animator animator, float deltaSeconds)
        {
            float target = animator.GetBool(TiempoManager.DimModeFlag) ? 1f : 0f;
            if (progress == target || image is null)
            {
                return;
            }
            float step = MathF.Max(0f, deltaSeconds) / Seconds;
            progress = target > progress ? MathF.Min(target, progress + step) : MathF.Max(target, progress - step);
            image.Color = image.Color.WithAlpha(DimAlpha * progress);
        }

        protected override void OnCloned(CloneContext context) => image = image is null ? null : context.Remap(image);
    }
}
