using Mossling.Engine.Audio;
using Mossling.Engine.Resources;

namespace Mossling.Content.Sounds;

/// <summary>The game's sounds, made by our own synthesis and registered by resource path.</summary>
public static class SoundLibrary
{
    public const string Splash = "Sounds/Splash";

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(Splash, () => AudioClip.FromSamples(Splash, Chimes.SplashChime(Chimes.SampleRate), Chimes.SampleRate, 1));
        UiSounds.Register(resources);
    }
}
