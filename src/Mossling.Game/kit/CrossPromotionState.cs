using System.Globalization;
using System.Runtime.CompilerServices;
using Mossling.Engine.Json;
using Tallowfen.Http;

namespace Tallowfen.CrossPromotion;

public delegate void CrossPromotionSuccessEvent(WispGame[]? games);

public delegate void CrossPromotionFailedEvent(string error);

/// <summary>
/// The catalogue of the maker's other games: kept in memory and in the store with the time it
/// was fetched, fresh for one day, and announced to the views. Its members are static, as the
/// kit has them; behind them each game keeps its own state, so games side by side never mix.
/// </summary>
public static class CrossPromotionState
{
    public const string DATE_FORMAT = "yyyy-MM-dd HH:mm";
    public const string LAST_UPDATED_KEY = "WISP_CROSS_PROMOTION_LAST_UPDATED";
    public const string JSON_STRING_KEY = "WISP_CROSS_PROMOTION_JSON_STRING";

    // What is written to the log of a body; a catalogue of megabytes is not worth a log of megabytes.
    private const int LoggedChars = 2000;

    private static readonly ConditionalWeakTable<GameEngine, State> states = new();

    private sealed class State
    {
        public DateTime? lasUpdated;
        public WispGame[]? games;
        public CrossPromotionSuccessEvent? success;
        public CrossPromotionFailedEvent? failed;
    }

    private static State Here => states.GetValue(GameEngine.Current, static _ => new State());

    /// <summary>The catalogue address: the configured base with "/api/game/"; empty while no base is set.</summary>
    public static string URL => ServiceAddresses.Join(ServiceAddresses.Current.CatalogueBase, ServiceAddresses.CataloguePath);

    public static event CrossPromotionSuccessEvent SuccessGamesEvent
    {
        add => Here.success += value;
        remove => Here.success -= value;
    }

    public static event CrossPromotionFailedEvent FailedGameEvent
    {
        add => Here.failed += value;
        remove => Here.failed -= value;
    }

    /// <summary>When the catalogue was last fetched, read from the store once; none until known.</summary>
    public static DateTime? lastUpdated
    {
        get
        {
            State state = Here;
            var prefs = GameEngine.Current.Prefs;
            if (state.lasUpdated is null && prefs.HasKey(LAST_UPDATED_KEY)
                && DateTime.TryParseExact(prefs.GetString(LAST_UPDATED_KEY), DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime stored))
            {
                state.lasUpdated = stored;
            }
            return state.lasUpdated;
        }
        set
        {
            Here.lasUpdated = value;
            if (value is DateTime at)
            {
                string text = at.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);
                GameEngine.Current.Prefs.SetString(LAST_UPDATED_KEY, text);
                Log(string.Format(CultureInfo.InvariantCulture, "{0} {1}", "Last updated:", text));
            }
        }
    }

    /// <summary>The catalogue while it is fresh (fetched at most a day ago), read from the store on first need; none otherwise.</summary>
    public static WispGame[]? games
    {
        get
        {
            DateTime? updated = lastUpdated;
            Log(string.Format(CultureInfo.InvariantCulture, "Last updated: {0}", updated?.ToString(DATE_FORMAT, CultureInfo.InvariantCulture) ?? ""));
            if (updated is not DateTime at || (GameEngine.Current.DeviceClock.Now - at).TotalDays > 1.0)
            {
                return null;
            }
            State state = Here;
            var prefs = GameEngine.Current.Prefs;
            if (state.games is null && prefs.HasKey(JSON_STRING_KEY))
            {
                state.games = Parse(prefs.GetString(JSON_STRING_KEY));
            }
            return state.games;
        }
        set => Here.games = value;
    }

    /// <summary>
    /// A downloaded body. Only a body that reads as a catalogue replaces the cache: anything else
    /// (not JSON, no games) is logged and the catalogue kept, so one bad answer costs nothing.
    /// </summary>
    public static void SuccesfullCall(string response)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "WWW Succes: {0}", Shorten(response)));
        WispGame[]? parsed = Parse(response);
        if (parsed is null)
        {
            Log("The catalogue answer holds no games; the cached catalogue stays");
            return;
        }
        GameEngine.Current.Prefs.SetString(JSON_STRING_KEY, response);
        lastUpdated = GameEngine.Current.DeviceClock.Now;
        Here.games = parsed;
        WispGame[]? fresh = games;
        Here.success?.Invoke(fresh);
    }

    public static void FailedCall(string error)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "WWW Error: {0}", error));
        Here.failed?.Invoke(error);
    }

    /// <summary>Announces the current catalogue (fresh, or none) to the views.</summary>
    public static void OnCacheFound()
    {
        WispGame[]? current = games;
        Here.success?.Invoke(current);
    }

    /// <summary>The games of a catalogue document, each member read on its own; none when the text is no such document.</summary>
    internal static WispGame[]? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        LenientRead<WispGames> read = JsonRecord.FromJsonLenient<WispGames>(text);
        if (!read.WasWhole || read.Record.games is not WispGame?[] list)
        {
            return null;
        }
        // An entry that is no record at all is left out; the others keep every member that read.
        return list.Where(g => g is not null).Select(g => g!.Clean()).ToArray();
    }

    internal static string Shorten(string text) => text.Length <= LoggedChars ? text : text[..LoggedChars] + "… (" + text.Length + " characters)";

    private static void Log(string line) => GameEngine.Current.Log.Log(line);
}
