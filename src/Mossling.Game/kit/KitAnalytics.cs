using Mossling.Engine;

/// <summary>The kit's custom events, sent to the game's local event log (never over the network).</summary>
public static class KitAnalytics
{
    public const string GameNameParameter = "Game Name";

    public static void Send(string name) => Send(name, []);

    public static void Send(string name, string parameter, string value) => Send(name, [new(parameter, value ?? "")]);

    public static void Send(string name, KeyValuePair<string, string>[] parameters)
    {
        if (GameEngine.HasCurrent)
        {
            GameEngine.Current.Application.Analytics.Send(name, parameters);
        }
    }
}
