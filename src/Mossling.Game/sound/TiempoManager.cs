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
            ComenzarTimerButton?.GameObject.SetActive(false);
            BotonDetener?.SetActive(true);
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

    /// <summary>The without-timer button: a countdown already running goes on.</summary>
    public void SinTimer()
    {
        if (ComenzarTimerButton is not null)
        {
            ComenzarTimerButton.Interactable = false;
        }
        TimeObj?.SetActive(false);
    }

    public void DimMode() => DimModeScreen?.SetBool(DimModeFlag, true);

    public void NoDimMode() => DimModeScreen?.SetBool(DimModeFlag, false);
}
