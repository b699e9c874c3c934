using Mossling.Engine;
using Mossling.Engine.Audio;

namespace Mossling.Game;

/// <summary>
/// Plays the scene's short interface sounds by number: 0 reward granted, 2 back, 3 success,
/// 5 failure or more gems offered, 7 a name revealed; the others are quiet clicks.
/// </summary>
public sealed class SoundUIManager : Component
{
    public AudioSource? AudioUI;

    /// <summary>Interface clips indexed by sound number.</summary>
    public List<AudioClip?> Clips = new();

    /// <summary>Plays sound <paramref name="ClipNumber"/>; one still playing is cut off.</summary>
    public void PressSound(int ClipNumber)
    {
        if (AudioUI is null || ClipNumber < 0 || ClipNumber >= Clips.Count || Clips[ClipNumber] is not AudioClip clip)
        {
            return;
        }
        AudioUI.Clip = clip;
        AudioUI.Play();
    }
}
