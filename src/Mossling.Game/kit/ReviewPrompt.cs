using Mossling.Engine;
using Mossling.Engine.Animation;

namespace Tallowfen.CentrilizedManager;

/// <summary>
/// The store-review prompt of a desktop, which has no store to send a review to: a small dialog
/// inside the game asking whether the player likes it, five stars to tap and a thank-you. The
/// stars chosen only light the answer while it shows; nothing is kept and nothing leaves the game.
/// </summary>
public sealed class ReviewPrompt : Component
{
    public const int MaxStars = 5;

    /// <summary>The dialog: "Activo" opens and closes it.</summary>
    public Animator? Look;

    /// <summary>Told after every change, so the dialog can redraw its stars and words.</summary>
    public Action? Changed;

    /// <summary>The stars tapped since the dialog opened; 0 until one is.</summary>
    public int Stars { get; private set; }

    /// <summary>A star was tapped: the dialog says thank you.</summary>
    public bool Thanked => Stars > 0;

    public bool IsOpen { get; private set; }

    /// <summary>The kit outlives the scene: the scene's prompt tells it where to show.</summary>
    protected override void Start()
    {
        if (Wisp.RateMe is RateMeManager rateMe)
        {
            rateMe.Prompt = this;
        }
    }

    /// <summary>Opens the dialog with no star lit; while it is open it stays as it is.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        IsOpen = true;
        Stars = 0;
        if (Look is not null)
        {
            Look.GameObject.SetActive(true);
            Look.SetBool("Activo", true);
        }
        Changed?.Invoke();
    }

    /// <summary>A tap on star <paramref name="stars"/> lights it and those before it; a second tap changes the answer.</summary>
    public void Rate(int stars)
    {
        if (!IsOpen || stars is < 1 or > MaxStars)
        {
            return;
        }
        Stars = stars;
        Changed?.Invoke();
    }

    /// <summary>The close button, the back key and the thank-you's OK.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        Look?.SetBool("Activo", false);
        Changed?.Invoke();
    }
}
