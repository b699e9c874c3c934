using System.Collections;
using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The mystery-creature window: the silhouette of the creature a waiting food lures, a live
/// countdown to its arrival, and a button that brings it at once for its price in gems (free
/// while the tutorial runs). It serves one creature at a time, the one given by <see cref="SetData"/>;
/// the countdown reaching the arrival time or the speed-up brings it: the dish switches to its
/// creature for good and the new-creature reveal opens.
/// </summary>
public sealed class MysteryCreature : Component
{
    /// <summary>The tutorial step at which the speed-up is free; the arrival moves the tutorial on.</summary>
    public const int TutorialStep = 7;

    public const string FreeLabel = "Free";
    public const string ArrivalLog = "Se Termino la espera";

    /// <summary>Seconds the fade stays dark before the reveal shows.</summary>
    public const float ArrivalDelay = 1f;

    private const int SpeedUpSound = 3;
    private static readonly WaitForSeconds ArrivalWait = new(ArrivalDelay);

    /// <summary>Shows the silhouette.</summary>
    public Image? animalImg;

    /// <summary>The gem icon beside the price.</summary>
    public Image? gem;

    /// <summary>The countdown: hours, minutes and seconds, without leading zeros (0:4:9).</summary>
    public Text? timeText;

    public Text? costText;

    /// <summary>The window's animator; bool "Activo".</summary>
    public Animator? anim;

    /// <summary>The creature's name (not shown until it arrives).</summary>
    public string currentAnimal = "";

    public int cost;

    /// <summary>The record shown.</summary>
    public MysteryCreatureSO? mysteryCreatureSO;

    /// <summary>The new-creature reveal.</summary>
    public BFDController? BFD;

    /// <summary>Full-screen fade; triggers "In" and "Out".</summary>
    public Animator? fade;

    public SoundUIManager? soundUI;

    /// <summary>Now, from the tamper-resistant clock, as the countdown last read it.</summary>
    public DateTime currentDateTime;

    /// <summary>The stored arrival time, as text.</summary>
    public string savedStringTime = "";

    /// <summary>The arrival time.</summary>
    public DateTime savedTime;

    public TimeSpan remaining;

    /// <summary>True once this window has brought its creature by countdown.</summary>
    public bool timeIsUp;

    private Routine? arrival;
    private long shownSeconds = -1;

    /// <summary>True from the moment the creature is brought until the reveal has taken over.</summary>
    public bool Arriving => arrival is { IsDone: false };

    /// <summary>Takes the creature to show: its price and silhouette.</summary>
    public void SetData(MysteryCreatureSO? mystery)
    {
        if (mystery is null)
        {
            return;
        }
        mysteryCreatureSO = mystery;
        cost = mystery.cost;
        if (animalImg is not null)
        {
            animalImg.Sprite = mystery.lockImage;
        }
        if (costText is not null)
        {
            costText.Value = cost.ToString(CultureInfo.InvariantCulture);
        }
        currentAnimal = mystery.animalName;
        timeIsUp = false;
        if (IsActiveAndEnabled)
        {
            // Shown again before it had gone: what opening it does, done now.
            OnEnable();
        }
    }

    protected override void OnEnable()
    {
        if (mysteryCreatureSO is null)
        {
            return;
        }
        bool free = TutorialRuns();
        gem?.GameObject.SetActive(!free);
        if (free && costText is not null)
        {
            costText.Value = FreeLabel;
        }
        else if (costText is not null)
        {
            costText.Value = cost.ToString(CultureInfo.InvariantCulture);
        }
        string key = PrefKeys.FoodTime(Animal, mysteryCreatureSO.Id);
        FoodTimes.ReadStored(this, key, Engine.SecureClock.Now, out savedTime);
        savedStringTime = Engine.Prefs.GetString(key, "");
        shownSeconds = -1;
        Countdown(bring: false);
    }

    protected override void Update() => Countdown(bring: true);

    private void Countdown(bool bring)
    {
        if (mysteryCreatureSO is null)
        {
            return;
        }
        currentDateTime = Engine.SecureClock.Now;
        remaining = savedTime - currentDateTime;
        ShowRemaining();
        if (bring && savedTime <= currentDateTime && !timeIsUp && !Arriving)
        {
            Log(ArrivalLog);
            timeIsUp = true;
            if (!StillWaiting())
            {
                // Brought meanwhile by the food-timer check, which showed the reveal itself.
                CloseWindow();
                return;
            }
            Bring();
        }
    }

