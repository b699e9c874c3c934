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
/// display that outlives scene loads, the menu's controls and the dimming veil.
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
        canvas.AddComponent(new PairRow { First = remaining.RectTransform, Second = countUp.RectTransform, Centre = DisplayPosition, Half = 160f });
        return canvas.AddComponent(new Timer { timeObj = remaining, timeScreenText = remainingText, temporizador = countUp });
    }

    /// <summary>
    /// Fills a popup's frame with the timer menu and returns its manager, on an object of its own
    /// that is always active, so the menu's start-up runs with the scene.
    /// </summary>
    public static TiempoManager Menu(GameObject frame, Timer timer, Animator dim, SceneKit kit)
    {
        var manager = new GameObject("TiempoManager").AddComponent(new TiempoManager { timerScript = timer, TimeObj = timer.timeObj, DimModeScreen = dim });

        // Clear of the title's ribbon, which hangs down to about y 330.
        SceneKit.Label("Caption", frame, "Sweet dreams in", new Vector2(0, 298), new Vector2(720, 54), 40);
        Text time = SceneKit.Label("TiempoText", frame, SleepTimeFormat.Format((int)DefaultSeconds), new Vector2(0, 232), new Vector2(720, 100), 96, Palette.Moon);
        SceneKit.Label("Units", frame, "hours : minutes : seconds", new Vector2(0, 170), new Vector2(720, 40), 30, Palette.Peach);

        Slider slider = SceneKit.Slider("SegundosSlider", frame, new Vector2(0, 100), 460f);
        slider.MinValue = MinSeconds;
        slider.MaxValue = MaxSeconds;
        slider.SetValueWithoutNotify(DefaultSeconds);
        slider.OnValueChanged.AddListener(_ => manager.CambioMinutos());
        Round(kit, "Less", frame, "-", new Vector2(-330, 100), () => slider.Value = Step(slider.Value, -1));
        Round(kit, "More", frame, "+", new Vector2(330, 100), () => slider.Value = Step(slider.Value, +1));

        var wide = new Vector2(340, 116);
        var narrow = new Vector2(340, 100);
        Button start = kit.Pill("StartTimer", frame, "Start", new Vector2(-190, -10), wide, manager.ComenzarTimer);
        Button stop = kit.Pill("StopTimer", frame, "Stop", new Vector2(190, -10), wide, manager.DetenerTiempo, sound: SceneKit.BackSound);
        frame.AddComponent(new PairRow { First = start.GameObject.RectTransform, Second = stop.GameObject.RectTransform, Centre = new Vector2(0, -10), Half = 190f });
        kit.Pill("NoTimer", frame, "No timer", new Vector2(-190, -134), narrow, manager.SinTimer, fontSize: 46);
        Button dimOn = kit.Pill("DimOn", frame, "Dim screen", new Vector2(190, -134), narrow, manager.DimMode, fontSize: 46);
        Button dimOff = kit.Pill("DimOff", frame, "Brighten", new Vector2(190, -134), narrow, manager.NoDimMode, fontSize: 46);
        // One switch: each face hands over to the other.
        dimOn.OnClick.AddListener(() => { dimOn.GameObject.SetActive(false); dimOff.GameObject.SetActive(true); });
        dimOff.OnClick.AddListener(() => { dimOff.GameObject.SetActive(false); dimOn.GameObject.SetActive(true); });
        dimOff.GameObject.SetActive(false);
        CountUpRow(kit, frame, manager, -300);
        SceneKit.Label("Hint", frame, "When the time is up, the game closes.", new Vector2(0, -400), new Vector2(720, 44), 32, Palette.Peach);
        NightEndRows(kit, frame, -476);
        GrowDown(frame, NightEndRoom);

        manager.SegundosSlider = slider;
        manager.TiempoText = time;
        manager.ComenzarTimerButton = start;
        manager.BotonDetener = stop.GameObject;
        return manager;
    }

    /// <summary>
    /// The stopwatch (the count-up clock) under its own heading: a switch that shows it beside the
    /// remaining time and starts it, and a reset to 0:0:0. Both act on the timer the menu has in
    /// use, which after the menu's start-up may be one surviving from an earlier scene.
    /// </summary>
    private static void CountUpRow(SceneKit kit, GameObject frame, TiempoManager manager, float y)
    {
        SceneKit.Label("StopwatchCaption", frame, "Stopwatch", new Vector2(0, y + 76), new Vector2(720, 44), 36, Palette.Peach);
        var size = new Vector2(340, 96);
        Button show = kit.Pill("CountUpOn", frame, "Show", new Vector2(-190, y), size, () => manager.timerScript?.ShowCountUp(), fontSize: 46);
        Button hide = kit.Pill("CountUpOff", frame, "Hide", new Vector2(-190, y), size, () => manager.timerScript?.HideCountUp(), fontSize: 46);
        kit.Pill("CountUpReset", frame, "Reset", new Vector2(190, y), size, () => manager.timerScript?.ResetCountUp(), fontSize: 46);
        // The switch's face follows the clock, also when the menu opens over a surviving timer.
        var face = frame.AddComponent(new CountUpFace { Manager = manager, Show = show.GameObject, Hide = hide.GameObject });
        show.OnClick.AddListener(face.Refresh);
        hide.OnClick.AddListener(face.Refresh);
        hide.GameObject.SetActive(false);
    }

    /// <summary>The frame's added height below the hint, for the gentle-end rows.</summary>
    private const float NightEndRoom = 250f;

    /// <summary>
    /// The gentle end to the night: how long the sound fades before the close, and the ceiling on
    /// the volume, each a row of three choices with the one in force lit.
    /// </summary>
    private static void NightEndRows(SceneKit kit, GameObject frame, float y)
    {
        GameObject line = Ui.Node("NightEndLine", frame, new Vector2(0, y + 28), new Vector2(680, 3));
        line.AddComponent(new Image { Color = Palette.Peach.WithAlpha(0.35f), RaycastTarget = false });
        var face = frame.AddComponent(new NightEndFace());
        face.Fade = ChoiceRow(kit, frame, "Fade", "Fade out", ["Off", "1 min", "5 min"], NightEnd.FadeChoices, y - 36, m => face.Night.SetFade(m), face);
        face.Limit = ChoiceRow(kit, frame, "Limit", "Volume limit", ["Off", "75 %", "50 %"], NightEnd.LimitChoices, y - 136, p => face.Night.SetLimit(p), face);
    }

    private static Button[] ChoiceRow(SceneKit kit, GameObject frame, string name, string caption, string[] labels, int[] values, float y, Action<int> choose, NightEndFace face)
    {
        SceneKit.Label(name + "Caption", frame, caption, new Vector2(-236, y), new Vector2(260, 60), 36, Palette.Peach);
        var buttons = new Button[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            int value = values[i];
            string id = i == 0 ? "Off" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            buttons[i] = kit.Pill(name + id, frame, labels[i], new Vector2(-26 + i * 148, y), new Vector2(140, 84), () => { choose(value); face.Refresh(); }, fontSize: 36);
        }
        return buttons;
    }

    /// <summary>
    /// Makes room at the bottom of a popup's frame: the frame grows downwards and everything in
    /// it moves up by half, so what was built stays where it stood on the stage.
    /// </summary>
    private static void GrowDown(GameObject frame, float extra)
    {
        RectTransform rect = frame.RectTransform;
        rect.SizeDelta += new Vector2(0, extra);
        rect.AnchoredPosition -= new Vector2(0, extra / 2f);
        foreach (Transform child in frame.Transform.Children)
        {
            if (child is RectTransform inner)
            {
                inner.AnchoredPosition += new Vector2(0, extra / 2f);
            }
        }
        // Rows that place their own controls each frame move with the rest.
        foreach (PairRow row in frame.GetComponents<PairRow>())
        {
            row.Centre += new Vector2(0, extra / 2f);
        }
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

    private static Button Round(SceneKit kit, string name, GameObject parent, string sign, Vector2 position, Action onClick)
    {
        GameObject go = Ui.Node(name, parent, position, new Vector2(104, 104));
        go.AddComponent(new Image { Sprite = Ui.Art("UI/button-round"), PreserveAspect = true });
        SceneKit.Label(name + "Label", go, sign, new Vector2(0, 6), new Vector2(96, 96), 76);
        return kit.Wire(go, onClick);
    }

    private static GameObject Pill(string name, GameObject canvas, Vector2 position, Sprite iconArt)
    {
        GameObject go = Ui.Node(name, canvas, position, new Vector2(300, 96));
        go.AddComponent(new Image { Sprite = DisplayBack, RaycastTarget = false });
        GameObject icon = Ui.Node("Icon", go, new Vector2(-104, 0), new Vector2(70, 70));
        icon.AddComponent(new Image { Sprite = iconArt, PreserveAspect = true, RaycastTarget = false });
        return go;
    }

    private static Text PillText(string name, GameObject pill)
    {
        // A long night's time stays on one line, a little smaller.
        Text text = SceneKit.Label(name, pill, SleepTimeFormat.Format(0), new Vector2(34, 2), new Vector2(210, 80), 52, Palette.Moon);
        text.Wrap = false;
        return text;
    }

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

    private static Sprite Svg(string key, int width, int height, string body) => ArtLibrary.Inline(key, width, height, body);

    /// <summary>
    /// Two controls centred on one place: one alone stands in the middle, two stand side by side,
    /// so a row never shows a gap where a hidden one would be.
    /// </summary>
    private sealed class PairRow : Component
    {
        public RectTransform? First;
        public RectTransform? Second;
        public Vector2 Centre;
        public float Half;

        protected override void LateUpdate()
        {
            if (First is null || Second is null)
            {
                return;
            }
            bool both = First.GameObject.ActiveSelf && Second.GameObject.ActiveSelf;
            First.AnchoredPosition = Centre + new Vector2(both ? -Half : 0f, 0f);
            Second.AnchoredPosition = Centre + new Vector2(both ? Half : 0f, 0f);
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

    /// <summary>Lights the choice in force in each gentle-end row and dims the others; read afresh whenever the menu shows.</summary>
    private sealed class NightEndFace : Component
    {
        private static readonly Color Unchosen = new(0.5f, 0.55f, 0.72f, 0.8f);

        public Button[] Fade = [];
        public Button[] Limit = [];

        public NightEnd Night => NightEnd.For(Engine);

        protected override void OnEnable() => Refresh();

        public void Refresh()
        {
            NightEnd night = Night;
            Light(Fade, NightEnd.FadeChoices, night.FadeMinutes);
            Light(Limit, NightEnd.LimitChoices, night.LimitPercent);
        }

        private static void Light(Button[] buttons, int[] values, int chosen)
        {
            for (int i = 0; i < buttons.Length; i++)
            {
                if (buttons[i].GetComponent<Image>() is Image image)
                {
                    image.Color = values[i] == chosen ? Color.White : Unchosen;
                }
            }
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
