using System.Security.Cryptography;
using Mossling.Engine;

namespace Mossling.Game;

/// <summary>
/// The identity the maker's services know this install by: 128 random bits made on first use and
/// kept in the store. It says nothing about the machine or its owner, and starting over forgets
/// it with everything else.
/// </summary>
public static class InstallIdentity
{
    public const string Key = "InstallId";

    public static string Get(GameEngine engine)
    {
        string id = engine.Prefs.GetString(Key, "");
        if (id.Length == 32 && id.All(Uri.IsHexDigit))
        {
            return id;
        }
        id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        engine.Prefs.SetString(Key, id);
        return id;
    }
}