    /// <summary>Writes the countdown only when the second it shows changes, and without making a string.</summary>
    private void ShowRemaining()
    {
        long seconds = remaining > TimeSpan.Zero ? remaining.Ticks / TimeSpan.TicksPerSecond : 0;
        if (timeText is null || seconds == shownSeconds)
        {
            return;
        }
        shownSeconds = seconds;
        SleepTimeFormat.Write(timeText, seconds);
    }

    /// <summary>
    /// Bound to the speed-up button: the creature comes at once, for its price in gems (nothing
    /// while the tutorial runs). It completes or changes nothing: too few gems open the no-gems
    /// popup, and a second tap while the creature is on its way pays nothing again.
    /// </summary>
    public void SpeedUp()
    {
        if (mysteryCreatureSO is null || Arriving || timeIsUp || !StillWaiting())
        {
            return;
        }
        if (TutorialRuns())
        {
            cost = 0;
        }
        Purse? purse = GameManager.Instance?.saveLoad is SaveLoad save ? Purse.Of(save) : null;
        if (purse is null || (cost > 0 && purse.Gems < cost))
        {
            GameManager.Instance?.animal?.uIAnimal?.OpenNoGemsPop();
            return;
        }
        soundUI?.PressSound(SpeedUpSound);
        // The creature is written as come before the gems are taken: a game stopped between the
        // two has given it a moment early, never taken gems for a creature that did not come.
        string state = PrefKeys.SetFood(Animal, mysteryCreatureSO.Id);
        Engine.Prefs.SetInt(state, 2);
        if (cost > 0 && !purse.SpendGems(cost))
        {
            Engine.Prefs.SetInt(state, 1);
            GameManager.Instance?.animal?.uIAnimal?.OpenNoGemsPop();
            return;
        }
        Bring();
    }

    public void CloseWindow() => anim?.SetBool("Activo", false);

    /// <summary>The creature comes: the screen fades, the dish is written as arrived, and the reveal follows.</summary>
    private void Bring()
    {
        MysteryCreatureSO record = mysteryCreatureSO!;
        if (fade is not null)
        {
            fade.GameObject.SetActive(true);
            fade.SetTrigger("In");
        }
        Engine.Prefs.SetInt(PrefKeys.SetFood(Animal, record.Id), 2);
        if (Template is AnimalBehaviour template)
        {
            template.foodIsActive = false;
        }
        // On the scene's controller, which is never switched off: the window closed during the
        // fade (its back key) must not leave the screen dark with no reveal.
        Component host = GameManager.Instance?.animal is AnimalManager controller && controller.IsActiveAndEnabled ? controller : this;
        arrival = host.StartCoroutine(Arrival(record));
    }

    private IEnumerator Arrival(MysteryCreatureSO record)
    {
        yield return ArrivalWait;
        if (Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) == TutorialStep)
        {
            Engine.Prefs.SetInt(PrefKeys.StepTutorial, TutorialStep + 1);
            TutorialController.Instance?.SetStep();
        }
        if (BFD is not null)
        {
            BFD.GameObject.SetActive(true);
            BFD.SetBFD(record.lockImage, record.unlockImage, record.animalName);
        }
        if (Template is AnimalBehaviour template)
        {
            if ((uint)record.Id < (uint)template.foodPositions.Length)
            {
                template.foodPositions[record.Id]?.GameObject.SetActive(false);
            }
            template.SetFood();
        }
        fade?.SetTrigger("Out");
        CloseWindow();
        // The screen is dark: the window goes at once instead of sliding away behind the reveal.
        GameObject.SetActive(false);
    }

    /// <summary>Whether the shown creature's dish still holds its food, waiting.</summary>
    private bool StillWaiting() =>
        mysteryCreatureSO is not null && Engine.Prefs.GetInt(PrefKeys.SetFood(Animal, mysteryCreatureSO.Id), 0) == 1;

    /// <summary>The tutorial's free speed-up: only while the tutorial runs, at its step.</summary>
    private bool TutorialRuns() =>
        GameManager.Instance?.saveLoad is { Progreso.MenuTip: false } && Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) == TutorialStep;

    private AnimalBehaviour? Template => GameManager.Instance?.animal?.animalScene;

    private string Animal => GameManager.Instance?.animal?.loadedAnimal is { Length: > 0 } id ? id : Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");
}
