using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Tallowfen.CentrilizedManager;

namespace Mossling.Content.Building;

/// <summary>
/// The review prompt's dialog: the question, five stars in a row that light up to the one tapped,
/// then a thank-you and an OK. It is a kit popup, so its veil takes every press behind it and the
/// back key closes it.
/// </summary>
public static class ReviewPromptCard
{
    public const string Name = "ReviewPrompt";
    public const string Question = "Do you like Mossling?";
    public const string Thanks = "Thank you!";

    private const string Hint = "Tap a star";
    private const float StarSize = 132f;
    private const float StarStep = 148f;

    /// <summary>Builds the dialog on <paramref name="canvas"/>, closed.</summary>
    public static ReviewPrompt Build(SceneKit kit, GameObject canvas)
    {
        ReviewPrompt? made = null;
        Popup popup = kit.Popup(Name, canvas, "Rate Mossling", () => made?.Close());
        // On the canvas, which is shown from the start, so the prompt starts with its scene and the kit learns of it.
        ReviewPrompt prompt = made = canvas.AddComponent(new ReviewPrompt { Look = popup.Animator });
        GameObject frame = popup.Frame;

        SceneKit.Picture("Moon", frame, SceneKit.Art("star-day", "UI/coin"), new Vector2(0, 250), new Vector2(180, 180));
        SceneKit.Label("Question", frame, Question, new Vector2(0, 105), new Vector2(720, 90), 60, Palette.Moon);

        var stars = new Image[ReviewPrompt.MaxStars];
        for (int i = 0; i < stars.Length; i++)
        {
            int count = i + 1;
            GameObject star = Ui.Node("RateStar" + count, frame, new Vector2(StarStep * (i - 2), -45), new Vector2(StarSize, StarSize));
            stars[i] = star.AddComponent(new Image { Sprite = Unlit, PreserveAspect = true });
            kit.Wire(star, () => prompt.Rate(count));
        }

        Text answer = SceneKit.Label("Answer", frame, Hint, new Vector2(0, -190), new Vector2(720, 90), 54);
        GameObject ok = kit.Pill("RateDone", frame, "OK", new Vector2(0, -330), new Vector2(360, 150), prompt.Close, 62, 0).GameObject;
        ok.SetActive(false);

        prompt.Changed = () =>
        {
            for (int i = 0; i < stars.Length; i++)
            {
                stars[i].Sprite = i < prompt.Stars ? Lit : Unlit;
            }
            answer.Value = prompt.Thanked ? Thanks : Hint;
            answer.Color = prompt.Thanked ? Palette.Moon : Palette.Cream;
            ok.SetActive(prompt.Thanked);
        };
        return prompt;
    }

    private const string StarPath = "M64 10 L78.1 46.6 L117.3 48.7 L86.8 73.4 L96.9 111.3 L64 90 L31.1 111.3 L41.2 73.4 L10.7 48.7 L49.9 46.6 Z";

    /// <summary>A star still to tap: the counters' night blue with a cream rim.</summary>
    private static readonly Sprite Unlit = ArtLibrary.Inline("Kit/generated/rate-star", 128, 128,
        $"<path d='{StarPath}' transform='translate(0 5)' fill='#0c0e2a' opacity='0.3'/>" +
        $"<path d='{StarPath}' fill='#272a5c' stroke='#fff6e6' stroke-opacity='0.8' stroke-width='6' stroke-linejoin='round'/>");

    /// <summary>A lit star: moonlight with a warm peach rim.</summary>
    private static readonly Sprite Lit = ArtLibrary.Inline("Kit/generated/rate-star-lit", 128, 128,
        $"<path d='{StarPath}' transform='translate(0 5)' fill='#0c0e2a' opacity='0.3'/>" +
        $"<path d='{StarPath}' fill='#ffe7a3' stroke='#ffc9a8' stroke-width='6' stroke-linejoin='round'/>");
}
