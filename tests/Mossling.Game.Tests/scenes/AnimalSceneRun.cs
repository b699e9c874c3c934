using System.Numerics;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Clocks;
using Mossling.Engine.Graphics;
using Mossling.Engine.Hosting;
using Mossling.Engine.Storage;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.scenes;

/// <summary>The real "AnimalScene" for one animal, entered as the hub enters it, on a real store and the fake clock.</summary>
internal sealed class AnimalSceneRun : IDisposable
{
    /// <param name="setup">Anything else the engine needs before the scene loads (an ad SDK, say).</param>
    /// <param name="now">The device clock's time when the scene loads (on a fresh host).</param>
    /// <param name="host">A run of the game on a machine set up by the test (its data folder and clocks); by default a fresh one.</param>
    /// <param name="tips">Whether the tips card is still to be seen; by default it was closed on an earlier visit.</param>
    public AnimalSceneRun(string animal = "Panda", Action<IPreferenceStore, DateTime>? keys = null, Action<GameEngine>? setup = null, DateTime? now = null, HeadlessHost? host = null, bool tips = false)
    {
        Game = new GameHost(engine =>
        {
            engine.Prefs.SetString(PrefKeys.LoadedAnimal, animal);
            keys?.Invoke(engine.Prefs, engine.SecureClock.Now);
            setup?.Invoke(engine);
            if (!tips)
            {
                GameHost.TipsClosed(engine.Prefs);
            }
        }, start: false, host: host ?? (now is null ? null : new HeadlessHost(start: now)));
        Engine.Scenes.LoadScene(AnimalScene.Name);
        Game.RunUntilScene(AnimalScene.Name);
    }

    public GameHost Game { get; }

    public GameEngine Engine => Game.Engine;

    public IPreferenceStore Prefs => Engine.Prefs;

    public ManualClock Clock => Game.Host.Clock;

    public AnimalManager Manager => Engine.FindObjectOfType<AnimalManager>()!;

    public AnimalBehaviour Template => Manager.animalScene!;

    public DishAnimal Dish(int n) => Template.foodPositions[n]!;

    /// <summary>Plays past the template's start-up delay, so its first food-timer check has run.</summary>
    public void PastStartUp() => Game.Advance(AnimalBehaviour.StartUpDelay + 0.1f);

    /// <summary>Opens the scene (again), as coming back from the kitchen or the hub does.</summary>
    public void Reload()
    {
        AnimalManager? before = Engine.FindObjectOfType<AnimalManager>();
        Engine.Scenes.LoadScene(AnimalScene.Name);
        Assert.True(Game.Host.RunUntil(() => Engine.FindObjectOfType<AnimalManager>() is { } m && m != before, 5f));
    }

    /// <summary>Taps the stage point over a world point, as a finger on the screen would.</summary>
    public void TapWorld(Vector3 world) => Game.Host.TapAt(Camera.Main(Engine)!.WorldToStage(world));

    public void Dispose() => Game.Dispose();
}
