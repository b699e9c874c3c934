using Mossling.Engine;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The sleep timer's countdown and its two small displays. Once started it carries the tag
/// "Timer" and outlives scene loads, so menus of later scenes find it; when the remaining time
/// reaches zero the application quits (quitting ends the sound too).
/// </summary>
public sealed class Timer : Component
{
    public const string TagName = "Timer";
    public const string CountTimeCall = "CountTime";

    /// <summary>The count-up clock display.</summary>
    public GameObject? temporizador;

    /// <summary>The remaining-time display.</summary>
    public GameObject? timeObj;

    public Text? timeScreenText;
    public int timeToCount;
    public bool activated;
    public bool temporizadorActive;

    private Action? countTime;
    private NightEnd? nightEnd;

    /// <summary>Scaled seconds to the next tick, kept beside the timed call so the fade can ramp between ticks.</summary>
    private float tickIn;
    private Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Whether this is the timer later scenes find (started at least once this run).</summary>
    public bool IsSurviving => GameObject.Tag == TagName;

    /// <summary>Seconds until the countdown closes the game (the last tick), to the frame.</summary>
    public float SecondsToEnd => timeToCount <= 0 ? 0f : MathF.Max(0f, tickIn) + (timeToCount - 1);

    protected override void Awake()
    {
        // Subscribed on waking, so the load of this timer's own scene is heard as well as later ones.
        sceneLoaded = OnSceneLoaded;
        Engine.Scenes.SceneLoaded += sceneLoaded;
        nightEnd = NightEnd.For(Engine);
    }

    protected override void Update()
    {
        if (activated)
        {
            tickIn -= Time.DeltaTime;
        }
    }

    protected override void OnDestroy()
    {
        if (sceneLoaded is not null)
        {
            Engine.Scenes.SceneLoaded -= sceneLoaded;
        }
    }

    /// <summary>
    /// Counts <paramref name="seconds"/> down, one tick 0.1 s from now and then every second. A
    /// running countdown only takes the new time. Zero or less is refused: it would never end.
    /// </summary>
    public void StartTimer(int seconds)
    {
        if (seconds <= 0)
        {
            Log("Sleep timer not started: " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s would never end; the game plays on");
            return;
        }
        timeToCount = seconds;
        // The moment the countdown starts, to hold its end ("Termina") against.
        Log((activated ? "Sleep timer set again: " : "Sleep timer started: ") + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s to go");
        if (timeScreenText is not null)
        {
            timeScreenText.Value = SleepTimeFormat.Format(seconds);
        }
        if (!activated)
        {
            countTime ??= CountTime;
            InvokeRepeating(CountTimeCall, countTime, 0.1f, 1f);
            tickIn = 0.1f;
        }
        activated = true;
        GameObject.Tag = TagName;
        GameObject.DontDestroyOnLoad(GameObject);
        if (nightEnd is not null)
        {
            nightEnd.Counting = this;
        }
    }

    /// <summary>Cancels the countdown; the timer stays tagged and surviving.</summary>
    public void StopTimer()
    {
        CancelInvoke();
        activated = false;
    }

    /// <summary>Hides both displays.</summary>
    public void Desactivate()
    {
        temporizador?.SetActive(false);
        timeObj?.SetActive(false);
    }

    /// <summary>
    /// Shows the displays again after <see cref="Desactivate"/>: each one that has something to
    /// show (the countdown while it runs, the count-up clock while it is wanted), so a pill never
    /// reads a stale time.
    /// </summary>
    public void Reactivate()
    {
        temporizador?.SetActive(temporizadorActive);
        timeObj?.SetActive(activated);
    }

    /// <summary>
    /// Wants the count-up display and keeps the timer across scene loads. It is tagged too, so the
    /// menus of later scenes find this timer rather than starting a second clock beside it.
    /// </summary>
    public void StartTemporizador()
    {
        temporizadorActive = true;
        GameObject.Tag = TagName;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public void StopTemporizador() => temporizadorActive = false;

    /// <summary>The menu's count-up switch turned on: the clock shows and counts.</summary>
    public void ShowCountUp()
    {
        StartTemporizador();
        temporizador?.SetActive(true);
        temporizador?.GetComponent<Temporizador>()?.ActivarTemporizador();
    }

    /// <summary>The menu's count-up switch turned off: the clock stops and hides.</summary>
    public void HideCountUp()
    {
        temporizador?.GetComponent<Temporizador>()?.PausarTemporizador();
        StopTemporizador();
        temporizador?.SetActive(false);
    }

    /// <summary>The count-up clock back to 0:0:0; it goes on counting if it was.</summary>
    public void ResetCountUp() => temporizador?.GetComponent<Temporizador>()?.ReiniciarTemporizador();

    private void CountTime()
    {
        timeToCount--;
        tickIn = 1f;
        if (timeScreenText is not null)
        {
            SleepTimeFormat.Write(timeScreenText, timeToCount);
        }
        if (timeToCount == 0)
        {
            Log("Termina");
            CancelInvoke();
            Engine.Application.Quit();
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Log("Loaaddded");
        if (scene.Name != SceneNames.AnimalScene)
        {
            Desactivate();
            return;
        }
        // A scene's own idle timer must not take the place of the one still counting from before.
        if (FindUi(scene) is UIAnimalManager ui && (IsSurviving || ui.timerUI is not { IsSurviving: true }))
        {
            ui.timerUI = this;
        }
        timeObj?.SetActive(activated);
        temporizador?.SetActive(temporizadorActive);
    }

    private static UIAnimalManager? FindUi(Scene scene)
    {
        foreach (GameObject root in scene.RootObjects)
        {
            if (root.GetComponentInChildren<UIAnimalManager>(includeInactive: true) is UIAnimalManager ui)
            {
                return ui;
            }
        }
        return null;
    }
}
