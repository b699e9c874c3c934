using System.Collections;
using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Json;
using Mossling.Engine.Net;
using Mossling.Engine.Routines;
using Mossling.Game;
using Tallowfen.Http;

namespace Tallowfen.NetPromo;

public enum eRewardType
{
    GEMS = 0,
    COINS = 1,
}

/// <summary>What a code grants: a kind and a quantity.</summary>
public sealed class RewardBundle
{
    public string reward_type = "";
    public int quantity;
}

/// <summary>The reward service's answer to a claim of the promo-code field.</summary>
public sealed class Reward
{
    public string slug = "";
    public string game = "";
    public string token = "";
    public string status = "";
    public string created = "";
    public string reply = "";
    public RewardBundle[]? bundles;
}

public delegate void RewardSuccessEvent(Reward reward);

public delegate void RewardFailedEvent(string error);

/// <summary>
/// Reads claim answers and tells every live promo-code field. The events are static, as the kit
/// has them; each game keeps its own listeners behind them.
/// </summary>
public static class NetState
{
    private sealed class Listeners
    {
        public RewardSuccessEvent? success;
        public RewardFailedEvent? failed;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, Listeners> listeners = new();

    private static Listeners Here => listeners.GetValue(GameEngine.Current, static _ => new Listeners());

    /// <summary>The claim address of the promo-code field; empty while no reward service is configured.</summary>
    public static string REWARD_URL => ServiceAddresses.Join(ServiceAddresses.Current.RewardBase, ServiceAddresses.ClaimPath);

    public static event RewardSuccessEvent SuccesfullPromoEvent
    {
        add => Here.success += value;
        remove => Here.success -= value;
    }

    public static event RewardFailedEvent FailedPromoEvent
    {
        add => Here.failed += value;
        remove => Here.failed -= value;
    }

    /// <summary>
    /// An answer that came back: read as a <see cref="Reward"/> and announced. A body that is no such
    /// record counts as a failed claim (the player sees the calm failure, nothing is paid).
    /// The answer's token is a secret of the service and never reaches the log.
    /// </summary>
    public static Reward? SuccesfullCall(string response)
    {
        Reward? reward = Parse(response);
        Log(string.Format(CultureInfo.InvariantCulture, "WWW Succes: {0}", reward is null ? CrossPromotion.CrossPromotionState.Shorten(response) : Describe(reward)));
        if (reward is null)
        {
            FailedCall("The reward service's answer could not be read");
            return null;
        }
        Here.success?.Invoke(reward);
        return reward;
    }

    public static void FailedCall(string error)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "WWW Error: {0}", error));
        Here.failed?.Invoke(error);
    }

    internal static Reward? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        // Read strictly: an answer with a member of the wrong type is no answer to pay on.
        if (!JsonRecord.TryFromJson(text, out Reward? reward, out _) || reward is null)
        {
            return null;
        }
        reward.game ??= "";
        reward.reply ??= "";
        reward.bundles = reward.bundles?.Where(b => b is not null).ToArray();
        return reward;
    }

    // Everything but the token: enough to follow a claim in the log.
    private static string Describe(Reward r) =>
        "{game: " + r.game + ", status: " + r.status + ", reply: " + r.reply + ", bundles: "
        + string.Join(", ", (r.bundles ?? []).Select(b => b.quantity + " " + b.reward_type)) + "}";

    private static void Log(string line) => GameEngine.Current.Log.Log(line);
}

/// <summary>
/// Sends promo-code claims to the reward service and pays what a claim for this game grants,
/// once per answer, into the purse of whichever scene is open when the answer comes. It lives on
/// the kit's object, so an answer that arrives after the field closed still pays.
/// </summary>
public sealed class WispNetActions : Component
{
    /// <summary>The name the maker's reward service gives this game in its answers.</summary>
    public const string ExpectedGame = "Zinnabark";

    // Far more than any real code grants; a bigger number in an answer is not believed.
    public const int MaxQuantity = 10_000;

    [ThreadStatic]
    private static WispNetActions? first;

    private readonly HashSet<string> inFlight = new(StringComparer.Ordinal);

    public static WispNetActions? instance =>
        first is { IsDestroyed: false } && GameEngine.HasCurrent && first.Engine == GameEngine.Current ? first : null;

    /// <summary>Claims sent and not yet answered.</summary>
    public int ClaimsInFlight => inFlight.Count;

