using Mossling.Content.Building;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Scenes;

namespace Mossling.Content;

/// <summary>Installs the game into an engine: the build list of scenes and every resource.</summary>
public static class GameContent
{
    /// <summary>The scenes in build order: splash, loading screen, then the returning player's scene.</summary>
    public static IReadOnlyList<SceneDefinition> BuildList { get; } =
    [
        new(SplashScene.Name, SplashScene.Build),
        new(LoadingScene.Name, LoadingScene.Build),
        new(SelectionScene.Name, SelectionScene.Build),
    ];

    public static void Install(GameEngine engine)
    {
        engine.MakeCurrent();
        ArtLibrary.Register(engine.Resources);
        Sounds.SoundLibrary.Register(engine.Resources);
        engine.Scenes.SetBuildList(BuildList);
    }
}
