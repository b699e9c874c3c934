using Mossling.Engine;
using Mossling.Engine.Net;
using Mossling.Engine.UI;
using Mossling.Game;
using Tallowfen.CrossPromotion;

/// <summary>
/// The list of the maker's other games: entry i shows the catalogue's i-th game, in catalogue
/// order, leaving out this game itself. Entries beyond the catalogue stay hidden.
/// </summary>
public sealed class WispCrossList : Component
{
    public WispCrossGameObject?[] items = [];

    /// <summary>This game's name, so the list does not offer this game; empty lists every game.</summary>
    public string gameName = "";

    protected override void Awake() => CrossPromotionState.SuccessGamesEvent += HandleGames;

    protected override void OnEnable() => HandleGames(CrossPromotionState.games);

    protected override void OnDestroy() => CrossPromotionState.SuccessGamesEvent -= HandleGames;

    public void HandleGames(WispGame[]? games)
    {
        if (games is null || IsDestroyed)
        {
            return;
        }
        int shown = 0;
        foreach (WispGame game in games)
        {
            if (shown == items.Length)
            {
                break;
            }
            if (gameName.Length > 0 && game.name == gameName)
            {
                continue;
            }
            if (items[shown] is WispCrossGameObject item)
            {
                item.GameObject.SetActive(true);
                item.game = game;
            }
            shown++;
        }
        for (int i = shown; i < items.Length; i++)
        {
            items[i]?.GameObject.SetActive(false);
        }
    }
}

/// <summary>One entry of the list: hands its game to the icon, the name and the install button.</summary>
public sealed class WispCrossGameObject : Component
{
    public WispGame? _game;
    public WispCrossGameIcon? storeIcon;
    public WispCrossGameName? gameName;
    public WispCrossInstallButton? installButton;

    public WispGame? game
    {
        get => _game;
        set
        {
            _game = value;
            Refresh();
        }
    }

    public void Refresh()
    {
        if (storeIcon is not null)
        {
            storeIcon.game = _game;
        }
        if (gameName is not null)
        {
            gameName.game = _game;
        }
        if (installButton is not null)
        {
            installButton.game = _game;
        }
    }
}

/// <summary>A picture of a game downloaded from one of its catalogue addresses into the Image on the same object.</summary>
public abstract class WispCrossGamePicture : Component
{
    public Image? _image;
    public WispGame? _game;

    private readonly NetPicture picture = new();

    public WispGame? game
    {
        get => _game;
        set
        {
            _game = value;
            Refresh();
        }
    }

    public Image? image
    {
        get => _image ??= GetComponent<Image>();
        set
        {
            _image = value;
            Refresh();
        }
    }

    protected abstract string PictureUrl(WispGame game);

    protected override void Awake() => Refresh();

    protected override void OnDisable() => picture.Abort();

    public virtual void Refresh()
    {
        if (_game is not null && IsActiveAndEnabled)
        {
            SetPicture(PictureUrl(_game), isExternal: true);
        }
    }

    public void SetPicture(string path, bool isExternal)
    {
        Image? target = image;
        if (!isExternal)
        {
            if (target is not null && Engine.Resources.Load<Mossling.Engine.Graphics.Sprite>(path) is { } builtIn)
            {
                target.Sprite = builtIn;
            }
            return;
        }
        picture.Load(this, path, request =>
        {
            if (target is not null && request.Picture is DecodedPicture arrived)
            {
                target.Sprite = NetPicture.ToSprite(arrived);
            }
        });
    }
}

/// <summary>The game's store icon.</summary>
public sealed class WispCrossGameIcon : WispCrossGamePicture
{
    protected override string PictureUrl(WispGame game) => game.storeIcon;
}

/// <summary>The game's banner picture.</summary>
public sealed class WispCrossGameBanner : WispCrossGamePicture
{
    protected override string PictureUrl(WispGame game)
    {
        Log("Refresh");
        Log(game.socialImage);
        return game.socialImage;
    }
}

/// <summary>The game's name on the Text of the same object.</summary>
public sealed class WispCrossGameName : Component
{
    public Text? _text;
    public WispGame? _game;

    public WispGame? game
    {
        get => _game;
        set
        {
            _game = value;
            Refresh();
        }
    }

    public Text? text
    {
        get => _text ??= GetComponent<Text>();
        set
        {
            _text = value;
            Refresh();
        }
    }

    protected override void Awake() => Refresh();

    public void Refresh()
    {
        if (_game is not null && text is Text target)
        {
            target.Value = _game.name;
        }
    }
}

/// <summary>The entry's install button: opens the game's Android store link, once a grown-up has passed the gate.</summary>
public sealed class WispCrossInstallButton : Component
{
    public Button? _button;
    public WispGame? _game;
    public ParentalGate? Gate;

    /// <summary>Runs on each press before anything else, for the press's sound (the button's listeners are this component's).</summary>
    public Action? Pressed;

    public WispGame? game
    {
        get => _game;
        set
        {
            _game = value;
            Refresh();
        }
    }

    public Button? button
    {
        get => _button ??= GetComponent<Button>();
        set
        {
            _button = value;
            Refresh();
        }
    }

    protected override void Awake() => Refresh();

    public void Refresh()
    {
        if (_game is not null && button is Button target)
        {
            target.OnClick.RemoveAllListeners();
            target.OnClick.AddListener(InstallGame);
        }
    }

    public void InstallGame()
    {
        Pressed?.Invoke();
        if (_game is not null)
        {
            StorePage.Open(this, Gate, _game.androidLink);
        }
    }
}
