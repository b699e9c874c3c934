using System.Collections;
using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The interface layer of "AnimalScene": the coin and gem counters, the home and kitchen
/// buttons, the full-screen fade and the popups, each opened and closed through its animator's
/// bool "Activo" with the shared input blocker behind it.
/// </summary>
public sealed class UIAnimalManager : Component
{
    private const string Activo = "Activo";
    private static readonly WaitForSeconds FadeWait = new(1f);

    /// <summary>Full-screen fade; triggers "In" (to dark) and "Out" (back to the scene).</summary>
    public Animator? fade;

    public Text? gemsText;
    public Text? coinsText;
    public SaveLoad? saveScript;

    /// <summary>The mystery-creature window.</summary>
    public Animator? mysteryCreatureAnim;

    /// <summary>The audio-settings panel: music, ambience and effects volumes and the extra sounds.</summary>
    public Animator? audioSettings;

    /// <summary>The extra-sounds quick menu.</summary>
    public ExtraSoundsMenu? extraSounds;

    /// <summary>The audio-settings panel's pictures.</summary>
    public AudioSettings? audioSettingsControl;

    /// <summary>Full-screen input blocker shown behind open popups.</summary>
    public GameObject? lockRayCast;

    /// <summary>The sleep-timer menu.</summary>
    public Animator? timerMenu;

    /// <summary>Coins for gems.</summary>
    public Animator? coinShop;

    /// <summary>Not enough gems.</summary>
    public Animator? noGems;

    /// <summary>The fairy's offer.</summary>
    public Animator? hadaMenu;

    /// <summary>The bounty wheel.</summary>
    public Animator? spinMenu;

    /// <summary>The sleep-timer display of the scene; a timer hands itself over when the scene loads.</summary>
    public Timer? timerUI;

    /// <summary>The last values shown.</summary>
    public int gems;
    public int coins;

    private Routine? sceneChange;
    private Purse? purse;
    private Action<Purse>? followPurse;

    protected override void Start()
    {
        if (Engine.Scenes.ActiveScene?.Name == SceneNames.AnimalScene && fade is not null)
        {
            fade.GameObject.SetActive(true);
            fade.SetTrigger("Out");
        }
        if (saveScript is not null)
        {
            purse = Purse.Of(saveScript);
            purse.Changed += followPurse ??= FollowPurse;
        }
    }

    protected override void OnDestroy()
    {
        if (purse is not null && followPurse is not null)
        {
            purse.Changed -= followPurse;
        }
    }

    /// <summary>Readies the interface for the scene's animal.</summary>
    public void Init(string loadedAnimal)
    {
        UpdateCurrency();
        extraSounds?.SetUi(loadedAnimal);
        audioSettingsControl?.SetUi(loadedAnimal);
    }

    private void FollowPurse(Purse changed) => UpdateCurrency();

    /// <summary>Shows the saved gem and coin balances.</summary>
    public void UpdateCurrency()
    {
        if (saveScript is null)
        {
            return;
        }
        gems = saveScript.Progreso.Estrellas;
        coins = saveScript.Progreso.Coins;
        if (gemsText is not null)
        {
            gemsText.Value = gems.ToString(CultureInfo.InvariantCulture);
        }
        if (coinsText is not null)
        {
            coinsText.Value = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OpenMysteryCreature() => Open(mysteryCreatureAnim);

    public void CloseMysteryCreature() => Close(mysteryCreatureAnim);

    public void OpenTimerMenu() => Open(timerMenu);

    public void CloseTimerMenu() => Close(timerMenu);

    public void OpenAudioSettings() => Open(audioSettings);

    /// <summary>Closes the audio-settings panel; the volumes changed there are stored first.</summary>
    public void CloseAudioSettings()
    {
        GameManager.Instance?.SaveValues();
        Close(audioSettings);
    }

    public void OpenCoinShop() => Open(coinShop);

    public void CloseCoinShop() => Close(coinShop);

    public void OpenNoGemsPop() => Open(noGems);

    /// <summary>The popup's own close control.</summary>
    public void CloseNoGemsPop() => Close(noGems);

    public void OpenHadaPop() => Open(hadaMenu);

    /// <summary>The fairy menu's own close control, and her video's end on the way to the wheel.</summary>
    public void CloseHadaPop() => Close(hadaMenu);

    public void OpenSpinPop() => Open(spinMenu);

    /// <summary>The wheel's own close control, and its claim.</summary>
    public void CloseSpinPop() => Close(spinMenu);

    public void GoHome() => ChangeScene(SceneNames.Selection);

    public void OpenKitchen()
    {
        if (Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) == 3)
        {
            Engine.Prefs.SetInt(PrefKeys.StepTutorial, 4);
        }
        ChangeScene(SceneNames.Kitchen);
    }

    private void Open(Animator? popup)
    {
        if (popup is null)
        {
            return;
        }
        lockRayCast?.SetActive(true);
        popup.GameObject.SetActive(true);
        popup.SetBool(Activo, true);
    }

    private void Close(Animator? popup)
    {
        lockRayCast?.SetActive(false);
        popup?.SetBool(Activo, false);
    }

    private void ChangeScene(string scene)
    {
        // A second press during the fade would only load the same scene twice.
        if (sceneChange is { IsDone: false })
        {
            return;
        }
        sceneChange = StartCoroutine(SceneChange(scene));
    }

    private IEnumerator SceneChange(string scene)
    {
        if (fade is not null)
        {
            fade.GameObject.SetActive(true);
            fade.SetTrigger("In");
        }
        yield return FadeWait;
        Engine.Scenes.LoadScene(scene);
    }
}
