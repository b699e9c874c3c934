using Mossling.Engine.Audio;

namespace Mossling.Game;

/// <summary>An animal's three extra sound effects: the clips of each and whether it loops.</summary>
public sealed class ExtraSoundsSO
{
    public const string Folder = "ExtraSFXClips/";

    public List<AudioClip> clips00 = new();
    public bool isLoop00;
    public List<AudioClip> clips01 = new();
    public bool isLoop01;
    public List<AudioClip> clips02 = new();
    public bool isLoop02;

    /// <summary>Where the animal's record is loaded from.</summary>
    public static string PathOf(string animal) => Folder + animal + "/ExtraSFX";

    /// <summary>Where the clips of sound <paramref name="sound"/> (0 to 2) are registered.</summary>
    public static string ClipPath(string animal, int sound) => PathOf(animal) + sound.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
