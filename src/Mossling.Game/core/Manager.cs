using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The menu manager of the selection screen (and, with <see cref="IsMenuCharacter"/>, of other menu
/// scenes): switches between the main menu, the carousel and the unlock screen behind a black fade,
/// opens and closes the small menus, keeps the gem and coin counters, and grants or spends gems.
/// Balances change only through the scene's <see cref="Purse"/>; <see cref="Estrellas"/> and the
/// counters follow each change it announces.
/// </summary>
public sealed class Manager : Component
{
    public const float NavigationDelay = 0.5f;
    public const int WelcomeGiftGems = 40;
    public const int ShareBonusGems = 10;
    public const int FairyCoins = 50;
    public const int DoubleDailyGems = 2;

    private const string Activo = "Activo";
    private const string Cambio = "Cambio";

    private static readonly ConditionalWeakTable<GameEngine, Manager> registered = new();

    // --- Set in the scene -------------------------------------------------------

    /// <summary>Full-screen black fade; bool "Cambio" true fades to black.</summary>
    public Animator? ImagenNegraAnim;

    /// <summary>The gem counter.</summary>
    public GameObject? EstrellasObj;

    /// <summary>The gem balance as shown; loaded from the record when the statistics load, then following the purse.</summary>
    public int Estrellas;

    public Text? EstrellasText;
    public Text? CoinsText;
    public GameObject? GrupoMainMenu;
    public GameObject? GrupoMainMenuCanvas;
    public GameObject? GrupoMainScreen;
    public GameObject? GrupoMainScreenCanvas;
    public GameObject? GrupoDesbloqueo;
    public GameObject? GrupoDesbloqueoCanvas;
    public GameObject? CanvasMenuAnimales;
    public GameObject?[] MenuAnimalesObj = [];

    public Animator? MenuCompraAnim;
    public Animator? MenuCompartirAnim;
    public Animator? MenuSonidoAnim;
    public Animator? MenuTiempo;
    public Animator? MenuExtraSounido;
    public Animator? MenuDesbloqueo;
    public Animator? MenuMasEstrellas;
    public Animator? MenuRegalo;
    public Animator? MenuComprasRopaYdiamantesAnim;
    public Animator? MenuGemas;
    public Animator? MenuCoins;
    /// <summary>The fairy's 50-coin menu, where a scene has one (the hub has none: the fairy visits the animal scene).</summary>
    public Animator? MenuHada;
    public Animator? MenuBotin;

    /// <summary>Navigation target of <see cref="Presion"/>: 0–5 per-animal scenes, 6 main menu, 7 main screen, 8 unlock screen, 9 kitchen.</summary>
    public int NumeroDeMenu;

    /// <summary>One preview picture per menu index.</summary>
    public GameObject?[] ImagenPreview = [];

    public GameObject? BotonSeleccion;
    public GameObject? BotonComprarPersonaje;
    public GameObject? BotonCompra;
    public SaveLoad? SaveScript;
    public MenuSelection? SeleccionScript;

    /// <summary>First-visit guidance; triggers "00", "01", "03", "04".</summary>
    public Animator? TutoAnim;

    /// <summary>The welcome gift has been taken (copy of the record's flag).</summary>
    public bool ObtencionRegalo;

    /// <summary>The first-visit guidance is over (copy of the record's flag).</summary>
    public bool PrimeraVez;

    /// <summary>The unlock menu was closed during the first visit.</summary>
    public bool TutorialCompletado;

    public GameObject? TutoObj00;
    public GameObject? TutoObj01;

    /// <summary>This manager runs outside the selection scene.</summary>
    public bool IsMenuCharacter;

    private bool SubMenuComprobator;

    /// <summary>The collapsible sub-menu; trigger "Desactivado" collapses it.</summary>
    public Animator? SubMenuAnim;

    public GameObject? OnButton;
    public GameObject? OffButton;

    /// <summary>Today's day of the month, set when the statistics load.</summary>
    public int DayNow;

    /// <summary>The daily-gem popup.</summary>
    public Animator? StarDayAnim;

    public Button? BotonCompartirFacebook;

    /// <summary>Today's day and month, set when the statistics load.</summary>
    public int DiaCompartido;
    public int MesCompartido;

    /// <summary>The new-character popup.</summary>
    public Animator? MenuNuevoPersonaje;

    public Hearth? hearthScript;
    public SoundUIManager? soundScript;

    /// <summary>The gem-to-coin exchanges; the manager sends a shortfall to its more-gems menu.</summary>
    public CoinShop? coinShop;
    public GameObject? miniGameWin;
    public GameObject? fade;

    private readonly IReadOnlyList<string> animalNames = AnimalIds.MenuOrder;

    /// <summary>The selection screen's tutorial.</summary>
    public GameObject? tutorial;

    /// <summary>Hidden while the mini-game runs.</summary>
    public GameObject?[] ElementsNoMiniGame = [];

    private string currentAnimal = AnimalIds.Panda;

    /// <summary>A sibling game's web page (a setting of the build).</summary>
    public string HoppadillUrl = "";

    /// <summary>The game's page on the social network (a setting of the build).</summary>
    public string FacebookUrl = "";

    /// <summary>The grown-up's check in front of both pages; without one no page opens.</summary>
    public ParentalGate? Gate;

    private Action[] navigations = [];
    private readonly Action?[] unlockHandlers = new Action?[LockManager.AnimalCount];
    private Action<Purse>? followPurse;
    private Purse? followed;
    private bool duplicate;

    /// <summary>The registered manager of the running game, or null.</summary>
    public static Manager? Instance
    {
        get
        {
            if (!GameEngine.HasCurrent || !registered.TryGetValue(GameEngine.Current, out Manager? manager))
            {
                return null;
            }
            return manager.IsDestroyed || manager.GameObject.IsDestroyed ? null : manager;
        }
    }

    /// <summary>Identifier of the previewed animal.</summary>
    public string CurrentAnimal => currentAnimal;

    /// <summary>A collapsible sub-menu is open.</summary>
    public bool IsSubMenuOpen => SubMenuComprobator;

    public IReadOnlyList<string> AnimalNames => animalNames;

    private SaveData? Progress => SaveScript?.Progreso;

    /// <summary>The scene's balances, or null without a record.</summary>
    private Purse? Wallet => SaveScript is SaveLoad save ? Purse.Of(save) : null;

    protected override void Awake()
    {
        if (Instance is Manager other && other != this)
        {
            duplicate = true;
            GameObject.Destroy(GameObject);
            return;
        }
        registered.AddOrUpdate(Engine, this);
        navigations = [MenuPanda, MenuZorro, MenuCamaelon, MenuConejos, MenuMapache, MenuErizo, CargarMainMenu, CargarMainScreen, Desbloqueo, MenuCocina];
    }

    protected override void Start()
    {
        if (duplicate)
        {
            return;
        }
        Invoke(nameof(CargarEstadisticas), CargarEstadisticas, 0.5f);
        followed = Wallet;
        if (followed is not null)
        {
            followed.Changed += followPurse ??= FollowPurse;
        }
        if (coinShop is not null)
        {
            coinShop.OnGemsShort = CargarMenuMasEstrellas;
        }
        TutorialCompletado = false;
        NumeroDeMenu = 7;
        if (!IsMenuCharacter && Engine.FindWithTag(Timer.TagName)?.GetComponent<Timer>() is Timer timer)
        {
            timer.Desactivate();
        }
        bool menuTip = Progress?.MenuTip ?? false;
        Log("Menu tip Selection " + menuTip);
        if (!menuTip && Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) <= 2)
        {
            tutorial?.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        if (followed is not null)
        {
            followed.Changed -= followPurse;
        }
        if (registered.TryGetValue(Engine, out Manager? manager) && manager == this)
        {
            registered.Remove(Engine);
        }
    }

    /// <summary>Takes in the record: the scene to return to, the balances and flags, today's date and the daily gem.</summary>
    public void CargarEstadisticas()
    {
        SaveData? progress = Progress;
        if (progress is null)
        {
            return;
        }
        if (Engine.Scenes.ActiveScene is { } active)
        {
            progress.ultimaEscena = active.BuildIndex;
        }
        Estrellas = progress.Estrellas;
        ObtencionRegalo = progress.Regalo;
        PrimeraVez = progress.PrimeraVez;
        DateTime now = Engine.SecureClock.Now;
        DayNow = now.Day;
        DiaCompartido = now.Day;
        MesCompartido = now.Month;
        if (DayNow != progress.Day && PrimeraVez && !IsMenuCharacter)
        {
            StarDayAnim?.SetBool(Activo, true);
        }
        ActualizarDatos();
    }

    // --- Navigation ------------------------------------------------------------------

    /// <summary>Fades to black and, half a second later, goes where <see cref="NumeroDeMenu"/> says; then closes the first visit.</summary>
    public void Presion()
    {
        if (NumeroDeMenu >= 0 && NumeroDeMenu < navigations.Length)
        {
            ImagenNegraAnim?.SetBool(Cambio, true);
            Invoke(nameof(Presion), navigations[NumeroDeMenu], NavigationDelay);
        }
        if (!PrimeraVez && TutorialCompletado && Progress is SaveData progress)
        {
            PrimeraVez = true;
            progress.PrimeraVez = true;
            SaveScript!.Save();
            // The visit is over, so its hints are too; only the gift's stays until the gift is taken.
            TutoAnim?.SetTrigger("04");
        }
    }

    public void PresionMenuAlterno(int Valor)
    {
        NumeroDeMenu = Valor;
        Presion();
    }

    /// <summary>Enters the shared animal scene with the previewed animal.</summary>
    public void LoadAnimalScene()
    {
        Engine.Prefs.SetString(PrefKeys.LoadedAnimal, currentAnimal);
        ImagenNegraAnim?.SetBool(Cambio, true);
        Invoke(nameof(LoadAnimalScene), LoadAnimalSceneNow, NavigationDelay);
    }

    private void LoadAnimalSceneNow() => Engine.Scenes.LoadScene(SceneNames.AnimalScene);

    public void CargarMainMenu()
    {
        SetAll(MenuAnimalesObj, false);
        CanvasMenuAnimales?.SetActive(false);
        EstrellasObj?.SetActive(false);
        ImagenNegraAnim?.SetBool(Cambio, false);
        GrupoMainMenu?.SetActive(true);
        GrupoMainMenuCanvas?.SetActive(true);
        GrupoMainScreen?.SetActive(false);
        GrupoMainScreenCanvas?.SetActive(false);
        GrupoDesbloqueoCanvas?.SetActive(false);
        GrupoDesbloqueo?.SetActive(false);
    }

    public void CargarMainScreen()
    {
        ImagenNegraAnim?.SetBool(Cambio, false);
        if (IsMenuCharacter)
        {
            Engine.Scenes.LoadScene(SceneNames.Selection);
            return;
        }
        GrupoMainMenu?.SetActive(false);
        GrupoMainMenuCanvas?.SetActive(false);
        // The main menu hides the counters and the unlock screen may be open; the carousel stands alone.
        EstrellasObj?.SetActive(true);
        GrupoDesbloqueo?.SetActive(false);
        GrupoDesbloqueoCanvas?.SetActive(false);
        GrupoMainScreen?.SetActive(true);
        if (GrupoMainScreenCanvas is not null)
        {
            GrupoMainScreenCanvas.SetActive(true);
            GrupoMainScreenCanvas.Transform.LocalPosition = Vector3.Zero;
        }
        SeleccionScript?.Resetear();
        if (!ObtencionRegalo)
        {
            TutoAnim?.SetTrigger("00");
        }
    }

    public void Desbloqueo()
    {
        GrupoMainScreen?.SetActive(false);
        if (GrupoMainScreenCanvas is not null)
        {
            GrupoMainScreenCanvas.Transform.LocalPosition = new Vector3(1000f, 0f, 0f);
        }
        GrupoDesbloqueoCanvas?.SetActive(true);
        GrupoDesbloqueo?.SetActive(true);
        SetAll(MenuAnimalesObj, false);
        CanvasMenuAnimales?.SetActive(false);
        ImagenNegraAnim?.SetBool(Cambio, false);
    }

    public void MenuPanda() => LoadScene(AnimalIds.Panda);

    public void MenuZorro() => LoadScene(AnimalIds.Zorro);

    public void MenuCamaelon() => LoadScene(AnimalIds.Camaleon);

    public void MenuConejos() => LoadScene(AnimalIds.Conejos);

    public void MenuMapache() => LoadScene(AnimalIds.Mapache);

    public void MenuErizo() => LoadScene(AnimalIds.Erizo);

    public void MenuCocina() => LoadScene(SceneNames.Kitchen);

    private void LoadScene(string name)
    {
        Engine.Scenes.LoadScene(name);
        ImagenNegraAnim?.SetBool(Cambio, false);
    }

    /// <summary>Fades to black (the kitchen does this before it leaves).</summary>
    public void FadeOut() => ImagenNegraAnim?.SetBool(Cambio, true);

    /// <summary>Shows animal <paramref name="NumeroAnimal"/> (a menu index) on the carousel, with the select or the unlock button.</summary>
    public void SeleccionPreview(int NumeroAnimal)
    {
        if (!AnimalIds.IsIndex(NumeroAnimal))
        {
            return;
        }
        currentAnimal = animalNames[NumeroAnimal];
        SetAll(ImagenPreview, false);
        if (NumeroAnimal < ImagenPreview.Length)
        {
            ImagenPreview[NumeroAnimal]?.SetActive(true);
        }
        NumeroDeMenu = NumeroAnimal;
        LockManager? locks = SeleccionScript?.LockScript;
        if (locks is not null && locks.IsUnlocked(NumeroAnimal))
        {
            BotonComprarPersonaje?.SetActive(false);
            BotonSeleccion?.SetActive(true);
            return;
        }
        if (BotonComprarPersonaje is not null)
        {
            BotonComprarPersonaje.SetActive(true);
            if (BotonComprarPersonaje.GetComponent<Button>() is Button buy && locks is not null)
            {
                buy.OnClick.RemoveAllListeners();
                buy.OnClick.AddListener(unlockHandlers[NumeroAnimal] ??= UnlockHandler(locks, NumeroAnimal));
            }
        }
        BotonSeleccion?.SetActive(false);
    }

    private static Action UnlockHandler(LockManager locks, int animal) => () => locks.PresionDesbloqueo(animal);

    // --- Counters -------------------------------------------------------------------

    /// <summary>Shows the gem and coin balances and saves the record.</summary>
    public void ActualizarDatos()
    {
        ShowCounters();
        SaveScript?.Save();
    }

    /// <summary>The purse changed (and saved): the working copy and the counters follow.</summary>
    private void FollowPurse(Purse purse)
    {
        Estrellas = purse.Gems;
        ShowCounters();
    }

    private void ShowCounters()
    {
        if (EstrellasText is not null)
        {
            EstrellasText.WriteNumber(Estrellas);
        }
        if (CoinsText is not null && Progress is SaveData progress)
        {
            CoinsText.WriteNumber(followed?.ShownCoins ?? progress.Coins);
        }
    }

    /// <summary>The stored gem balance.</summary>
    public int GetGems() => Progress?.Estrellas ?? 0;

    public void HideShowGame(bool hideShow) => SetAll(ElementsNoMiniGame, hideShow);

    public void ComprobateSubMenu()
    {
        if (!SubMenuComprobator)
        {
            return;
        }
        SubMenuAnim?.SetTrigger("Desactivado");
        OffButton?.SetActive(false);
        OnButton?.SetActive(true);
    }

    public void ActivateSubmenuComprobator() => SubMenuComprobator = true;

    public void DesactivateSubmenuComprobator() => SubMenuComprobator = false;

    /// <summary>Opens a sibling game's page in the browser, once a grown-up has passed the gate.</summary>
    public void Hoppadill() => Gate?.AskToLeave(() => OpenUrl(HoppadillUrl));

    /// <summary>Opens the game's page on the social network in the browser, once a grown-up has passed the gate.</summary>
    public void FaceBookLink() => Gate?.AskToLeave(() => OpenUrl(FacebookUrl));

    public void RateLink()
    {
    }

    /// <summary>The settings' "Rate Mossling": the kit's review prompt, once a grown-up has passed the gate.</summary>
    public void RateMossling() => Gate?.Ask(() => Wisp.RateMe?.CallPopup());

    public void ShareLink()
    {
    }

    private void OpenUrl(string url)
    {
        if (!string.IsNullOrEmpty(url))
        {
            Engine.Application.OpenUrl(url);
        }
    }

    // --- Menus ----------------------------------------------------------------------

    public void CargarMenuCompras() => Open(MenuCompraAnim, activate: true);

    public void CerrarMenuCompras() => Close(MenuCompraAnim);

    public void CargarMenuCompartir() => Open(MenuCompartirAnim, activate: true);

    public void CerrarMenuCompartir() => Close(MenuCompartirAnim);

    public void CargarMenuSonido() => Open(MenuSonidoAnim, activate: false);

    public void CerrarMenuSonido()
    {
        Close(MenuSonidoAnim);
        SaveScript?.Save();
    }

    public void CargarMenuTiempo() => Open(MenuTiempo, activate: true);

    public void CerrarMenuTiempo() => Close(MenuTiempo);

    public void CargarMenuExtraSonido() => Open(MenuExtraSounido, activate: false);

    public void CerrarMenuExtraSonido() => Close(MenuExtraSounido);

    public void CargarMenuDesbloqueo()
    {
        Open(MenuDesbloqueo, activate: true);
        if (!PrimeraVez)
        {
            MenuNuevoPersonaje?.SetBool(Activo, false);
        }
    }

    public void CerrarMenuDesbloqueo()
    {
        Close(MenuDesbloqueo);
        if (!PrimeraVez)
        {
            TutorialCompletado = true;
        }
    }

    /// <summary>Offers more gems; opened whenever gems are short.</summary>
    public void CargarMenuMasEstrellas()
    {
        soundScript?.PressSound(5);
        Open(MenuMasEstrellas, activate: true);
    }

    public void CerrarMenuMasEstrellas() => Close(MenuMasEstrellas);

    public void CargarMenuRegalo() => Open(MenuRegalo, activate: true);

    public void CerrarMenuRegalo() => Close(MenuRegalo);

    public void CargarMenuGemas() => Open(MenuGemas, activate: true);

    public void CerrarMenuGemas() => Close(MenuGemas);

    public void CargarMenuCoins() => Open(MenuCoins, activate: false);

    public void CerrarMenuCoins() => Close(MenuCoins);

    /// <summary>Asks for the fairy's video; only one watched to the end opens her coins.</summary>
    public void ShowAdFairy() => Wisp.Ads?.ShowVideoAd(FairyAdCallBack);

    /// <summary>Opens the fairy menu (the completion of the fairy's video).</summary>
    public void FairyAdCallBack() => Open(MenuHada, activate: true);

    public void CerrarMenuHada() => Close(MenuHada);

    /// <summary>Grants the fairy's 50 coins and closes the fairy menu.</summary>
    public void ClaimFairyAd()
    {
        Wallet?.GrantCoins(FairyCoins);
        Close(MenuHada);
    }

    public void CargarMenuBotin() => Open(MenuBotin, activate: true);

    public void CerrarMenuBotin() => Close(MenuBotin);

    public void CargarMenuCompraRopa() => Open(MenuComprasRopaYdiamantesAnim, activate: false);

    public void CerrarMenuCompraRopa() => Close(MenuComprasRopaYdiamantesAnim);

    public void CerrarMenuNuevoPersonaje() => Close(MenuNuevoPersonaje);

    private static void Open(Animator? menu, bool activate)
    {
        if (menu is null)
        {
            return;
        }
        if (activate)
        {
            menu.GameObject.SetActive(true);
        }
        menu.SetBool(Activo, true);
    }

    private static void Close(Animator? menu) => menu?.SetBool(Activo, false);

    // --- Gems -----------------------------------------------------------------------

    /// <summary>Takes today's gem: +1, closes the popup and records the day of the month.</summary>
    public void ObtenerEstrellaDelDia()
    {
        StarDayAnim?.SetBool(Activo, false);
        if (Progress is SaveData progress)
        {
            progress.Day = Engine.SecureClock.Now.Day;
        }
        // The grant saves the day with the gem.
        Wallet?.GrantGems(1);
    }

    /// <summary>Asks for a calm video; played to the end it pays today's gem twice (<see cref="VideoFinalizadoEstrellaDoble"/>).</summary>
    public void OtenerEstrellaDoble() => Wisp.Ads?.ShowVideoAd(VideoFinalizadoEstrellaDoble);

    /// <summary>
    /// The video for today's double gem was watched: +2 and the popup closes. The day stays
    /// unrecorded, so the single gem is still offered at the next visit today.
    /// </summary>
    public void VideoFinalizadoEstrellaDoble()
    {
        StarDayAnim?.SetBool(Activo, false);
        Wallet?.GrantGems(DoubleDailyGems);
    }

    /// <summary>The welcome gift: +40 gems, once.</summary>
    public void Regalo()
    {
        SaveData? progress = Progress;
        // A gift taken once stays taken; a second press would otherwise hand out 40 more gems each time.
        if (progress is null || ObtencionRegalo || progress.Regalo)
        {
            return;
        }
        ObtencionRegalo = true;
        progress.Regalo = true;
        if (!PrimeraVez)
        {
            TutoAnim?.SetTrigger("01");
            progress.PrimeraVez = true;
        }
        else
        {
            // The visit ended while the gift's hint was up: past it and to the end in one go.
            TutoAnim?.SetTrigger("01");
            TutoAnim?.SetTrigger("04");
        }
        Wallet!.GrantGems(WelcomeGiftGems);
    }

    /// <summary>The share bonus: +10 gems; the share button rests until the scene is left.</summary>
    public void RecibirBonoShare()
    {
        if (Progress is SaveData progress)
        {
            DateTime now = Engine.SecureClock.Now;
            progress.DiaCompartido = now.Day + 3;
            progress.MesCompartido = now.Month;
        }
        Wallet?.GrantGems(ShareBonusGems);
        if (BotonCompartirFacebook is not null)
        {
            BotonCompartirFacebook.Interactable = false;
        }
    }

    public void VioVideo() => Wallet?.GrantGems(5);

    public void darestrellas() => Wallet?.GrantGems(120);

    /// <summary>A prize of <paramref name="valor"/> coins, through the purse (the counters follow).</summary>
    public void DarCoinsBotin(int valor) => Wallet?.GrantCoins(valor);

    /// <summary>A bounty prize of <paramref name="valor"/> gems.</summary>
    public void DarGemasBotin(int valor) => Wallet?.GrantGems(valor);

    /// <summary>20 gems for 1000 coins; too few gems open the more-gems menu and spend nothing (as for every exchange).</summary>
    public void CompraCoins1() => coinShop?.CompraCoins1();

    /// <summary>40 gems for 6000 coins, the bonus offer.</summary>
    public void CompraCoinsBonus() => coinShop?.CompraCoinsBonus();

    /// <summary>80 gems for 10000 coins.</summary>
    public void CompraCoins2() => coinShop?.CompraCoins2();

    /// <summary>250 gems for 50000 coins.</summary>
    public void CompraCoins3() => coinShop?.CompraCoins3();

    /// <summary>400 gems for 100000 coins.</summary>
    public void CompraCoins4() => coinShop?.CompraCoins4();

    /// <summary>Spends <paramref name="Costo"/> gems; false, and nothing spent, when there are fewer.</summary>
    public bool CompraAnimal(int Costo) => Wallet?.SpendGems(Costo) ?? false;

    public void BuyAnimal(int price) => Wallet?.SpendGems(price);

    private static void SetAll(GameObject?[] objects, bool active)
    {
        foreach (GameObject? go in objects)
        {
            go?.SetActive(active);
        }
    }
}
