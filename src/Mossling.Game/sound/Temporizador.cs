using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>A count-up clock shown in the sleep timer's small display.</summary>
public sealed class Temporizador : Component
{
    public Text? TemporizadorText;

    /// <summary>Seconds counted.</summary>
    public float Tiempo;

    /// <summary>Counting.</summary>
    public bool Activador;

    private int shown = -1;

    protected override void Update()
    {
        if (!Activador)
        {
            return;
        }
        Tiempo += Time.DeltaTime;
        // The text only changes once a second, so it is only rebuilt then.
        int whole = (int)Tiempo;
        if (whole != shown && TemporizadorText is not null)
        {
            shown = whole;
            SleepTimeFormat.Write(TemporizadorText, whole);
        }
    }

    public void ActivarTemporizador() => Activador = true;

    public void PausarTemporizador() => Activador = false;

    /// <summary>Back to 0; shown at once, so a paused clock does not keep its old reading.</summary>
    public void ReiniciarTemporizador()
    {
        Tiempo = 0f;
        shown = 0;
        if (TemporizadorText is not null)
        {
            TemporizadorText.Value = SleepTimeFormat.Format(0);
        }
    }
}
