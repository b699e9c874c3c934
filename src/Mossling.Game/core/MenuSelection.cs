using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The animal carousel of the selection screen: one slot shown at a time, stepped by the arrows,
/// each slot with its scene's title. Slots map to menu indices through <see cref="ImagenesPreview"/>,
/// filled by the slots' <see cref="AsignacionPreview"/> components as they start.
/// </summary>
public sealed class MenuSelection : Component
{
    public const int SlotCount = 6;

    private Animator? Anim;
    private int Seleccion;

    /// <summary>Last carousel position.</summary>
    public int SeleccionMaxima = 5;

    /// <summary>Carousel slot → menu index.</summary>
    public int[] ImagenesPreview = new int[SlotCount];

    /// <summary>The slot shown.</summary>
    public int PreviewActual;

    public Manager? ManagerScript;
    public LockManager? LockScript;
    public SonidoManager? SonidoManagerScript;

    /// <summary>On the selection screen the carousel resets once the record has loaded.</summary>
    public bool IsMenuSelection;

    private int NumeroTexto;

    /// <summary>Title per slot.</summary>
    public Text?[] TextosBackground = new Text?[SlotCount];

    private readonly GameObject?[] ObjetosText = new GameObject?[SlotCount];

    /// <summary>[0] and [1] are the carousel arrows.</summary>
    public GameObject?[] arrows = [];

    /// <summary>Carousel position, 0 to <see cref="SeleccionMaxima"/>.</summary>
    public int Position => Seleccion;

    /// <summary>Next title text to fill.</summary>
    public int NextTitle => NumeroTexto;

    protected override void Start()
    {
        Anim = GetComponent<Animator>();
        if (IsMenuSelection)
        {
            Invoke(nameof(Resetear), Resetear, 0.5f);
        }
        else
        {
            Resetear();
        }
        // Hidden until the tour has left the hub; a tour ended early (the tips closed) shows them all the same.
        bool tourRuns = (LockScript?.SaveScript ?? ManagerScript?.SaveScript) is not { Progreso.MenuTip: true };
        if (tourRuns && Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) <= TutorialController.WelcomeStep)
        {
            At(arrows, 0)?.SetActive(false);
            At(arrows, 1)?.SetActive(false);
        }
    }

    /// <summary>Shares the record's unlock flags with the lock manager and shows the current slot.</summary>
    public void Resetear()
    {
        SaveLoad? save = LockScript?.SaveScript ?? ManagerScript?.SaveScript;
        if (LockScript is not null && save is not null)
        {
            LockScript.AnimalsLocks = save.Progreso.Locks;
        }
        ShowCurrent();
    }

    public void Right()
    {
        if (Seleccion == SeleccionMaxima || PreviewActual + 1 >= ImagenesPreview.Length)
        {
            return;
        }
        Seleccion++;
        ShowTitle(Seleccion, true);
        if (Seleccion > 0)
        {
            ShowTitle(Seleccion - 1, false);
        }
        PreviewActual++;
        ShowCurrent("Derecha");
    }

    public void Left()
    {
        if (Seleccion == 0 || PreviewActual - 1 < 0)
        {
            return;
        }
        Seleccion--;
        ShowTitle(Seleccion, true);
        if (Seleccion <= 5)
        {
            ShowTitle(Seleccion + 1, false);
        }
        PreviewActual--;
        ShowCurrent("Izquierda");
    }

    /// <summary>Called by each slot as it starts: the slot's menu index, and the next title.</summary>
    public void AsignacionPreview(int Grupo, int Valor)
    {
        if (Grupo >= 0 && Grupo < ImagenesPreview.Length)
        {
            ImagenesPreview[Grupo] = Valor;
        }
        for (int i = 0; i < SlotCount; i++)
        {
            ObjetosText[i] = At(TextosBackground, i)?.GameObject;
        }
        if (Valor is >= 0 and <= 5 && At(TextosBackground, NumeroTexto) is Text title)
        {
            title.Value = AnimalIds.MenuTitles[Valor];
        }
        NumeroTexto++;
        ObjetosText[0]?.SetActive(true);
    }

    /// <summary>With an unlocked animal found by the lock manager: that scene's music, and its preview.</summary>
    public void AsignacionComienzo()
    {
        if (LockScript is null || !LockScript.ComprobadorAnimalDesbloqueado)
        {
            return;
        }
        int animal = ImagenesPreview[PreviewActual];
        SonidoManagerScript?.CambioMusicas(animal);
        ManagerScript?.SeleccionPreview(animal);
    }

    public void AumentoSeleccion() => SeleccionMaxima++;

    private void ShowCurrent(string? trigger = null)
    {
        if (PreviewActual < 0 || PreviewActual >= ImagenesPreview.Length)
        {
            return;
        }
        int animal = ImagenesPreview[PreviewActual];
        ManagerScript?.SeleccionPreview(animal);
        if (trigger is not null && Anim is not null)
        {
            Anim.SetFloat("Direccion", 1f);
            Anim.SetTrigger(trigger);
        }
        LockScript?.SobresaltarBoton(animal);
    }

    private void ShowTitle(int position, bool shown) => At(ObjetosText, position)?.SetActive(shown);

    private static T? At<T>(T?[] items, int index) where T : class => index >= 0 && index < items.Length ? items[index] : null;
}