    protected override void Awake()
    {
        if (instance is null)
        {
            first = this;
        }
    }

    public void CallPromoCode(string promoCode)
    {
        if (string.IsNullOrEmpty(promoCode))
        {
            return;
        }
        string gameName = WispCrossActions.instance?.GameName ?? "";
        HttpRequestCore? core = HttpRequestCore.Instance;
        string url = NetState.REWARD_URL;
        if (gameName.Length == 0 || core is null || url.Length == 0)
        {
            return;
        }
        // A second tap while the same code is on its way sends nothing more.
        if (!inFlight.Add(promoCode))
        {
            return;
        }
        KeyValuePair<string, string>[] form =
        [
            new("uuid", InstallIdentity.Get(Engine)),
            new("reward", promoCode),
            new("gameName", gameName),
        ];
        core.HTTPPOST(url, form, request => OnPromoLoad(promoCode, request));
    }

    private void OnPromoLoad(string promoCode, WebRequest request)
    {
        inFlight.Remove(promoCode);
        if (!request.IsHttpError && !request.IsNetworkError)
        {
            if (NetState.SuccesfullCall(request.Text) is Reward reward && reward.game == ExpectedGame)
            {
                Pay(reward);
            }
        }
        else
        {
            NetState.FailedCall(request.Error);
        }
    }

    private void Pay(Reward reward)
    {
        int gems = 0, coins = 0;
        foreach (RewardBundle bundle in reward.bundles ?? [])
        {
            int quantity = Math.Clamp(bundle.quantity, 0, MaxQuantity);
            string kind = (bundle.reward_type ?? "").ToUpperInvariant();
            if (kind == nameof(eRewardType.GEMS))
            {
                gems = Math.Min(gems + quantity, MaxQuantity);
            }
            else if (kind == nameof(eRewardType.COINS))
            {
                coins = Math.Min(coins + quantity, MaxQuantity);
            }
        }
        if (gems == 0 && coins == 0)
        {
            return;
        }
        RewardPurse.Grant(Engine, gems, coins, "promo code");
    }
}

/// <summary>Pays rewards of the maker's services into the purse of the scene that is open.</summary>
public static class RewardPurse
{
    public static bool Grant(GameEngine engine, int gems, int coins, string why)
    {
        SaveLoad? save = engine.FindWithTag("GameController")?.GetComponent<SaveLoad>();
        if (save is null)
        {
            engine.Log.Log("No scene record to pay a " + why + " into; " + gems + " gems and " + coins + " coins are not paid");
            return false;
        }
        bool paid = Purse.Of(save).Grant(gems, coins);
        if (paid)
        {
            engine.Log.Log("Paid a " + why + ": " + gems + " gems, " + coins + " coins");
        }
        return paid;
    }
}

/// <summary>A phrase the scene knows; typing it is reported and claims nothing.</summary>
public sealed class SecretPassword
{
    public string secret = "";
    public int roomID;
    public int secretID;
    public int[] itemIDs = [];
    public string answer = "";
}

/// <summary>
/// The promo-code field: recognises the scene's secret phrases and the cheat words before anything
/// is sent, passes any other text to <see cref="WispNetActions"/> and shows the service's reply,
/// "Wrong game!" or, when the claim failed, "u.u" with a small shake.
/// </summary>
public sealed class WispNetInputField : Component
{
    public const string WrongGame = "Wrong game!";
    public const string FailedText = "u.u";
    public const string CheaterText = "Cheater cheater!";
    public const float ShakeSeconds = 0.5f;
    public const float ShakeStep = 0.03f;

    public static readonly string[] CheatWords = ["BringTENYeS", "SummonCrimsonProp", "SummonBarnProp", "SummonForemostProp", "SummonExtraToysProp", "PlayZorbTv"];

    public SecretPassword[] secretKeys = [];
    public Mossling.Engine.UI.TextField? _inputField;

    /// <summary>Told each reaction, so content can say something calm beside the field.</summary>
    public Action<PromoOutcome>? Reacted;

    private Routine? shaking;
    private bool joined;

    public Mossling.Engine.UI.TextField? inputField => _inputField ??= GetComponent<Mossling.Engine.UI.TextField>();

    protected override void Awake()
    {
        NetState.SuccesfullPromoEvent += OnRewardSuccess;
        NetState.FailedPromoEvent += OnRewardFailed;
        joined = true;
    }

