/*
 * Starts a hub session from a made-up save and pairs it with a real-time clock, so that actual
 * requests can travel while frames run. The address and the caller's seed are applied inside the
 * setup callback given to the session, and the clock comes last because it drives that session's
 * host. The properties look objects up by name in the running scene at each read, so a test can
 * wait on them as conditions.
 */
using Mossling.Content.Scenes.Selection;
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Platform;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;
using Tallowfen.CrossPromotion;

namespace Mossling.Game.Tests.kit;

/// <summary>The real hub on a headless game, its services at <c>baseUrl</c> (none: offline), run in real time for the network.</summary>
internal sealed class CrossPromoRun : IDisposable
{
    public CrossPromoRun(string? baseUrl, bool tutorialDone = false, Action<GameEngine>? seed = null, HeadlessHost? host = null, IEnumerable<Mossling.Engine.Scenes.SceneDefinition>? extraScenes = null)
    {
        var record = new SaveData { MenuTip = tutorialDone, PrimeraVez = true, Regalo = true, Estrellas = 20, Coins = 400, Day = HubSession.StartDay };
        Hub = new HubSession(record, engine =>
        {
            // A null address leaves the service addresses untouched, which is the offline case.
            if (baseUrl is not null)
            {
                Services.Use(engine, baseUrl);
            }
            // The seed runs after the services are set, so it can still change them or fill the
            // store.
            seed?.Invoke(engine);
        }, extraScenes, host: host);
        Clock = new NetClock(Hub.Game.Host);
    }

    public HubSession Hub { get; }

    public NetClock Clock { get; }

    public GameEngine Engine => Hub.Engine;

    public RecordingAnalytics Events => (RecordingAnalytics)Engine.Application.Analytics;

    public RecordingPlatformServices Platform => (RecordingPlatformServices)Engine.Application.Platform;

    public WispCrossInterstatial Card => Hub.Object(HubCrossPromotion.InterstitialName).GetComponent<WispCrossInterstatial>()!;

    /// <summary>
    /// Visibility is read from the first child, not from the object that carries the component.
    /// </summary>
    public bool CardShown => Hub.Object(HubCrossPromotion.InterstitialName).Transform.GetChild(0).GameObject.ActiveSelf;

    /// <summary>The names the list shows, top to bottom.</summary>
    public string[] ListNames() =>
        Enumerable.Range(0, HubCrossPromotion.ListEntries)
            .Select(i => Hub.Object("Game" + i))
            .Where(row => row.ActiveSelf)
            .Select(row => row.GetComponentInChildren<Text>()!.Value)
            .ToArray();

    /// <summary>Whether a picture from the network is on the named object's Image.</summary>
    public bool HasNetPicture(GameObject go) => go.GetComponent<Image>()?.Sprite?.Key.StartsWith("net/picture-", StringComparison.Ordinal) == true;

    /// <summary>
    /// A catalogue put in the store by a seed makes this true at once, without any request.
    /// </summary>
    public bool CatalogueArrived() => Engine.Prefs.HasKey(CrossPromotionState.JSON_STRING_KEY);

    public void Dispose() => Hub.Dispose();
}
