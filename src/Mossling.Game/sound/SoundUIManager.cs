using Mossling.Engine;
using Mossling.Engine.Audio;

namespace Mossling.Game;

/// <summary>
/// Plays the scene's short interface sounds by number: 0 reward granted, 2 back, 3 success,
/// 5 failure or more gems offered, 7 a name revealed; the others are quiet clicks. It also plays
/// the piggy bank's two coin sounds.
/// </summary>
/// <remarks>
/// Every sound is a free-standing copy, so a quick second tap layers over the first instead of
/// cutting it off mid-chime. Interface sounds follow <see cref="AudioUI"/>'s volume and mute;
/// the coin sounds belong to no source, like a sound left playing where the camera stands.
/// </remarks>
public sealed class SoundUIManager : Component
{
    public AudioSource? AudioUI;

    /// <summary>Interface clips indexed by sound number.</summary>
    public List<AudioClip?> Clips = new();

    /// <summary>Coins pouring from the piggy bank into the counter.</summary>
    public AudioClip? bagCoins;

    /// <summary>A coin dropping into the piggy bank.</summary>
    public AudioClip? coinToBag;

    private int lastNumber = -1;
    private int lastFrame = -1;

    /// <summary>
    /// Plays sound <paramref name="ClipNumber"/> over any still ringing; an unknown number plays
    /// nothing. One press can ask for the same sound twice (a failed purchase that also opens the
    /// more-gems menu); within one frame it sounds once, not doubled in loudness.
    /// </summary>
    public void PressSound(int ClipNumber)
    {
        if (ClipNumber < 0 || ClipNumber >= Clips.Count || Clips[ClipNumber] is not AudioClip clip)
        {
            return;
        }
        int frame = Time.FrameCount;
        if (ClipNumber == lastNumber && frame == lastFrame)
        {
            return;
        }
        lastNumber = ClipNumber;
        lastFrame = frame;
        if (AudioUI is null)
        {
            Engine.Audio.PlayOneShot(clip);
            return;
        }
        // The source still names the sound asked for last; it plays as a layered copy.
        AudioUI.Clip = clip;
        AudioUI.PlayOneShot(clip);
    }

    public void PlayBagCoins() => PlayFree(bagCoins);

    public void PlayCoinToBag() => PlayFree(coinToBag);

    private void PlayFree(AudioClip? clip)
    {
        if (clip is not null)
        {
            Engine.Audio.PlayOneShot(clip);
        }
    }
}
