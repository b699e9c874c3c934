using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// One story panel: follows the narration's position, shows each subtitle when its moment comes,
/// and moves the position with the skip and restart controls, which hide themselves 10 s after
/// the last time they were called up. It never starts the narration; the scene does.
///
/// Whenever the position goes back (a skip back, a restart, the scene playing it again) the
/// subtitle is the cue of the new position at once, so it never shows words already past.
/// </summary>
public sealed class Cuento : Component
{
    public const float Salto = 20f;
    public const float SegundosBotones = 10f;
    public const string Activo = "Activo";

    public AudioSource? narracionAudio;

    /// <summary>Seconds of the narration clip, taken when the story starts.</summary>
    public float duracionTotal;

    /// <summary>The narration's position, refreshed every frame.</summary>
    public float ubicacion;

    public List<Transicion> transicion = new();

    /// <summary>The next cue to show.</summary>
    public int numeroSubtitulo;

    public Text? textoSubtitulo;

    public Animator? botonesAnim;

    private readonly Action hideControls;

    public Cuento() => hideControls = DesactivarBotones;

    public void Adelantar20Seg()
    {
        float position = Position;
        if (narracionAudio is not null && position <= duracionTotal - Salto)
        {
            narracionAudio.Time = position + Salto;
        }
    }

    public void Atrasar20Seg()
    {
        float position = Position;
        MoveBack(position <= Salto ? 0f : position - Salto);
    }

    public void Reiniciar() => MoveBack(0f);

    public void ActivarBotones()
    {
        botonesAnim?.SetBool(Activo, true);
        CancelInvoke(nameof(DesactivarBotones));
        Invoke(nameof(DesactivarBotones), hideControls, SegundosBotones);
    }

    public void DesactivarBotones() => botonesAnim?.SetBool(Activo, false);

    protected override void Start()
    {
        duracionTotal = narracionAudio?.Clip?.Length ?? 0f;
        foreach (Transicion cue in transicion)
        {
            cue.Prepared ??= Text.Prepare(cue.texto);
        }
    }

    protected override void Update()
    {
        // A stopped source reads 0 (or where it will start), which is no position of the reading.
        if (narracionAudio is not { IsPlaying: true } and not { IsPaused: true })
        {
            return;
        }
        float position = narracionAudio.Time;
        if (position < ubicacion)
        {
            FollowBack(position);
        }
        ubicacion = position;
        if (numeroSubtitulo < transicion.Count && position >= transicion[numeroSubtitulo].segundosActivacion)
        {
            Show(transicion[numeroSubtitulo]);
            numeroSubtitulo++;
        }
    }

    private float Position => narracionAudio?.Time ?? 0f;

    private void MoveBack(float seconds)
    {
        if (narracionAudio is null)
        {
            return;
        }
        narracionAudio.Time = seconds;
        FollowBack(seconds);
        ubicacion = seconds;
    }

    /// <summary>The cue index and the subtitle as they stand at <paramref name="position"/>: the last cue reached, or none yet.</summary>
    private void FollowBack(float position)
    {
        int next = 0;
        while (next < transicion.Count && transicion[next].segundosActivacion <= position)
        {
            next++;
        }
        numeroSubtitulo = next;
        Show(next > 0 ? transicion[next - 1] : null);
    }

    /// <summary>A cue's text, or none; from bytes made beforehand, so the frames of a story allocate nothing.</summary>
    private void Show(Transicion? cue)
    {
        if (textoSubtitulo is null)
        {
            return;
        }
        if (cue is null)
        {
            textoSubtitulo.Show("", NoText);
            return;
        }
        textoSubtitulo.Show(cue.texto, cue.Prepared ??= Text.Prepare(cue.texto));
    }

    private static readonly byte[] NoText = Text.Prepare("");
}
