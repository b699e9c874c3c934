using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Tallowfen.CentrilizedManager;

namespace Mossling.Game;

/// <summary>
/// The visiting fairy: shown by the hourly decision of <see cref="Hearth"/>, she drifts from her
/// resting place to the right and hides herself at <see cref="limit"/>. Shown or hidden, she is put
/// back at rest, so every visit starts from the same place. In the animal scene she takes the look
/// of the scene's animal when she first appears.
/// </summary>
public sealed class Fairy : Component
{
    public const float SoundDelay = 8f;

    /// <summary>Stage units per second to the right.</summary>
    public float speed = 80f;

    /// <summary>The x at which the flight ends.</summary>
    public float limit = 700f;

    /// <summary>The menu manager, where her video leads to its wheel (the hub's menus).</summary>
    public Manager? managerScript;

    /// <summary>The animal scene's interface, where her video leads to its wheel popup; used before <see cref="managerScript"/>.</summary>
    public UIAnimalManager? uIAnimal;

    public SoundUIManager? soundScript;
    public Animator? hada;
    public AudioSource? audioSource;

    /// <summary>Pictures of her that take the scene's animal's look: her figure, her portrait in her menu.</summary>
    public Image[] figures = [];

    /// <summary>Where she waits between visits (off the stage's left edge).</summary>
    public Vector2 restingPosition = new(-700f, 0f);

    /// <summary>How far she rises and sinks as she drifts, and how often (a calm float, not a flutter).</summary>
    public float bobHeight = 18f;
    public float bobSeconds = 3.2f;

    private float flown;

    /// <summary>Where the fairy's look for an animal is kept.</summary>
    public static string LookPath(string animal) => "Hada/Hada" + animal + "/Hada" + animal;

    protected override void OnEnable() => Rest();

    protected override void OnDisable() => Rest();

    protected override void Start()
    {
        string? animal = GameManager.Instance?.animal?.GetAnimalLoaded();
        if (string.IsNullOrEmpty(animal) || Engine.Resources.Load<Sprite>(LookPath(animal)) is not Sprite look)
        {
            return;
        }
        foreach (Image figure in figures)
        {
            figure.Sprite = look;
        }
    }

    protected override void Update()
    {
        if (Transform is not RectTransform rect)
        {
            return;
        }
        flown += Time.DeltaTime;
        float x = rect.AnchoredPosition.X + speed * Time.DeltaTime;
        if (x >= limit)
        {
            GameObject.SetActive(false);
            return;
        }
        float bob = bobHeight * MathF.Sin(flown * MathF.Tau / bobSeconds);
        rect.AnchoredPosition = new Vector2(x, restingPosition.Y + bob);
    }

    /// <summary>Her sound comes a little after she appears (once, however often she is woken).</summary>
    public void Init()
    {
        CancelInvoke(nameof(PlayAudio));
        Invoke(nameof(PlayAudio), PlayAudio, SoundDelay);
    }

    public void PlayAudio() => audioSource?.Play();

    /// <summary>Bound in the fairy menu: a video that leads to the lucky wheel.</summary>
    public void ShowAd() => Wisp.Ads?.ShowVideoAd(AdFinishedReward);

    /// <summary>Her video was watched to the end: her menu closes and the wheel opens.</summary>
    public void AdFinishedReward()
    {
        if (uIAnimal is not null)
        {
            uIAnimal.CloseHadaPop();
            uIAnimal.OpenSpinPop();
        }
        else
        {
            managerScript?.CerrarMenuHada();
            managerScript?.CargarMenuBotin();
        }
        soundScript?.PressSound(0);
    }

    private void Rest()
    {
        flown = 0f;
        if (Transform is RectTransform rect)
        {
            rect.AnchoredPosition = restingPosition;
        }
    }
}
