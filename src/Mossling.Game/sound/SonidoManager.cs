using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;

namespace Mossling.Game;

/// <summary>
/// The scene's music and ambience. On the selection screen the carousel picks a scene's music and
/// ambience by preview index, and <see cref="JugarMusicas"/> starts them.
/// </summary>
public sealed class SonidoManager : Component
{
    public AudioSource? Musica;
    public AudioSource? Ambiente;

    /// <summary>Selection screen: music per carousel preview index.</summary>
    public List<AudioClip?> ClipsMusica = new();

    /// <summary>Selection screen: ambience per carousel preview index.</summary>
    public List<AudioClip?> ClipsAmbiente = new();

    public AudioClip? ClipMusicaObjetivo;
    public AudioClip? ClipAmbienteObjetivo;

    /// <summary>The animator on this object; found on first use when the scene gives none.</summary>
    public Animator? Anim;

    /// <summary>Ends the preview loop and keeps the clips of preview <paramref name="index"/> for <see cref="JugarMusicas"/>.</summary>
    public void CambioMusicas(int index)
    {
        Anim ??= GetComponent<Animator>();
        if (Anim is not null)
        {
            Anim.Enabled = false;
        }
        CancelInvoke();
        Anim?.SetTrigger("Normal");
        ClipMusicaObjetivo = ClipAt(ClipsMusica, index);
        ClipAmbienteObjetivo = ClipAt(ClipsAmbiente, index);
    }

    /// <summary>Puts the chosen clips on the music and ambience sources and starts both; a missing clip plays nothing.</summary>
    public void JugarMusicas()
    {
        if (Musica is not null)
        {
            Musica.Clip = ClipMusicaObjetivo;
            Musica.Play();
        }
        if (Ambiente is not null)
        {
            Ambiente.Clip = ClipAmbienteObjetivo;
            Ambiente.Play();
        }
    }

    private static AudioClip? ClipAt(List<AudioClip?> clips, int index) =>
        index >= 0 && index < clips.Count ? clips[index] : null;
}
