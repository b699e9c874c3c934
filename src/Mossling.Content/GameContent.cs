using Mossling.Content.Building;
using Mossling.Content.Kit;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Scenes;

namespace Mossling.Content;

/// <summary>Installs the game into an engine: the build list of scenes and every resource.</summary>
public static class GameContent
{
    /// <summary>
    /// The scenes in build order: splash, loading screen, the returning player's scene (the hub),
    /// the shared animal scene, the kitchen, the six per-animal scenes in menu order, then the
    /// kit's test scene (reached only in a --developer start).
    /// </summary>
    public static IReadOnlyList<SceneDefinition> BuildList { get; } =
    [
        new(SplashScene.Name, KitObject.InEveryScene(SplashScene.Build)),
        new(LoadingScene.Name, KitObject.InEveryScene(LoadingScene.Build)),
        new(SelectionScene.Name, KitObject.InEveryScene(SelectionScene.Build)),
        new(AnimalScene.Name, KitObject.InEveryScene(AnimalScene.Build)),
        new(KitchenScene.Name, KitObject.InEveryScene(KitchenScene.Build)),
        .. AnimalPlaceScenes.Definitions().Select(d => d with { Build = KitObject.InEveryScene(d.Build) }),
        new(KitTestScene.Name, KitObject.InEveryScene(KitTestScene.Build)),
    ];

    public static void Install(GameEngine engine)
    {
        engine.MakeCurrent();
        ArtLibrary.Register(engine.Resources);
        Sounds.SoundLibrary.Register(engine.Resources);
        Sounds.ExtraSoundAssets.Register(engine.Resources);
        Scenes.Animals.MysteryCreatures.Register(engine.Resources);
        Scenes.Animals.AnimalTemplates.Register(engine.Resources);
        Scenes.Animals.ClothesItems.Register(engine.Resources);
        Scenes.Animals.FairyVisit.Register(engine.Resources);
        Scenes.Places.PlaceFeeding.Register(engine.Resources);
        Stories.StoryBook.Register(engine.Resources);
        Scenes.Animals.SheepMeadow.Register(engine.Resources);
        engine.Scenes.SetBuildList(BuildList);
    }
}
