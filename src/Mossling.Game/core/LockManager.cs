using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// Unlocks animals for gems (20 each; the Panda is always free), previews them on the unlock
/// screen, counts the unlocked ones and highlights the previewed animal's button. Every index is a
/// menu index (Panda, Zorro, Camaleon, Conejos, Mapache, Erizo).
/// </summary>
public sealed class LockManager : Component
{
    public const int AnimalCount = AnimalIds.Count;
    public const int UnlockPrice = 20;

    private static readonly Color Dimmed = new(0.5f, 0.5f, 0.5f, 1f);

    public SaveLoad? SaveScript;
    public SoundUIManager? SoundScript;
    public Manager? ManagerScript;

    /// <summary>Price of the unlock in progress.</summary>
    public int CostoAnimal;

    /// <summary>Unlock flags; the carousel points this at the record's own array.</summary>
    public bool[] AnimalsLocks = new bool[AnimalCount];

    public Button?[] BotonAnimalDesbloqueo = new Button?[AnimalCount];

    /// <summary>Per animal: the lock overlay on the unlock screen.</summary>
    public GameObject?[] BotonesLocked = [];

    /// <summary>Per animal: the unlocked picture on the unlock screen.</summary>
    public GameObject?[] ImagenesUnlocked = [];

    public GameObject?[] BotonAnimalMainScene = new GameObject?[AnimalCount];
    public Button? BotonObjetivo;

    /// <summary>Menu index of the animal being previewed or unlocked.</summary>
    public int ValorDesbloqueo;

    public GameObject?[] ImagenPreviewBloqueado = new GameObject?[AnimalCount];
    public GameObject?[] ImagenPreviewDesbloqueado = new GameObject?[AnimalCount];
    public GameObject? BotonDesbloquear;

    /// <summary>Carousel groups shown by <see cref="Cargar"/>.</summary>
    public GameObject?[] GrupoMenuSeleccion = [];

    private int NumeroSlot;

    public GameObject?[] GrupoMenuSeleccion00 = [];
    public GameObject?[] GrupoMenuSeleccion01 = [];
    public GameObject?[] GrupoMenuSeleccion02 = [];
    public GameObject?[] GrupoMenuSeleccion03 = [];
    public GameObject?[] GrupoMenuSeleccion04 = [];
    public GameObject?[] GrupoMenuSeleccion05 = [];

    /// <summary>Per animal: its button on the main screen.</summary>
    public Image?[] BotonesEnScena = new Image?[AnimalCount];

    /// <summary>Per animal: the button picture once unlocked.</summary>
    public Sprite?[] BotonesEnScenaUnlocked = new Sprite?[AnimalCount];

    public MenuSelection? MenuSeleccionScript;
    public SonidoManager? AudioManagerScript;

    /// <summary>Set by <see cref="Cargar"/> once an unlocked animal was found.</summary>
    public bool ComprobadorAnimalDesbloqueado;

    public Animator? TutoAnim;

    /// <summary>Unlocked animals counted so far.</summary>
    public int personajesDesbloqueados;

    private bool numeroPersonajesDesbloqueadosCargado;

    /// <summary>Shows the count as n followed by " / 6".</summary>
    public Text? personaesesDesbloqueadosUI;

    /// <summary>Next free carousel slot for <see cref="Cargar"/>.</summary>
    public int NextSlot => NumeroSlot;

    protected override void Start() =>
        Invoke(nameof(ComprobarPersonajesDesbloqueados), ComprobarPersonajesDesbloqueados, 0.5f);

    /// <summary>Unlocks animal <paramref name="Valor"/> for its price, or offers more gems when they are short.</summary>
    public void PresionDesbloqueo(int Valor)
    {
        // Outside the six animals there is nothing to unlock (and no flag to set).
        if (!AnimalIds.IsIndex(Valor) || ManagerScript is null || SaveScript is null)
        {
            return;
        }
        CostoAnimal = UnlockPrice;
        // The purse refuses a spend the balance cannot cover, and then nothing is unlocked.
        if (!ManagerScript.CompraAnimal(CostoAnimal))
        {
            ManagerScript.CargarMenuMasEstrellas();
            SoundScript?.PressSound(5);
            return;
        }
        personajesDesbloqueados++;
        ShowCount();
        ValorDesbloqueo = Valor;
        AnimalsLocks[Valor] = true;
        SaveData progress = SaveScript.Progreso;
        progress.Locks[ValorDesbloqueo] = true;
        if (NumeroSlot is >= 0 and <= 5)
        {
            SaveScript.Save();
            ComprobarPersonajesDesbloqueados();
            ManagerScript.SeleccionPreview(ValorDesbloqueo);
        }
        if (!ManagerScript.PrimeraVez)
        {
            TutoAnim?.SetTrigger("04");
            progress.PrimeraVez = true;
            SaveScript.Save();
        }
        SoundScript?.PressSound(3);
    }

