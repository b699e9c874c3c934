using Mossling.Engine;
using Mossling.Engine.Net;
using Mossling.Engine.UI;
using Tallowfen.CrossPromotion;

/// <summary>
/// The strip of three banners of the maker's other games: the catalogue's first game (or another
/// when the first is this game) and two more drawn at random, never this game and never twice.
/// A banner's tap is only reported. With too few games the banners left over stay hidden.
/// </summary>
public sealed class WispCrossPromo : Component
{
    public const int BannerCount = 3;

    /// <summary>The banner objects; each shows its picture on the Image of the same object.</summary>
    public GameObject?[] banners = new GameObject?[BannerCount];

    public string gameName = "";

    public string[] gameNames = new string[BannerCount];

    /// <summary>Told the game each banner shows (none for a hidden one), so content can write its caption.</summary>
    public Action<int, WispGame?>? Shown;

    private readonly NetPicture[] pictures = [new(), new(), new()];

    protected override void Awake() => CrossPromotionState.SuccessGamesEvent += HandleGames;

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(gameName))
        {
            Log("WispCrossInterstatial:: Add a Game Name!");
        }
        HandleGames(CrossPromotionState.games);
    }

    protected override void OnDisable()
    {
        foreach (NetPicture picture in pictures)
        {
            picture.Abort();
        }
    }

    // The event is static and outlives the scene: a strip that is gone must not hear it.
    protected override void OnDestroy() => CrossPromotionState.SuccessGamesEvent -= HandleGames;

    public void HandleGames(WispGame[]? games)
    {
        if (games is null || games.Length == 0 || IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }
        int n = games.Length;
        int cantUse = n == 1 ? 1 : Engine.Random.Range(1, n);
        WispGame? first;
        if (games[0].name != gameName)
        {
            first = games[0];
            cantUse = 0;
        }
        else
        {
            first = cantUse < n ? games[cantUse] : null;
        }
        (WispGame? second, WispGame? third) = GetTwoRandomGames(games, cantUse, first);
        SetGame(0, first);
        SetGame(1, second);
        SetGame(2, third);
    }

    /// <summary>
    /// Two games from positions 1 to n - 1 that are not this game, not the first slot's game and not
    /// at <paramref name="cantUse"/>. Drawn from those that qualify, so a small catalogue gives what
    /// it has (fewer games, or none) instead of drawing for ever.
    /// </summary>
    private (WispGame?, WispGame?) GetTwoRandomGames(WispGame[] games, int cantUse, WispGame? first)
    {
        var candidates = new List<WispGame>();
        for (int i = 1; i < games.Length; i++)
        {
            if (games[i].name != gameName && i != cantUse && games[i] != first)
            {
                candidates.Add(games[i]);
            }
        }
        WispGame? a = Draw(candidates);
        candidates.Remove(a!);
        WispGame? b = Draw(candidates);
        return (a, b);
    }

    private WispGame? Draw(List<WispGame> from) => from.Count == 0 ? null : from[Engine.Random.Range(0, from.Count)];

    private void SetGame(int index, WispGame? game)
    {
        GameObject? banner = index < banners.Length ? banners[index] : null;
        if (banner is null)
        {
            return;
        }
        gameNames[index] = game?.name ?? "";
        banner.SetActive(game is not null);
        Shown?.Invoke(index, game);
        if (game is null)
        {
            pictures[index].Abort();
            return;
        }
        Log(game.crossPromo);
        Image? target = banner.GetComponent<Image>();
        pictures[index].Load(this, game.crossPromo, request =>
        {
            if (target is not null && request.Picture is DecodedPicture arrived)
            {
                target.Sprite = NetPicture.ToSprite(arrived);
                target.Enabled = true;
            }
        });
    }

    /// <summary>A banner's tap: reported with the game it shows; nothing opens.</summary>
    public void ClickBannerPromo(int value)
    {
        if (value >= 0 && value < gameNames.Length && !string.IsNullOrEmpty(gameNames[value]))
        {
            KitAnalytics.Send("Banner Promo Click", KitAnalytics.GameNameParameter, gameNames[value]);
        }
    }
}
