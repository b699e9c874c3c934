using Mossling.Content.Kit;
using Mossling.Engine;
using Mossling.Engine.Scenes;
using Mossling.Game.Tests.Support;
using Tallowfen.CentrilizedManager;

namespace Mossling.Game.Tests.kit;

/// <summary>Something in a scene that asks for videos and counts its rewards.</summary>
internal sealed class VideoAsker : Component
{
    public int Rewards { get; private set; }

    public void Reward() => Rewards++;
}

/// <summary>
/// The kit as every scene gets it, in two small probe scenes of a headless game, with the
/// recording SDK behind the ads (or the calm shorts, when asked).
/// </summary>
internal sealed class KitRun : IDisposable
{
    public const string First = "KitProbe";
    public const string Second = "KitProbe2";

    public KitRun(bool calmShorts = false, Action<Scene>? extra = null)
    {
        Game = new GameHost(engine =>
        {
            if (!calmShorts)
            {
                KitObject.UseSdk(engine, () => Sdk);
            }
            engine.Scenes.SetBuildList([new SceneDefinition(First, KitObject.InEveryScene(Probe(extra))), new SceneDefinition(Second, KitObject.InEveryScene(Probe(extra)))]);
        }, start: false);
        Engine.Scenes.LoadScene(First);
        Game.RunUntilScene(First);
    }

    public RecordingAdSdk Sdk { get; } = new();

    public GameHost Game { get; }

    public GameEngine Engine => Game.Engine;

    public ToolAdsManager Ads => Wisp.Ads ?? throw new InvalidOperationException("No locator is loaded.");

    public IronSourceAdsManager Adapter => Ads._adsManager!;

    public VideoAsker Asker => Engine.FindObjectOfType<VideoAsker>() ?? throw new InvalidOperationException("No asker in the scene.");

    public void Load(string scene)
    {
        Engine.Scenes.LoadScene(scene);
        Game.RunUntilScene(scene);
    }

    public void Advance(float seconds) => Game.Advance(seconds);

    private static Action<Scene> Probe(Action<Scene>? extra) => scene =>
    {
        new GameObject("Asker").AddComponent(new VideoAsker());
        extra?.Invoke(scene);
    };

    public void Dispose() => Game.Dispose();
}
