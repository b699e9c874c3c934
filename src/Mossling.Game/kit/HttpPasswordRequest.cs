using Mossling.Engine;
using Mossling.Engine.Json;
using Mossling.Engine.Net;
using Mossling.Engine.UI;
using Tallowfen.NetPromo;

namespace Tallowfen.Http;

/// <summary>One line of what a password claim grants.</summary>
public sealed class RewardResponseData
{
    public string reply = "";
    public int quantity;
    public string reward_type_id = "";
    public string reward_name = "";
}

/// <summary>The reward service's answer to a password claim; success 1 means granted.</summary>
public sealed class RewardResponse
{
    public int success;
    public string message = "";
    public RewardResponseData[]? data;
}

public static class RewardResponseParser
{
    /// <summary>The answer as a record; none when the text is no such record.</summary>
    public static RewardResponse? ParseData(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        // Read strictly: an answer with a member of the wrong type is no answer to pay on.
        if (!JsonRecord.TryFromJson(text, out RewardResponse? response, out _) || response is null)
        {
            return null;
        }
        response.message ??= "";
        response.data = response.data?.Where(d => d is not null).ToArray();
        return response;
    }

    /// <summary>
    /// Gems and coins of the answer's lines, whose kind is named ("GEMS", "COINS") or numbered as
    /// <see cref="eRewardType"/>; other kinds and negative quantities count nothing.
    /// </summary>
    public static (int Gems, int Coins) Totals(RewardResponse response)
    {
        int gems = 0, coins = 0;
        foreach (RewardResponseData line in response.data ?? [])
        {
            int quantity = Math.Clamp(line.quantity, 0, WispNetActions.MaxQuantity);
            string kind = (line.reward_type_id ?? "").Trim().ToUpperInvariant();
            if (kind is nameof(eRewardType.GEMS) or "0")
            {
                gems = Math.Min(gems + quantity, WispNetActions.MaxQuantity);
            }
            else if (kind is nameof(eRewardType.COINS) or "1")
            {
                coins = Math.Min(coins + quantity, WispNetActions.MaxQuantity);
            }
        }
        return (gems, coins);
    }
}

/// <summary>An event a scene wires, carrying the answer of a granted claim.</summary>
public sealed class OnRewardResponse
{
    private readonly List<Action<RewardResponse>> listeners = new();

    public void AddListener(Action<RewardResponse> listener) => listeners.Add(listener);

    public void RemoveListener(Action<RewardResponse> listener) => listeners.Remove(listener);

    public void Invoke(RewardResponse response)
    {
        foreach (Action<RewardResponse> listener in listeners.ToArray())
        {
            listener(response);
        }
    }
}

/// <summary>
/// A button and a text field that claim the typed password from the reward service on their own;
/// the outcome goes to the listeners the scene wires: <see cref="OnRequestSuccess"/> with the
/// answer when it says success 1, <see cref="OnRequestError"/> in every other case.
/// </summary>
public sealed class HttpPasswordRequest : Component
{
    public Button? _acceptButton;
    public TextField? _inputField;
    public OnRewardResponse OnRequestSuccess = new();
    public UIEvent OnRequestError = new();

    /// <summary>The claim address: the configured plain-HTTP host with "/api/claim-reward"; empty while none is set.</summary>
    public static string RewardsURL => ServiceAddresses.Join(ServiceAddresses.Current.PasswordRewardBase, ServiceAddresses.ClaimPath);

    private bool waiting;

    protected override void Awake() => _acceptButton?.OnClick.AddListener(OnButtonClick);

    public void OnButtonClick()
    {
        HttpRequestCore? core = HttpRequestCore.Instance;
        string typed = _inputField?.Value ?? "";
        string url = RewardsURL;
        // One claim at a time: a second tap while it is on its way asks nothing more.
        if (core is null || typed.Length == 0 || url.Length == 0 || waiting)
        {
            return;
        }
        KeyValuePair<string, string>[] form =
        [
            new("uuid", Mossling.Game.InstallIdentity.Get(Engine)),
            // Escaped here and form-encoded again on the way out, so the service receives the escaped text.
            new("name", Uri.EscapeDataString(typed)),
            new("gameName", WispCrossActions.instance?.GameName ?? ""),
        ];
        waiting = true;
        core.HTTPPOST(url, form, OnSuccess);
    }

    public void OnSuccess(WebRequest request)
    {
        waiting = false;
        if (IsDestroyed)
        {
            return;
        }
        if (request.IsDone && !request.IsNetworkError && !request.IsHttpError && RewardResponseParser.ParseData(request.Text) is { success: 1 } response)
        {
            OnRequestSuccess.Invoke(response);
            return;
        }
        OnRequestError.Invoke();
    }
}
