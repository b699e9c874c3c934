using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.scenes;

/// <summary>The real kitchen for one animal, on a real store, opened and played past its opening.</summary>
internal sealed class KitchenRun : IDisposable
{
    public KitchenRun(string animal = "Panda", int coins = 0, Action<IPreferenceStore>? keys = null, int? tutorialStep = null, Engine.Hosting.HeadlessHost? host = null, bool developer = false)
    {
        Game = new GameHost(engine =>
        {
            engine.Application.DeveloperMode = developer;
            engine.Prefs.SetString(PrefKeys.LoadedAnimal, animal);
            // The tutorial is over unless a test plays a step of it.
            var record = new SaveData { Coins = coins, MenuTip = tutorialStep is null };
            engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(record));
            if (tutorialStep is int step)
            {
                engine.Prefs.SetInt(PrefKeys.StepTutorial, step);
            }
            keys?.Invoke(engine.Prefs);
        }, start: false, host: host);
        Engine.Scenes.LoadScene(KitchenScene.Name);
        Game.RunUntilScene(KitchenScene.Name);
    }

    public GameHost Game { get; }

    public GameEngine Engine => Game.Engine;

    public IPreferenceStore Prefs => Engine.Prefs;

    public KitchenManager Kitchen => Engine.FindObjectOfType<KitchenManager>()!;

    /// <summary>The kitchen's purse, for a balance that changes elsewhere meanwhile.</summary>
    public Purse Purse => Purse.Of(Engine.FindWithTag("GameController")!.GetComponent<SaveLoad>()!);

    public SaveData Stored => JsonRecord.FromJson<SaveData>(Prefs.GetString(PrefKeys.Save));

    /// <summary>The food in the animal's basket, or null while it is empty.</summary>
    public int? Basket(string animal = "Panda") =>
        Prefs.HasKey(PrefKeys.Basket(animal)) ? Prefs.GetInt(PrefKeys.Basket(animal)) : null;

    /// <summary>Plays past the half second after which the shelf opens, and until it has slid in.</summary>
    public KitchenRun Opened()
    {
        Game.Advance(KitchenManager.OpenDelay + 0.5f);
        return this;
    }

    /// <summary>Clicks the named object and lets the answer play (a popup grows in within that time).</summary>
    public void Click(string name, float after = 0.5f)
    {
        Assert.True(Game.Host.Click(name), "\"" + name + "\" is not on screen");
        Game.Advance(after);
    }

    /// <summary>Whether the named popup is open: shown, with its "Activo" set.</summary>
    public bool IsOpen(string popup) => Engine.Find(popup)?.GetComponent<Animator>()?.GetBool("Activo") ?? false;

    public bool Shows(string name) => Engine.Find(name) is not null;

    public void Dispose() => Game.Dispose();
}
