using System.Collections;
using System.Globalization;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Routines;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Tallowfen;

/// <summary>
/// The splash: shows the maker's logo, then (with a title group) the game's title and a loading
/// bar while the loading scene is built in the background, and finally hands over to it.
/// </summary>
public sealed class SplashSceneLoader : Component
{
    public AudioSource? SplashSource;
    public Image? colorScreen;
    public CanvasGroup? gameSplashImage;
    public Image? progressBar;
    public GameObject? progressBG;
    private Image? _logoRenderer;

    private float lerp;
    private float titleShownAt;
    private SceneLoadOperation? load;

    /// <summary>The logo on this component's own object, found on first use.</summary>
    public Image? LogoRenderer => _logoRenderer ??= GetComponent<Image>();

    /// <summary>Seconds since the scene loaded at which the title became fully visible.</summary>
    public float TitleShownAt => titleShownAt;

    protected override void Start()
    {
        if (SplashSource is null)
        {
            return;
        }
        bool silenced = Engine.Prefs.HasKey(PrefKeys.MusicLevel) && Engine.Prefs.GetFloat(PrefKeys.MusicLevel, 1f) == 0f;
        if (!silenced)
        {
            SplashSource.Play();
        }
    }

    /// <summary>Starts loading the game; triggered by the splash scene.</summary>
    public void LoadGame()
    {
        Engine.Prefs.SetInt(PrefKeys.LastRoom, 1);
        StartCoroutine(gameSplashImage is not null ? GameLoadRoutine() : EmpthyLoadRoutine());
    }

    private IEnumerator GameLoadRoutine()
    {
        load = Engine.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        if (load is null)
        {
            // Nothing to hand over to; keep the title up rather than tearing the splash down.
            yield break;
        }
        load.AllowSceneActivation = false;
        yield return new WaitForSeconds(0.6f);

        gameSplashImage!.GameObject.SetActive(true);
        if (LogoRenderer is not null)
        {
            LogoRenderer.Transform.LocalScale = new Vector3(1.08f);
        }
        yield return new WaitForSeconds(0.1f);

        yield return ShrinkLogo();

        if (colorScreen is not null)
        {
            while (colorScreen.Color.A > 0f)
            {
                colorScreen.Color = colorScreen.Color.WithAlpha(colorScreen.Color.A - 0.1f);
                yield return WaitForFixedUpdate.Instance;
            }
        }

        titleShownAt = Time.TimeSinceLevelLoad;
        while (load.Progress < 0.9f)
        {
            if (progressBar is not null)
            {
                progressBar.FillAmount = load.Progress;
            }
            yield return null;
        }

        yield return new WaitForSeconds(0.6f);
        if (progressBar is not null)
        {
            progressBar.FillAmount = 1f;
        }
        load.AllowSceneActivation = true;
        yield return null;

        if (progressBar is not null)
        {
            GameObject.Destroy(progressBar.GameObject);
        }
        GameObject.Destroy(progressBG);

        while (gameSplashImage.Alpha > 0f)
        {
            gameSplashImage.Alpha -= 2f * Time.DeltaTime;
            yield return null;
        }

        SceneManager scenes = Engine.Scenes;
        if (scenes.SceneCount > 1)
        {
            scenes.MergeScenes(scenes.GetSceneAt(0), scenes.GetSceneAt(1));
        }
        GameObject.Destroy(Transform.Parent?.GameObject ?? GameObject);
    }

    private IEnumerator EmpthyLoadRoutine()
    {
        load = Engine.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        if (load is null)
        {
            yield break;
        }
        load.AllowSceneActivation = false;
        while (load.Progress < 0.9f)
        {
            Log(load.Progress.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }

        yield return ShrinkLogo();

        load.AllowSceneActivation = true;

        if (colorScreen is not null)
        {
            while (colorScreen.Color.A > 0f)
            {
                colorScreen.Color = colorScreen.Color.WithAlpha(colorScreen.Color.A - 0.06f);
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }

    /// <summary>Ten physics steps that pull the logo's scale to zero.</summary>
    private IEnumerator ShrinkLogo()
    {
        Transform? logo = LogoRenderer?.Transform;
        while (lerp <= 1f)
        {
            lerp += 0.1f;
            if (logo is not null)
            {
                logo.LocalScale = Mathf.Lerp(logo.LocalScale, Vector3.Zero, lerp);
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
