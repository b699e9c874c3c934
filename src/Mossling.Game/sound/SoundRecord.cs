namespace Mossling.Game;

/// <summary>
/// The per-animal sound fields of <see cref="SaveData"/>, reached by scene index or animal key so
/// the sound components need no switch of their own. Every array is the record's own, so writes
/// land in the record.
/// </summary>
public static class SoundRecord
{
    /// <summary>Music (0) and ambience (1) volumes of the animal at scene index <paramref name="id"/>, or null.</summary>
    public static float[]? MainVolumes(SaveData data, int id) => id switch
    {
        0 => data.CamaleonMainVolumes,
        1 => data.ConejoMainVolumes,
        2 => data.ErizoMainVolumes,
        3 => data.MapacheMainVolumes,
        4 => data.PandaMainVolumes,
        5 => data.ZorroMainVolumes,
        _ => null,
    };

    /// <summary>Whether the animal's music and ambience volumes have been written at least once.</summary>
    public static bool MainVolumeChanged(SaveData data, int id) => id switch
    {
        0 => data.mainVolumeCamaleonChanged,
        1 => data.mainVolumeConejosChanged,
        2 => data.mainVolumeErizoChanged,
        3 => data.mainVolumeMapacheChanged,
        4 => data.mainVolumePandaChanged,
        5 => data.mainVolumeZorroChanged,
        _ => false,
    };

    public static void RaiseMainVolumeChanged(SaveData data, int id)
    {
        switch (id)
        {
            case 0: data.mainVolumeCamaleonChanged = true; break;
            case 1: data.mainVolumeConejosChanged = true; break;
            case 2: data.mainVolumeErizoChanged = true; break;
            case 3: data.mainVolumeMapacheChanged = true; break;
            case 4: data.mainVolumePandaChanged = true; break;
            case 5: data.mainVolumeZorroChanged = true; break;
        }
    }

    /// <summary>The animal's three extra-sound unlocks (true = unlocked), or null for an unknown key.</summary>
    public static bool[]? ExtraLocks(SaveData data, string animal) => animal switch
    {
        AnimalIds.Camaleon => data.ExtraSoundsLocksCamaleon,
        AnimalIds.Conejos => data.ExtraSoundsLocksConejos,
        AnimalIds.Erizo => data.ExtraSoundsLocksErizo,
        AnimalIds.Mapache => data.ExtraSoundsLocksMapache,
        AnimalIds.Panda => data.ExtraSoundsLocksPanda,
        AnimalIds.Zorro => data.ExtraSoundsLocksZorro,
        _ => null,
    };

    /// <summary>The animal's three extra-sound volumes, or null for an unknown key.</summary>
    public static float[]? ExtraVolumes(SaveData data, string animal) => animal switch
    {
        AnimalIds.Camaleon => data.CamaleonVolumes,
        AnimalIds.Conejos => data.ConejoVolumes,
        AnimalIds.Erizo => data.ErizoVolumes,
        AnimalIds.Mapache => data.MapacheVolumes,
        AnimalIds.Panda => data.PandaVolumes,
        AnimalIds.Zorro => data.ZorroVolumes,
        _ => null,
    };

    /// <summary>Whether the main sound switch is on ("MainVolume" 1, the default).</summary>
    public static bool IsSounding(Mossling.Engine.Engine engine) => engine.Prefs.GetInt(PrefKeys.MainVolume, 1) == 1;
}
