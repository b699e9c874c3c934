using Tallowfen.NetPromo;

namespace Mossling.Content.Settings;

/// <summary>How the maker's services know this game; their addresses are settings given on the command line.</summary>
public static class Services
{
    /// <summary>This game's name on the maker's servers (the catalogue and the reward service).</summary>
    public const string GameName = WispNetActions.ExpectedGame;

    /// <summary>Phrases the promo-code field knows; typing one is only noted in the event log.</summary>
    public static SecretPassword[] SecretPhrases() =>
    [
        new() { secret = "Goodnight Moss", roomID = 1, secretID = 1 },
    ];
}
