using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The sleep timer's countdown and its two small displays. A running timer outlives scene loads and
/// carries the tag "Timer", so menus of later scenes find it.
/// </summary>
public sealed class Timer : Component
{
    public const string TagName = "Timer";

    /// <summary>The count-up clock display.</summary>
    public GameObject? temporizador;

    /// <summary>The remaining-time display.</summary>
    public GameObject? timeObj;

    public Text? timeScreenText;
    public int timeToCount;
    public bool activated;
    public bool temporizadorActive;

    /// <summary>Hides both displays.</summary>
    public void Desactivate()
    {
        temporizador?.SetActive(false);
        timeObj?.SetActive(false);
    }
}
