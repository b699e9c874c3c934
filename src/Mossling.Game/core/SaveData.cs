namespace Mossling.Game;

/// <summary>
/// The saved progress, stored whole as one JSON text under "Save". Field order is the order of the
/// members in the text; per-animal groups follow the scene index (alphabetical), while
/// <see cref="Locks"/> follows the menu index. Names are kept exactly as stored files use them.
/// </summary>
public sealed class SaveData
{
    /// <summary>Build index of the scene active when the main menu last loaded its statistics; 0 means none.</summary>
    public int ultimaEscena;
    /// <summary>Scene index of the animal whose kitchen was opened last.</summary>
    public int ultimaEscenaCocina;
    /// <summary>Gem balance.</summary>
    public int Estrellas;
    /// <summary>Animal unlocked, by menu index.</summary>
    public bool[] Locks = new bool[6];

    // Camaleon
    public bool[] ExtraSoundsLocksCamaleon = new bool[3];
    public bool mainVolumeCamaleonChanged;
    public float[] CamaleonMainVolumes = new float[2];
    public float[] CamaleonVolumes = new float[3];
    public int[] ComidasCamaleon = new int[6];
    public bool[] ComidasPosCamaleon = new bool[3];
    public int[] ComidasPosCamaleonElegida = new int[3];
    public bool[] PersonajeCamaleonPuesto = new bool[3];
    public int[] horaCamaleon = new int[3];
    public int[] diaCamaleon = new int[3];

    // Conejos
    public bool[] ExtraSoundsLocksConejos = new bool[3];
    public bool mainVolumeConejosChanged;
    public float[] ConejoMainVolumes = new float[2];
    public float[] ConejoVolumes = new float[3];
    public int[] ComidasConejos = new int[6];
    public bool[] ComidasPosConejos = new bool[3];
    public int[] ComidasPosConejosElegida = new int[3];
    public bool[] PersonajeConejosPuesto = new bool[3];
    public int[] horaConejos = new int[3];
    public int[] diaConejos = new int[3];

    // Erizo
    public bool[] ExtraSoundsLocksErizo = new bool[3];
    public bool mainVolumeErizoChanged;
    public float[] ErizoMainVolumes = new float[2];
    public float[] ErizoVolumes = new float[3];
    public int[] ComidasErizo = new int[6];
    public bool[] ComidasPosErizo = new bool[3];
    public int[] ComidasPosErizoElegida = new int[3];
    public bool[] PersonajeErizoPuesto = new bool[3];
    public int[] horaErizo = new int[3];
    public int[] diaErizo = new int[3];

    // Mapache
    public bool[] ExtraSoundsLocksMapache = new bool[3];
    public bool mainVolumeMapacheChanged;
    public float[] MapacheMainVolumes = new float[2];
    public float[] MapacheVolumes = new float[3];
    public int[] ComidasMapache = new int[6];
    public bool[] ComidasPosMapache = new bool[3];
    public int[] ComidasPosMapacheElegida = new int[3];
    public bool[] PersonajeMapachePuesto = new bool[3];
    public int[] horaMapache = new int[3];
    public int[] diaMapache = new int[3];

    // Panda
    public bool[] ExtraSoundsLocksPanda = new bool[3];
    public bool mainVolumePandaChanged;
    public float[] PandaMainVolumes = new float[2];
    public float[] PandaVolumes = new float[3];
    public int[] ComidasPanda = new int[6];
    public bool[] ComidasPosPanda = new bool[3];
    public int[] ComidasPosPandaElegida = new int[3];
    public bool[] PersonajePandaPuesto = new bool[3];
    public int[] horaPanda = new int[3];
    public int[] diaPanda = new int[3];

    // Zorro
    public bool[] ExtraSoundsLocksZorro = new bool[3];
    public bool mainVolumeZorroChanged;
    public float[] ZorroMainVolumes = new float[2];
    public float[] ZorroVolumes = new float[3];
    public int[] ComidasZorro = new int[6];
    public bool[] ComidasPosZorro = new bool[3];
    public int[] ComidasPosZorroElegida = new int[3];
    public bool[] PersonajeZorroPuesto = new bool[3];
    public int[] horaZorro = new int[3];
    public int[] diaZorro = new int[3];

    public bool mainVolumeSelectionChanged;
    public float[] SelectionMainVolumes = new float[2];
    public bool volumeSfxChanged;
    public float volumeSfxVolume;
    /// <summary>The welcome gift has been taken.</summary>
    public bool Regalo;
    /// <summary>The first-visit guidance of the main menu is over.</summary>
    public bool PrimeraVez;
    public int LastHourFairy;
    public bool CoinsBounty;
    public int HoursActivatedCoinsBounty;
    public int MinutesActivatedCoinsBounty;
    public int coinsValue;
    public int bountyTimer;
    /// <summary>Day of the month on which the daily gem was last taken.</summary>
    public int Day;
    /// <summary>Coin balance.</summary>
    public int Coins;
    public int DiaCompartido;
    public int MesCompartido;
    public bool[] RopasCamaleon = new bool[12];
    public bool[] RopasCamaleonEquipado = new bool[12];
    public bool[] RopasConejos = new bool[12];
    public bool[] RopasConejosEquipado = new bool[12];
    public bool[] RopasErizo = new bool[12];
    public bool[] RopasErizoEquipado = new bool[12];
    public bool[] RopasMapache = new bool[12];
    public bool[] RopasMapacheEquipado = new bool[12];
    public bool[] RopasPanda = new bool[12];
    public bool[] RopasPandaEquipado = new bool[12];
    public bool[] RopasZorro = new bool[12];
    public bool[] RopasZorroEquipado = new bool[12];
    /// <summary>The tips popup was dismissed for good, which also ends the tutorial.</summary>
    public bool MenuTip;
    public int horaPublicidad;
    public int minutosPublicidad;
}
