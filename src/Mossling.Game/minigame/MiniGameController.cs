using System.Collections;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The sheep game's panel: the sleeping animal, a greeting that fades from one to the next above
/// it, and the count of jumps since the panel was shown. Showing the panel hides the animal's own
/// scene behind it; hiding it brings that back.
/// </summary>
public sealed class MiniGameController : Component
{
    public const string PicturePath = "Juegos/Sheeps/";

    /// <summary>How fast a greeting fades, in opacity per second (about 0.83 s each way).</summary>
    public const float FadeRate = 1.2f;

    public const float GreetingPause = 5f;

    private static readonly WaitForSeconds Pause = new(GreetingPause);

    public Text? messageText;
    public Text? jumpCounterText;

    /// <summary>The loaded animal, asleep.</summary>
    public SpriteRenderer? animal;

    public string[] messages = ["Hello", "Good bye", "Good Night"];

    public int messageid = -1;

    /// <summary>Jumps counted since the panel was shown.</summary>
    public int jumpCounter;

    public GameObject? miniGamePanel;

    protected override void OnEnable()
    {
        jumpCounter = 0;
        jumpCounterText?.WriteNumber(0);
        miniGamePanel?.SetActive(true);
        AnimalScene()?.SetActive(false);
    }

    protected override void OnDisable()
    {
        miniGamePanel?.SetActive(false);
        AnimalScene()?.SetActive(true);
    }

    protected override void Start()
    {
        StartCoroutine(Greetings());
        string key = GameManager.Instance?.animal?.GetAnimalLoaded() ?? "";
        if (animal is not null && Engine.Resources.Load<Sprite>(PicturePath + key + "_sleeping") is Sprite asleep)
        {
            animal.Sprite = asleep;
        }
    }

    /// <summary>Called by the sheep as it enters the counting zone over the fence.</summary>
    public void AddJumpCounter()
    {
        jumpCounter++;
        jumpCounterText?.WriteNumber(jumpCounter);
    }

    private static GameObject? AnimalScene() => GameManager.Instance?.animal?.animalScene?.GameObject;

    /// <summary>One greeting after another for as long as the panel runs: a pause, a fade out, the next text, a fade in.</summary>
    private IEnumerator Greetings()
    {
        while (true)
        {
            messageid++;
            yield return Pause;
            float alpha = 1f;
            Paint(alpha);
            while (alpha > 0f)
            {
                yield return null;
                alpha -= FadeRate * Time.DeltaTime;
                Paint(alpha);
            }
            if (messageid >= messages.Length)
            {
                messageid = 0;
            }
            if (messageText is not null && messages.Length > 0)
            {
                // Written into the text's kept buffer: a greeting every few seconds all night makes no garbage.
                messageText.Write(messages[messageid]);
            }
            while (alpha < 1f)
            {
                yield return null;
                alpha += FadeRate * Time.DeltaTime;
                Paint(alpha);
            }
        }
    }

    private void Paint(float alpha)
    {
        if (messageText is not null)
        {
            messageText.Color = Color.White.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        }
    }
}
