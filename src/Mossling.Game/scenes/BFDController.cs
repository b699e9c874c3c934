using System.Collections;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Routines;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The new-creature reveal: a slowly turning ray burst behind the creature's picture, the words
/// "A new creature", and after a moment the creature's name with the right article.
/// </summary>
public sealed class BFDController : Component
{
    public const string Heading = "A new creature";
    public const float NameDelay = 2.5f;
    public const float RaysDegreesPerSecond = 5f;
    public const int RevealSound = 7;

    private static readonly WaitForSeconds NameWait = new(NameDelay);
    private static readonly WaitForSeconds FadeWait = new(1f);

    /// <summary>The creature as revealed.</summary>
    public Image? unlockAnimal;

    /// <summary>The creature's silhouette.</summary>
    public Image? lockAnimal;

    /// <summary>The ray burst behind the picture.</summary>
    public Transform? rays;

    /// <summary>Full-screen fade; triggers "In" and "Out".</summary>
    public Animator? fade;

    public Text? animalNameText;

    public string animalName = "";

    private Routine? closing;

    /// <summary>Takes the pictures and the name of the creature to reveal.</summary>
    public void SetBFD(Sprite? animalLock, Sprite? animalUnlock, string animalName)
    {
        if (unlockAnimal is not null)
        {
            unlockAnimal.Sprite = animalUnlock;
        }
        if (lockAnimal is not null)
        {
            lockAnimal.Sprite = animalLock;
        }
        this.animalName = animalName ?? "";
    }

    /// <summary>"It's an " before a name starting with a capital vowel, "It's a " before any other.</summary>
    public static string ArticleFor(string name) =>
        name.Length > 0 && name[0] is 'A' or 'E' or 'I' or 'O' or 'U' ? "It's an " : "It's a ";

    protected override void OnEnable()
    {
        closing = null;
        if (animalNameText is not null)
        {
            animalNameText.Value = Heading;
        }
        StartCoroutine(ShowName());
    }

    protected override void Update()
    {
        if (rays is not null)
        {
            Vector3 e = rays.LocalEulerAngles;
            rays.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + RaysDegreesPerSecond * Time.DeltaTime) % 360f);
        }
    }

    private IEnumerator ShowName()
    {
        yield return NameWait;
        animalNameText?.Transform.TweenPunchScale(new Vector3(0.4f, 0.4f, 0.4f), 0.6f, vibrato: 3, elasticity: 1f);
        string first = animalName.Length > 0 ? animalName[..1] : "";
        Log(first);
        if (animalNameText is not null)
        {
            animalNameText.Value = ArticleFor(animalName) + "\n" + animalName;
        }
        GameManager.Instance?.soundUI?.PressSound(RevealSound);
    }

    /// <summary>Bound to the close button: the scene fades briefly and the popup goes.</summary>
    public void CloseBFD()
    {
        if (closing is { IsDone: false })
        {
            return;
        }
        GameManager.Instance?.animal?.uIAnimal?.lockRayCast?.SetActive(false);
        fade?.GameObject.SetActive(true);
        closing = StartCoroutine(Closing());
    }

    private IEnumerator Closing()
    {
        fade?.SetTrigger("In");
        yield return FadeWait;
        fade?.SetTrigger("Out");
        GameObject.SetActive(false);
    }
}