    protected override void OnEnable()
    {
        if (inputField is Mossling.Engine.UI.TextField field)
        {
            field.Value = "";
        }
    }

    // The events are static and outlive the scene: a field that is gone must not hear them.
    protected override void OnDestroy()
    {
        if (joined)
        {
            NetState.SuccesfullPromoEvent -= OnRewardSuccess;
            NetState.FailedPromoEvent -= OnRewardFailed;
            joined = false;
        }
    }

    public void CallPromoCode()
    {
        WispNetActions? actions = WispNetActions.instance;
        Mossling.Engine.UI.TextField? field = inputField;
        if (actions is null || field is null)
        {
            return;
        }
        // A message the field shows (a reply, "u.u") is not a code to send.
        if (field.ShowsMessage)
        {
            return;
        }
        string typed = field.Value;
        foreach (SecretPassword key in secretKeys)
        {
            if (key.secret.ToLowerInvariant() == typed.ToLowerInvariant())
            {
                // Read as the kit reads it; what a phrase unlocks is not settled.
                _ = Engine.Prefs.GetInt("SecretGems_R" + key.roomID + "_S" + key.secretID, 0);
                KitAnalytics.Send("Secret:_" + typed);
                Reacted?.Invoke(PromoOutcome.Secret);
                return;
            }
        }
        if (Array.IndexOf(CheatWords, typed) >= 0)
        {
            KitAnalytics.Send("Cheater", "Code", typed);
            field.Value = CheaterText;
            field.ShowsMessage = true;
            Reacted?.Invoke(PromoOutcome.Cheat);
            return;
        }
        if (typed.Length == 0)
        {
            return;
        }
        actions.CallPromoCode(typed);
        if (actions.ClaimsInFlight > 0)
        {
            Reacted?.Invoke(PromoOutcome.Sent);
        }
    }

    public void OnRewardSuccess(Reward reward)
    {
        if (IsDestroyed)
        {
            return;
        }
        Log("Reward: " + reward.game);
        if (reward.game != WispNetActions.ExpectedGame)
        {
            SetText(WrongGame);
            Reacted?.Invoke(PromoOutcome.WrongGame);
            return;
        }
        SetText(reward.reply);
        Reacted?.Invoke(PromoOutcome.Replied);
    }

    public void OnRewardFailed(string data)
    {
        if (IsDestroyed)
        {
            return;
        }
        SetText(FailedText);
        Reacted?.Invoke(PromoOutcome.Failed);
        if (IsActiveAndEnabled)
        {
            StopCoroutine(shaking);
            shaking = StartCoroutine(ShakeRoutine());
        }
    }

    private void SetText(string text)
    {
        if (inputField is Mossling.Engine.UI.TextField field)
        {
            field.Value = text;
            field.ShowsMessage = true;
        }
    }

    /// <summary>A small side-to-side shake of the field, back where it was after half a second.</summary>
    private IEnumerator ShakeRoutine()
    {
        shakeHome ??= Place;
        float elapsed = 0f;
        int step = 0;
        while (elapsed < ShakeSeconds)
        {
            float amplitude = 14f * (1f - elapsed / ShakeSeconds);
            Place = shakeHome.Value + new System.Numerics.Vector2(step % 2 == 0 ? amplitude : -amplitude, 0f);
            step++;
            yield return new WaitForSeconds(ShakeStep);
            elapsed += ShakeStep;
        }
        EndShake();
    }

    private System.Numerics.Vector2? shakeHome;

    // A shake cut short by the field closing still leaves it where it belongs.
    protected override void OnDisable() => EndShake();

    private void EndShake()
    {
        if (shakeHome is System.Numerics.Vector2 home)
        {
            Place = home;
            shakeHome = null;
        }
    }

    private System.Numerics.Vector2 Place
    {
        get => Transform is Mossling.Engine.UI.RectTransform rt ? rt.AnchoredPosition : new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set
        {
            if (Transform is Mossling.Engine.UI.RectTransform rt)
            {
                rt.AnchoredPosition = value;
            }
            else
            {
                Transform.LocalPosition = new System.Numerics.Vector3(value, Transform.LocalPosition.Z);
            }
        }
    }
}

/// <summary>What the promo-code field did with the last input or answer.</summary>
public enum PromoOutcome
{
    Sent,
    Secret,
    Cheat,
    Replied,
    WrongGame,
    Failed,
}