    /// <summary>Shows animal <paramref name="Valor"/> on the unlock screen, with the unlock button while it is locked.</summary>
    public void PresionPreview(int Valor)
    {
        if (!AnimalIds.IsIndex(Valor))
        {
            return;
        }
        ValorDesbloqueo = Valor;
        if (ManagerScript is not null && !ManagerScript.PrimeraVez)
        {
            TutoAnim?.SetTrigger("03");
        }
        for (int i = 0; i < AnimalCount; i++)
        {
            At(ImagenPreviewBloqueado, i)?.SetActive(false);
            At(ImagenPreviewDesbloqueado, i)?.SetActive(false);
        }
        bool locked = !IsUnlocked(Valor);
        At(locked ? ImagenPreviewBloqueado : ImagenPreviewDesbloqueado, Valor)?.SetActive(true);
        BotonDesbloquear?.SetActive(locked);
    }

    /// <summary>Gives unlocked animals their unlocked button picture; the first time, also counts them.</summary>
    public void ComprobarPersonajesDesbloqueados()
    {
        if (SaveScript is null)
        {
            return;
        }
        bool[] locks = SaveScript.Progreso.Locks;
        locks[0] = true;
        int count = Math.Min(BotonesEnScena.Length, locks.Length);
        for (int i = 0; i < count; i++)
        {
            if (!locks[i])
            {
                continue;
            }
            if (BotonesEnScena[i] is Image button && i < BotonesEnScenaUnlocked.Length)
            {
                button.Sprite = BotonesEnScenaUnlocked[i];
            }
            if (!numeroPersonajesDesbloqueadosCargado)
            {
                personajesDesbloqueados++;
                ShowCount();
            }
        }
        numeroPersonajesDesbloqueadosCargado = true;
    }

    /// <summary>
    /// Sets up the unlock screen and a carousel of unlocked animals only: each unlocked animal
    /// takes the next free slot and widens the carousel by one.
    /// </summary>
    public void Cargar()
    {
        if (SaveScript is null)
        {
            return;
        }
        bool[] locks = SaveScript.Progreso.Locks;
        for (int i = 0; i < AnimalCount; i++)
        {
            AnimalsLocks[i] = locks[i];
            if (!locks[i])
            {
                continue;
            }
            personajesDesbloqueados++;
            ShowCount();
            ComprobadorAnimalDesbloqueado = true;
            if (At(BotonAnimalDesbloqueo, i) is Button button)
            {
                button.Interactable = false;
            }
            At(BotonesLocked, i)?.SetActive(false);
            At(ImagenesUnlocked, i)?.SetActive(true);
            if (NumeroSlot is >= 0 and <= 5 && At(SlotGroup(NumeroSlot), i) is GameObject slotObject)
            {
                slotObject.SetActive(true);
                if (i < BotonesEnScena.Length)
                {
                    BotonesEnScena[i] = slotObject.GetComponent<Image>();
                }
                NumeroSlot++;
            }
            foreach (GameObject? group in GrupoMenuSeleccion)
            {
                group?.SetActive(true);
            }
            MenuSeleccionScript?.AumentoSeleccion();
        }
    }

    /// <summary>Dims every animal button and lights the one of <paramref name="Valor"/>.</summary>
    public void SobresaltarBoton(int Valor)
    {
        for (int i = 0; i < BotonesEnScena.Length && i < AnimalCount; i++)
        {
            if (BotonesEnScena[i] is Image image)
            {
                image.Color = Dimmed;
            }
        }
        if (Valor >= 0 && Valor < BotonesEnScena.Length && BotonesEnScena[Valor] is Image chosen)
        {
            chosen.Color = Color.White;
        }
    }

    private GameObject?[] SlotGroup(int slot) => slot switch
    {
        0 => GrupoMenuSeleccion00,
        1 => GrupoMenuSeleccion01,
        2 => GrupoMenuSeleccion02,
        3 => GrupoMenuSeleccion03,
        4 => GrupoMenuSeleccion04,
        _ => GrupoMenuSeleccion05,
    };

    private void ShowCount()
    {
        if (personaesesDesbloqueadosUI is not null)
        {
            personaesesDesbloqueadosUI.Value = personajesDesbloqueados.ToString(CultureInfo.InvariantCulture) + " / 6";
        }
    }

    /// <summary>Whether animal <paramref name="index"/> (a menu index) is unlocked.</summary>
    public bool IsUnlocked(int index) => index >= 0 && index < AnimalsLocks.Length && AnimalsLocks[index];

    private static T? At<T>(T?[] items, int index) where T : class => index >= 0 && index < items.Length ? items[index] : null;
}
