using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The language picker's nine buttons. A press only names the language picked on the label; the
/// choice is not kept and no other text changes, so a new screen shows its own label again.
/// </summary>
public sealed class LanguajeManager : Component
{
    public const int LanguageCount = 9;

    // Made once, so a press writes a kept string.
    private static readonly string[] Labels = Enumerable.Range(0, LanguageCount).Select(n => "Idioma" + n).ToArray();

    /// <summary>The label that names the picked language.</summary>
    public Text? showLanguageSelectedText;

    /// <summary>The button pressed last on this screen, -1 before any; for the screen to light it.</summary>
    public int Picked { get; private set; } = -1;

    /// <summary>Told after each press, so the screen can follow.</summary>
    public Action? Changed;

    public void Languaje0() => Show(0);

    public void Languaje1() => Show(1);

    public void Languaje2() => Show(2);

    public void Languaje3() => Show(3);

    public void Languaje4() => Show(4);

    public void Languaje5() => Show(5);

    public void Languaje6() => Show(6);

    public void Languaje7() => Show(7);

    public void Languaje8() => Show(8);

    /// <summary>A new screen: nothing picked yet, the label back to <paramref name="sceneLabel"/>.</summary>
    public void Forget(string sceneLabel)
    {
        Picked = -1;
        if (showLanguageSelectedText is not null)
        {
            showLanguageSelectedText.Value = sceneLabel;
        }
        Changed?.Invoke();
    }

    private void Show(int n)
    {
        Picked = n;
        if (showLanguageSelectedText is not null)
        {
            showLanguageSelectedText.Value = Labels[n];
        }
        Changed?.Invoke();
    }
}
