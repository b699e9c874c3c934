using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Hosting;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.scenes;

/// <summary>One visit to an animal's own place: the real scene on a real store, played past its first refresh.</summary>
internal sealed class PlaceRun : IDisposable
{
    /// <param name="record">The record stored before the visit; none leaves the store as an earlier visit left it.</param>
    public PlaceRun(HeadlessHost host, string animal = "Panda", SaveData? record = null, Action<IPreferenceStore>? keys = null)
    {
        Animal = animal;
        Game = new GameHost(engine =>
        {
            if (record is not null)
            {
                engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(record));
            }
            keys?.Invoke(engine.Prefs);
        }, start: false, host: host);
        Engine.Scenes.LoadScene(animal);
        Game.RunUntilScene(animal);
        Game.Advance(FoodManager.RefreshDelay + 0.2f);
    }

    public string Animal { get; }

    public GameHost Game { get; }

    public GameEngine Engine => Game.Engine;

    public IPreferenceStore Prefs => Engine.Prefs;

    public FoodManager Foods => Engine.FindObjectOfType<FoodManager>()!;

    public FoodPosition Spot(int n) => Foods.foodPos[n]!;

    public FoodItem Item(int n) => Engine.Find("Food" + n)!.GetComponent<FoodItem>()!;

    public bool VisitorShown(int n) => Spot(n).character!.ActiveInHierarchy;

    public bool FoodLaid(int n) => Spot(n).foodSprite!.GameObject.ActiveInHierarchy;

    public bool VisitorKey(int n) => Prefs.GetInt(PrefKeys.Visitor(Animal, n)) == 1;

    public bool MoreFoodOpen => Foods.moreFoodMenu is { } menu && menu.GameObject.ActiveInHierarchy && menu.GetBool("Activo");

    public SaveData Stored => JsonRecord.FromJson<SaveData>(Prefs.GetString(PrefKeys.Save));

    /// <summary>The stage point over spot <paramref name="n"/>, where a child lets a treat go.</summary>
    public Vector2 SpotOnStage(int n) => Camera.Main(Engine)!.WorldToStage(Spot(n).Transform.Position + new Vector3(0f, 0.2f, 0f));

    public Vector2 ItemOnStage(int n) => Item(n).StagePosition;

    public void Press(Vector2 at) => Game.Press(at);

    public void MoveTo(Vector2 to, int frames = 24) => Game.MoveTo(to, frames);

    public void Release() => Game.Release();

    /// <summary>Carries treat <paramref name="food"/> to a stage point and lets it go, then lets the return play out.</summary>
    public void Carry(int food, Vector2 to)
    {
        Press(ItemOnStage(food));
        MoveTo(to);
        Release();
        Game.Advance(FoodItem.ReturnDelay + FoodItem.GlideSeconds + 0.1f);
    }

    /// <summary>Carries treat <paramref name="food"/> to its own spot.</summary>
    public void Lay(int food) => Carry(food, SpotOnStage(food));

    public void Dispose() => Game.Dispose();
}
