using System.Runtime.CompilerServices;

namespace Tallowfen.Http;

/// <summary>
/// Where the maker's services are, per game: settings of the deployment, given on the command
/// line. Empty addresses (the default) keep the game offline: nothing is sent at all.
/// </summary>
public sealed class ServiceAddresses
{
    public const string CataloguePath = "/api/game/";
    public const string ClaimPath = "/api/claim-reward";

    private static readonly ConditionalWeakTable<GameEngine, ServiceAddresses> table = new();

    /// <summary>Scheme, host and port of the game-catalogue server, for example "https://games.example".</summary>
    public string CatalogueBase { get; set; } = "";

    /// <summary>Scheme, host and port of the reward service of the promo-code field (port 3979 in deployment).</summary>
    public string RewardBase { get; set; } = "";

    /// <summary>Scheme, host and port of the reward service of the password request (plain HTTP, port 3979 in deployment).</summary>
    public string PasswordRewardBase { get; set; } = "";

    public static ServiceAddresses For(GameEngine engine) => table.GetValue(engine, static _ => new ServiceAddresses());

    public static ServiceAddresses Current => For(GameEngine.Current);

    /// <summary>The address of <paramref name="path"/> under <paramref name="baseUrl"/>; empty when there is no base.</summary>
    public static string Join(string baseUrl, string path) =>
        string.IsNullOrWhiteSpace(baseUrl) ? "" : baseUrl.TrimEnd('/') + path;
}
