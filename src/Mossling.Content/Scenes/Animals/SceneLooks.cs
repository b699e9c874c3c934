using System.Collections;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Routines;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;

namespace Mossling.Content.Scenes.Animals;

/// <summary>A slow breath: the object swells a touch and settles, about every four seconds.</summary>
public sealed class Breathe : Component
{
    public float Amount = 0.014f;
    public float Period = 4.2f;

    private Vector3 rest;
    private float phase;

    protected override void Start() => rest = Transform.LocalScale;

    protected override void Update()
    {
        phase = (phase + Time.DeltaTime / Period) % 1f;
        float s = MathF.Sin(phase * MathF.Tau);
        // Taller as it breathes in, a little narrower, so the body keeps its weight.
        Transform.LocalScale = new Vector3(rest.X * (1f - Amount * 0.4f * s), rest.Y * (1f + Amount * s), rest.Z);
    }
}

/// <summary>
/// How the new-creature reveal appears each time it is shown: the panel grows in, and the
/// silhouette gives way to the creature in colour.
/// </summary>
public sealed class RevealLook : Component
{
    public CanvasGroup? Group;
    public Transform? Panel;
    public Image? Silhouette;
    public Image? Picture;

    protected override void OnEnable()
    {
        if (Group is not null)
        {
            Group.Alpha = 0f;
            Group.TweenFade(1f, 0.35f);
        }
        if (Panel is not null)
        {
            Panel.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            Panel.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
        }
        if (Silhouette is not null)
        {
            Silhouette.Color = Silhouette.Color.WithAlpha(1f);
            Silhouette.TweenFade(0f, 1.2f).SetDelay(0.5f);
        }
        if (Picture is not null)
        {
            Picture.Color = Picture.Color.WithAlpha(0f);
            Picture.TweenFade(1f, 1.2f).SetDelay(0.5f);
        }
    }
}

/// <summary>
/// Scene wiring for the screens whose own behaviour comes later: clears the fade when the scene
/// opens and leaves through it.
/// </summary>
public sealed class SceneFader : Component
{
    private static readonly WaitForSeconds FadeWait = new(1f);

    public Animator? Fade;

    private Routine? leaving;

    protected override void Start()
    {
        Fade?.GameObject.SetActive(true);
        Fade?.SetTrigger("Out");
    }

    public void GoTo(string scene)
    {
        if (leaving is { IsDone: false })
        {
            return;
        }
        leaving = StartCoroutine(Leave(scene));
    }

    private IEnumerator Leave(string scene)
    {
        Fade?.SetTrigger("In");
        yield return FadeWait;
        Engine.Scenes.LoadScene(scene);
    }
}
