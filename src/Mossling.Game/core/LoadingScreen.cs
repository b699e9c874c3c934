using System.Collections;
using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Routines;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// Reads the saved progress and opens the right first scene: the last recorded one, the
/// returning-player scene (build index 2), or "Selection" on a first run after granting the
/// starting balances.
/// </summary>
public sealed class LoadingScreen : Component
{
    public const int StartingGems = 20;
    public const int StartingCoins = 400;
    public const int ReturningPlayerScene = 2;
    /// <summary>This screen's own build index; after the splash (0) it is the one scene it never opens.</summary>
    public const int LoadingSceneIndex = 1;

    public Slider? LoadingSlider;
    public SaveLoad? saveScript;

    private int sceneCount;
    private SceneLoadOperation? operation;
    private float shownProgress;

    public float ShownProgress => shownProgress;

    protected override void Awake()
    {
        saveScript?.Load();
        StartLoad();
    }

    /// <summary>Runs the loading routine (again).</summary>
    public void StartLoad() => StartCoroutine(LoadScene());

    private IEnumerator LoadScene()
    {
        yield return new WaitForSeconds(0.2f);

        sceneCount = Engine.Scenes.SceneCountInBuildSettings;
        Log(sceneCount.ToString(CultureInfo.InvariantCulture));
        SaveData? progress = saveScript?.Progreso;
        int last = progress?.ultimaEscena ?? 0;
        Log("Ultima " + last.ToString(CultureInfo.InvariantCulture));

        // Only a scene after the splash and this screen may open; anything else (this screen itself
        // would reload forever) counts as not recorded and falls back to the next rule.
        if (last > LoadingSceneIndex && last < sceneCount)
        {
            Log("Cargar la Ultima " + last.ToString(CultureInfo.InvariantCulture));
            operation = Engine.Scenes.LoadSceneAsync(last, LoadSceneMode.Single);
        }
        else if (Engine.Prefs.HasKey(PrefKeys.LoadedAnimal))
        {
            operation = Engine.Scenes.LoadSceneAsync(ReturningPlayerScene, LoadSceneMode.Single);
        }
        else
        {
            // The grant is for a new install: progress in the record is never replaced by it.
            bool returning = saveScript?.HoldsProgress == true;
            if (saveScript is not null && !returning)
            {
                Purse.Of(saveScript).Grant(StartingGems, StartingCoins);
            }
            Engine.Prefs.SetString(PrefKeys.LoadedAnimal, AnimalIds.Panda);
            operation = Engine.Scenes.LoadSceneAsync(SceneNames.Selection, LoadSceneMode.Single);
            if (!returning)
            {
                Engine.Prefs.SetInt(PrefKeys.FirstTimeApp, 1);
            }
        }

        if (operation is null)
        {
            Log("Loading stopped: the chosen scene is not in the build list");
            yield break;
        }
        operation.AllowSceneActivation = false;

        while (!operation.IsDone)
        {
            shownProgress = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            if (operation.Progress >= 0.9f)
            {
                shownProgress = 1f;
                operation.AllowSceneActivation = true;
            }
            if (LoadingSlider is not null)
            {
                LoadingSlider.Value = shownProgress;
            }
            yield return null;
        }
    }
}
