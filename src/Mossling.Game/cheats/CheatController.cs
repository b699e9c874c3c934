using System.Collections;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The testers' hidden window: a long run of quick taps anywhere opens it, and a code typed in it
/// changes the player's state at once. The scene builds it only in a game started for testing, so a
/// child's fast tapping never reaches a code that erases everything.
/// </summary>
public sealed class CheatController : Component
{
    /// <summary>Taps in one run that open the window; each within a second of the one before.</summary>
    public const int DefaultTapThreshold = 30;

    public const float TapGapSeconds = 1f;

    /// <summary>How long the verdict of an erase shows before the game starts over.</summary>
    public const float EraseLeaveSeconds = 1f;

    public const string Correct = "Correct";
    public const string Incorrect = "Incorrect";

    public const string OpenKitchenCode = "PourKD";
    public const string FullBagCode = "EmptyJarPearl";
    public const string EraseCode = "EraseEveryJourney";
    public const string GemsCode = "Tak4242RubY";
    public const string NearlyFullBagCode = "37OrbZViaDemo";

    public const int BagFull = 100;
    public const int BagNearlyFull = 99;
    public const int GemsAdded = 1000;

    private static readonly WaitForSeconds EraseWait = new(EraseLeaveSeconds);

    public int taps;

    /// <summary>The window, inactive until opened; an animated popup also has its "Activo" set.</summary>
    public GameObject? cheatWin;

    public KitchenManager? shopFood;

    /// <summary>Game time after which the next tap starts a new run: the last tap plus a second.</summary>
    public float lastTapTime;

    public TextField? cheatInput;

    public SaveLoad? saveScript;

    public int TapThreshold = DefaultTapThreshold;

    private bool leaving;

    /// <summary>Shows the window and starts the count again.</summary>
    public void OpenCheatWindow()
    {
        taps = 0;
        if (cheatWin is null)
        {
            return;
        }
        cheatWin.SetActive(true);
        cheatWin.GetComponent<Animator>()?.SetBool("Activo", true);
    }

    /// <summary>Counts one tap; it never opens the window by itself.</summary>
    public void DoTap()
    {
        taps++;
        lastTapTime = Time.Time + TapGapSeconds;
    }

    /// <summary>The window's apply button (and Enter in its field): the typed code, compared whole and exactly.</summary>
    public void ApplyCheat()
    {
        if (cheatInput is null)
        {
            return;
        }
        string code = cheatInput.Value;
        bool known = code is OpenKitchenCode or FullBagCode or EraseCode or GemsCode or NearlyFullBagCode;
        cheatInput.Value = known ? Correct : Incorrect;
        // The verdict goes with the next key, so a new code never has to be deleted letter by letter first.
        cheatInput.ShowsMessage = true;
        if (!known)
        {
            return;
        }
        Log("Cheat applied: " + code);
        switch (code)
        {
            case OpenKitchenCode:
                shopFood?.ForceOpen();
                break;
            case FullBagCode:
                Engine.Prefs.SetInt(PrefKeys.BagCoins, BagFull);
                break;
            case EraseCode:
                Erase();
                break;
            case GemsCode:
                if (saveScript is not null)
                {
                    saveScript.Progreso.Estrellas += GemsAdded;
                    saveScript.Save();
                }
                break;
            case NearlyFullBagCode:
                Engine.Prefs.SetInt(PrefKeys.BagCoins, BagNearlyFull);
                break;
        }
    }

    /// <summary>The window's close button.</summary>
    public void Close()
    {
        if (cheatWin is null)
        {
            return;
        }
        if (cheatWin.GetComponent<Animator>() is Animator look)
        {
            // The popup goes out and then switches itself off.
            look.SetBool("Activo", false);
        }
        else
        {
            cheatWin.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!Engine.Input.PointerPressed)
        {
            return;
        }
        if (lastTapTime < Time.Time)
        {
            taps = 0;
            Log("Reset Taps");
        }
        DoTap();
        if (taps >= TapThreshold)
        {
            OpenCheatWindow();
        }
    }

    /// <summary>
    /// Every key goes at once. The scene still holds the old record, and a save of it would bring
    /// the progress back, so after the verdict has been read the game goes on as on a first start.
    /// </summary>
    private void Erase()
    {
        Engine.Prefs.DeleteAll();
        if (!leaving)
        {
            leaving = true;
            StartCoroutine(StartOver());
        }
    }

    private IEnumerator StartOver()
    {
        yield return EraseWait;
        // Anything this scene wrote meanwhile goes too.
        Engine.Prefs.DeleteAll();
        Log("Cheat erase: the store is empty, starting as on a first start");
        Engine.Scenes.LoadScene(LoadingScreen.LoadingSceneIndex);
    }
}
