using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// A scene's sleep-timer menu: the duration slider, start, stop, without-timer and the
/// screen-dimming switch. A timer started in an earlier scene is found by its tag and used here.
/// </summary>
public sealed class TiempoManager : Component
{
    public const string DimModeFlag = "DimMode";
    private const string OpenFlag = "Activo";

    public Slider? SegundosSlider;
    public Text? TiempoText;

    /// <summary>The duration taken at start, whole seconds.</summary>
    public int ValorSegundosF;

    /// <summary>The stop button; may be absent.</summary>
    public GameObject? BotonDetener;

    public Button? ComenzarTimerButton;
    public Timer? timerScript;
    public GameObject? TimeObj;
    public Animator? DimModeScreen;

    /// <summary>The menu's popup; each time it opens, the menu shows the timer's state and time left.</summary>
    public Animator? Menu;

    private bool wasOpen;
    private bool choosing;
    private int shownLeft = -1;

    protected override void Start()
    {
        // The engine's loop never pauses in the background (hosts keep it running), so only the
        // screen needs asking.
        Engine.Screen.KeepAwake = true;
        TimeObj?.SetActive(false);
        BotonDetener?.SetActive(false);
        if (Engine.FindWithTag(Timer.TagName)?.GetComponent<Timer>() is Timer surviving)
        {
            timerScript = surviving;
            TimeObj = surviving.timeObj;
        }
        ShowState();
    }

    protected override void Update()
    {
        bool open = Menu is not null && Menu.GameObject.ActiveInHierarchy && Menu.GetBool(OpenFlag);
        if (open && !wasOpen)
        {
            choosing = false;
            ShowState();
        }
        wasOpen = open;
        // While open and untouched, the big reading follows the countdown, rebuilt once a second.
        if (open && !choosing && timerScript is { activated: true } timer && timer.timeToCount != shownLeft)
        {
            ShowLeft(timer.timeToCount);
        }
    }

    /// <summary>
    /// Start or Stop as the timer stands: Stop only while a countdown runs (a timer kept for its
    /// count-up clock alone, or one stopped, offers Start), and the time left while it runs.
    /// </summary>
    public void ShowState()
    {
        bool running = timerScript is { activated: true };
        BotonDetener?.SetActive(running);
        ComenzarTimerButton?.GameObject.SetActive(!running || BotonDetener is null);
        if (running)
        {
            ShowLeft(timerScript!.timeToCount);
        }
    }

    /// <summary>The slider's value-changed handler: whole seconds, shown in the time format.</summary>
    public void CambioMinutos()
    {
        if (SegundosSlider is null)
        {
            return;
        }
        float whole = MathF.Floor(SegundosSlider.Value);
        SegundosSlider.SetValueWithoutNotify(whole);
        if (ComenzarTimerButton is not null)
        {
            ComenzarTimerButton.Interactable = true;
        }
        if (TiempoText is not null)
        {
            TiempoText.Value = SleepTimeFormat.Format((int)whole);
        }
        choosing = true;
        shownLeft = -1;
    }

    /// <summary>The start button; a duration under one second is refused, as it would never end.</summary>
    public void ComenzarTimer()
    {
        if (SegundosSlider is null || timerScript is null)
        {
            return;
        }
        ValorSegundosF = (int)MathF.Floor(SegundosSlider.Value);
        if (ValorSegundosF <= 0)
        {
            Log("Sleep timer not started: choose a time first");
            return;
        }
        BotonDetener?.SetActive(true);
        TimeObj?.SetActive(true);
        timerScript.StartTimer(ValorSegundosF);
    }

    /// <summary>The stop button.</summary>
    public void DetenerTiempo()
    {
        TimeObj?.SetActive(false);
        BotonDetener?.SetActive(false);
        ComenzarTimerButton?.GameObject.SetActive(true);
        timerScript?.StopTimer();
        CancelInvoke();
    }

    /// <summary>
    /// The without-timer button: no countdown from here on, so one already running is stopped as
    /// Stop does (the time hidden but still counting would close the game unasked).
    /// </summary>
    public void SinTimer()
    {
        if (timerScript is { activated: true })
        {
            DetenerTiempo();
        }
        if (ComenzarTimerButton is not null)
        {
            ComenzarTimerButton.Interactable = false;
        }
        TimeObj?.SetActive(false);
    }

    private void ShowLeft(int seconds)
    {
        shownLeft = seconds;
        if (TiempoText is not null)
        {
            SleepTimeFormat.Write(TiempoText, seconds);
        }
    }

    public void DimMode() => DimModeScreen?.SetBool(DimModeFlag, true);

    public void NoDimMode() => DimModeScreen?.SetBool(DimModeFlag, false);
}
