using System.Runtime.CompilerServices;
using Mossling.Engine;
using Mossling.Game;
using Tallowfen.CentrilizedManager;

namespace Mossling.Content.Kit;

/// <summary>
/// The kit's object: the locator, the registry, the ads facade with its adapter, the rate-me
/// place and the reminders, on one object that lives across scenes. Every scene asks for it as
/// it is built, so whichever scene opens first makes it and the rest find it.
/// </summary>
public static class KitObject
{
    public const string Name = "Wisp";

    // Per game, so games side by side in one process can each choose.
    private static readonly ConditionalWeakTable<GameEngine, Func<IAdMediationSdk>> sdkChoices = new();

    /// <summary>Puts <paramref name="make"/>'s SDK behind the ads of <paramref name="engine"/> instead of the calm shorts.</summary>
    public static void UseSdk(GameEngine engine, Func<IAdMediationSdk> make) => sdkChoices.AddOrUpdate(engine, make);

    /// <summary>Wraps a scene's builder so the kit exists before the scene's own objects.</summary>
    public static Action<Mossling.Engine.Scenes.Scene> InEveryScene(Action<Mossling.Engine.Scenes.Scene> build) => scene =>
    {
        Ensure();
        build(scene);
    };

    public static void Ensure()
    {
        GameEngine engine = GameEngine.Current;
        if (engine.FindObjectOfType<WispManager>() is not null)
        {
            return;
        }
        IAdMediationSdk sdk = sdkChoices.TryGetValue(engine, out Func<IAdMediationSdk>? make) ? make() : CalmShorts.Add();
        Build(sdk);
    }

    private static void Build(IAdMediationSdk sdk)
    {
        var go = new GameObject(Name);
        IronSourceAdsManager adapter = go.AddComponent(new IronSourceAdsManager { Sdk = sdk });
        ToolAdsManager ads = go.AddComponent(new ToolAdsManager { _adsManager = adapter });
        RateMeManager rateMe = go.AddComponent(new RateMeManager());
        NotificationManager notifications = go.AddComponent(new NotificationManager());
        go.AddComponent(new Wisp { adsManager = ads, rateMeManager = rateMe, notificationManager = notifications });
        go.AddComponent(new WispManager());
        // The network services live with the kit, so an answer that comes after a scene change still lands.
        go.AddComponent(new Tallowfen.Http.HttpRequestCore());
        go.AddComponent(new Tallowfen.NetPromo.WispNetActions());
    }
}
