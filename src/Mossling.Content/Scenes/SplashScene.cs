using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game;
using Tallowfen;

namespace Mossling.Content.Scenes;

/// <summary>
/// Build index 0. Bottom to top: the title screen (hidden at first), a full-screen night colour,
/// and the maker's logo. The logo shrinks away, the colour fades, the bar fills, then the title fades
/// to reveal the loading screen beneath.
/// </summary>
public static class SplashScene
{
    public const string Name = SceneNames.Splash;

    /// <summary>How long the maker's logo rests before the game starts loading.</summary>
    public const float LogoSeconds = 1.4f;

    public static void Build(Scene scene)
    {
        GameObject canvas = Ui.Canvas("SplashCanvas", sortingOrder: 10);

        GameObject title = Ui.FullScreen("TitleGroup", canvas);
        CanvasGroup titleGroup = title.AddComponent(new CanvasGroup());
        Ui.FullPicture("TitleBackground", title, "Splash/title-background");
        Ui.Label("Title", title, "Mossling", new Vector2(0, 470), new Vector2(960, 240), 190, Palette.Moon);
        Ui.Label("Tagline", title, "sweet dreams, little one", new Vector2(0, 320), new Vector2(960, 90), 58, Palette.Cream);
        Image frame = Ui.Picture("ProgressBG", title, "Splash/progress-frame", new Vector2(0, -615), new Vector2(800, 80));
        GameObject fillNode = Ui.FullScreen("ProgressBar", frame.GameObject);
        Image fill = fillNode.AddComponent(new Image { Sprite = Ui.Art("Splash/progress-fill"), Filled = true, FillAmount = 0f });
        title.SetActive(false);

        Image colour = Ui.Block("ColorScreen", canvas, Palette.Night);

        Image logo = Ui.Picture("Logo", canvas, "Splash/maker-logo", new Vector2(0, 90), new Vector2(520, 520));
        Ui.Label("MakerName", logo.GameObject, "Tallowfen", new Vector2(0, -350), new Vector2(700, 110), 84, Palette.Cream);
        Ui.Label("MakerTagline", logo.GameObject, "games for gentle nights", new Vector2(0, -440), new Vector2(800, 70), 44, Palette.Peach);

        AudioSource sound = logo.GameObject.AddComponent(new AudioSource { Clip = Ui.Sound(Sounds.SoundLibrary.Splash), Volume = 0.8f });

        SplashSceneLoader loader = logo.GameObject.AddComponent(new SplashSceneLoader
        {
            SplashSource = sound,
            colorScreen = colour,
            gameSplashImage = titleGroup,
            progressBar = fill,
            progressBG = frame.GameObject,
        });
        canvas.AddComponent(new CallAfter { Seconds = LogoSeconds, Action = loader.LoadGame });

        // Above the colour and the logo, so it reads from the first frame to the hand-over.
        Text preparing = Ui.Label("Preparing", canvas, "", new Vector2(0, -740), new Vector2(900, 70), 44, Palette.Cream);
        canvas.AddComponent(new PreparationCaption { Caption = preparing });
    }
}

/// <summary>Scene wiring: runs an action once, a while after the scene starts.</summary>
public sealed class CallAfter : Component
{
    public float Seconds;
    public Action? Action;

    protected override void Start()
    {
        if (Action is not null)
        {
            Invoke("CallAfter", Action, Seconds);
        }
    }
}
