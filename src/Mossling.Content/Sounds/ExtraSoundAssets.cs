using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.Resources;
using Mossling.Game;

namespace Mossling.Content.Sounds;

/// <summary>
/// Each animal's extra sounds as the scene loads them: the record of clip lists and loop flags at
/// "ExtraSFXClips/&lt;animal&gt;/ExtraSFX", and the on/off pictures under "ExtraSFXSprites/".
/// </summary>
public static class ExtraSoundAssets
{
    public static void Register(ResourceRegistry resources)
    {
        foreach (string animal in AnimalIds.SceneOrder)
        {
            string id = animal;
            resources.Register(ExtraSoundsSO.PathOf(id), () => Record(resources, id));
            for (int n = 0; n < SubSounds.SoundCount; n++)
            {
                foreach (bool on in (ReadOnlySpan<bool>)[true, false])
                {
                    string alias = ExtraSoundsMenu.SpritePath(id, n, on);
                    resources.Register(alias, () => resources.Load<Sprite>("Art/" + alias)!);
                }
            }
        }
    }

    /// <summary>
    /// Built on first load from the clips registered for the animal, with the loop flags of the
    /// scene's sound set registered beside them (or loose flags there); without any, none loops.
    /// </summary>
    private static ExtraSoundsSO Record(ResourceRegistry resources, string animal)
    {
        bool[] loops = resources.Load<ExtraSoundSet>(SoundLibrary.ExtraSetPath(animal))?.Loops
            ?? resources.Load<bool[]>(SoundLibrary.ExtraSetPath(animal))
            ?? [];
        return new ExtraSoundsSO
        {
            clips00 = Clips(resources, animal, 0),
            isLoop00 = LoopAt(loops, 0),
            clips01 = Clips(resources, animal, 1),
            isLoop01 = LoopAt(loops, 1),
            clips02 = Clips(resources, animal, 2),
            isLoop02 = LoopAt(loops, 2),
        };
    }

    private static bool LoopAt(bool[] loops, int sound) => sound < loops.Length && loops[sound];

    private static List<AudioClip> Clips(ResourceRegistry resources, string animal, int sound)
    {
        var clips = new List<AudioClip>(1);
        if (resources.Load<AudioClip>(ExtraSoundsSO.ClipPath(animal, sound)) is AudioClip clip)
        {
            clips.Add(clip);
        }
        return clips;
    }
}
