using System.Collections;
using System.Globalization;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Routines;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The interface layer of "AnimalScene": the coin and gem counters, the home and kitchen
/// buttons, the full-screen fade and the popups, each opened and closed through its animator's
/// bool "Activo" with the shared input blocker behind it; the info mode that explains the
/// controls; and the switch into the mini-game and back, behind the fade.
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

    /// <summary>The clothes menu.</summary>
    public Animator? clothesMenu;

    /// <summary>Not enough coins.</summary>
    public Animator? noCoins;

    /// <summary>The sleep-timer display of the scene; a timer hands itself over when the scene loads.</summary>
    public Timer? timerUI;

    /// <summary>The more-food menu and the new-character popup; no control of this scene opens them yet.</summary>
    public Animator? menuMoreFood;
    public Animator? newCharacterPop;

    /// <summary>The mini-game's root, hidden outside the mini-game.</summary>
    public GameObject? miniGame;

    /// <summary>The scene's interface elements, hidden while the mini-game runs.</summary>
    public List<GameObject> uiElements = new();

    /// <summary>The info panel; a sibling of <see cref="lockUIPanel"/>, three places before the toggle's home.</summary>
    public Animator? infoPanel;

    /// <summary>The info toggle, showing <see cref="infoOn"/> while the panel is open and <see cref="infoOff"/> otherwise.</summary>
    public Image? infoButton;
    public Sprite? infoOn;
    public Sprite? infoOff;

    /// <summary>A layer above the blocker: the info toggle moves into it so it stays pressable in the info mode.</summary>
    public GameObject? lockUIPanel;

    /// <summary>The basket holding the treat bought in the kitchen.</summary>
    public GameObject? basketFood;

    /// <summary>The notice that a treat is already waiting on its dish.</summary>
    public GameObject? popFoodActive;

    /// <summary>The last values shown.</summary>
    public int gems;
    public int coins;

    /// <summary>How far after the info panel, among its siblings, the toggle sits when the panel is closed.</summary>
    public const int InfoButtonOffset = 3;

    /// <summary>Seconds the already-waiting notice stays before it goes by itself.</summary>
    public const float PopFoodSeconds = 5f;

    /// <summary>The stage height the emptied basket slides down to, out of view.</summary>
    public const float BasketGoneY = -120f;

    private static readonly WaitForSeconds PopFoodWait = new(PopFoodSeconds);

    private Routine? sceneChange;
    private Routine? miniGameSwitch;
    private Routine? popFoodClose;
    private Action? basketGone;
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
        if (BasketIsFull())
        {
            basketFood?.SetActive(true);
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
        coins = purse?.ShownCoins ?? saveScript.Progreso.Coins;
        if (gemsText is not null)
        {
            gemsText.WriteNumber(gems);
        }
        if (coinsText is not null)
        {
            coinsText.WriteNumber(coins);
        }
    }

    /// <summary>Whether the scene's animal has a treat in its basket; a value the game never writes counts as none, and goes.</summary>
    public bool BasketIsFull()
    {
        string animal = GameManager.Instance?.animal?.GetAnimalLoaded() ?? Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");
        return KitchenBasket.Read(Engine, animal) != KitchenBasket.Empty;
    }

    /// <summary>The emptied basket slides down out of view, and is hidden once it is there.</summary>
    public void CloseBasket()
    {
        lockRayCast?.SetActive(false);
        if (basketFood is null)
        {
            return;
        }
        Transform t = basketFood.Transform;
        t.KillTweens();
        t.TweenMove(new Vector3(t.Position.X, BasketGoneY, t.Position.Z), 0.5f).SetEase(Ease.InQuad).OnComplete(basketGone ??= () => basketFood?.SetActive(false));
    }

    /// <summary>Says a treat is already waiting; the notice goes by itself after 5 s.</summary>
    public void PopFoodActive()
    {
        if (popFoodActive is null)
        {
            return;
        }
        popFoodActive.SetActive(true);
        if (popFoodClose is { IsDone: false })
        {
            StopCoroutine(popFoodClose);
        }
        popFoodClose = StartCoroutine(ClosePopFoodLater());
    }

    private IEnumerator ClosePopFoodLater()
    {
        yield return PopFoodWait;
        ClosePopFoodActive();
    }

    /// <summary>
    /// Hides the already-waiting notice. The notice never showed the blocker, so it leaves the
    /// blocker to whichever popup may have opened meanwhile.
    /// </summary>
    public void ClosePopFoodActive() => popFoodActive?.SetActive(false);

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

    public void OpenClothesMenu() => Open(clothesMenu);

    public void CloseClothesMenu() => Close(clothesMenu);

    public void OpenNoCoinsPop() => Open(noCoins);

    /// <summary>The popup's own close control.</summary>
    public void CloseNoCoinsPop() => Close(noCoins);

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

    public void OpenMoreFood() => Open(menuMoreFood);

    public void OpenNewCharacterPop() => Open(newCharacterPop);

    /// <summary>
    /// The info toggle: opening lifts the toggle into the layer above the blocker and shows the
    /// panel; closing hides both layers and puts the toggle back among the panel's siblings.
    /// </summary>
    public void OpenInfo()
    {
        if (infoPanel is null || infoButton is null || lockUIPanel is null)
        {
            return;
        }
        if (infoPanel.GameObject.ActiveSelf)
        {
            infoButton.Sprite = infoOff;
            lockRayCast?.SetActive(false);
            lockUIPanel.SetActive(false);
            infoPanel.SetBool(Activo, false);
            int panelAt = infoPanel.Transform.GetSiblingIndex();
            infoButton.Transform.SetParent(lockUIPanel.Transform.Parent, worldPositionStays: false);
            infoButton.Transform.SetSiblingIndex(panelAt + InfoButtonOffset);
            return;
        }
        lockRayCast?.SetActive(true);
        lockUIPanel.SetActive(true);
        infoButton.Transform.SetParent(lockUIPanel.Transform, worldPositionStays: false);
        infoPanel.GameObject.SetActive(true);
        infoPanel.SetBool(Activo, true);
        infoButton.Sprite = infoOn;
    }

    /// <summary>Fades into the mini-game: the interface goes and the game's root shows behind the dark.</summary>
    public void OpenMiniGame()
    {
        if (miniGameSwitch is { IsDone: false } || sceneChange is { IsDone: false })
        {
            return;
        }
        miniGameSwitch = StartCoroutine(MiniGameIn());
        if (GameManager.Instance is GameManager hub)
        {
            hub.inMiniGame = true;
        }
    }

    /// <summary>Fades out of the mini-game by opening the scene afresh.</summary>
    public void CloseMiniGame()
    {
        if (sceneChange is { IsDone: false })
        {
            return;
        }
        // Leaving half-way through the way in must not let that routine show the game again.
        if (miniGameSwitch is { IsDone: false })
        {
            StopCoroutine(miniGameSwitch);
        }
        sceneChange = StartCoroutine(MiniGameOut());
    }

    private IEnumerator MiniGameIn()
    {
        FadeIn();
        timerUI?.Desactivate();
        yield return FadeWait;
        miniGame?.SetActive(true);
        foreach (GameObject element in uiElements)
        {
            element?.SetActive(false);
        }
        yield return FadeWait;
        fade?.SetTrigger("Out");
    }

    private IEnumerator MiniGameOut()
    {
        FadeIn();
        yield return FadeWait;
        miniGame?.SetActive(false);
        Engine.Scenes.LoadScene(SceneNames.AnimalScene);
    }

    public void GoHome() => ChangeScene(SceneNames.Selection);

    /// <summary>The screenshot button: a picture of the scene for the share sheet.</summary>
    public void ShareScreenShot() => Wisp.Share?.TakeFullScreenshoot();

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
        FadeIn();
        yield return FadeWait;
        Engine.Scenes.LoadScene(scene);
    }

    private void FadeIn()
    {
        if (fade is not null)
        {
            fade.GameObject.SetActive(true);
            fade.SetTrigger("In");
        }
    }
}
