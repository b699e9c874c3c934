using Mossling.Content;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Hosting;
using Mossling.Engine.Input;
using Mossling.Engine.Json;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using System.Numerics;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.core;

/// <summary>
/// The real hub scene on a headless game, opened straight from a chosen saved record, with the
/// build list cut to splash, loading and hub (plus any probe scenes) so other scenes never join in.
/// </summary>
internal sealed class HubSession : IDisposable
{
    public HubSession(SaveData? save = null, Action<GameEngine>? setup = null, IEnumerable<SceneDefinition>? extraScenes = null, DateTime? now = null, HeadlessHost? host = null)
    {
        Game = new GameHost(engine =>
        {
            engine.Scenes.SetBuildList(GameContent.BuildList.Take(3).Concat(extraScenes ?? []));
            if (save is not null)
            {
                engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(save));
            }
            setup?.Invoke(engine);
        }, start: false, host: host);
        if (now is DateTime at)
        {
            Game.Host.Clock.Now = at;
        }
        Engine.Scenes.LoadScene(SelectionScene.Name);
        Game.RunUntilScene(SelectionScene.Name);
        Settle();
    }

    /// <summary>The headless clock's first day of the month; records that should not offer the daily gem say they took it today.</summary>
    public const int StartDay = 14;

    public GameHost Game { get; }

    public GameEngine Engine => Game.Engine;

    public Manager Manager => Manager.Instance ?? throw new InvalidOperationException("No manager is registered.");

    public LockManager Locks => Manager.SeleccionScript!.LockScript!;

    public MenuSelection Carousel => Manager.SeleccionScript!;

    public SaveData Record => Manager.SaveScript!.Progreso;

    public SaveData Stored => JsonRecord.FromJson<SaveData>(Engine.Prefs.GetString(PrefKeys.Save));

    /// <summary>Past the half second after which the manager loads its statistics and the carousel resets.</summary>
    public void Settle() => Game.Advance(0.7f);

    /// <summary>Navigates with the fade and waits until the screen has cleared again.</summary>
    public void Go(int menu)
    {
        Manager.PresionMenuAlterno(menu);
        Game.Advance(1.1f);
    }

    public void Click(string name)
    {
        Assert.True(Game.Host.Click(name), $"\"{name}\" is not on screen.");
        Game.Advance(0.35f);
    }

    public void PressBack()
    {
        Engine.Input.QueueKeyDown(Key.Escape);
        Game.Host.Frame();
    }

    /// <summary>Opens the hub again, as coming back from another scene does.</summary>
    public void Reload()
    {
        Manager before = Manager;
        Engine.Scenes.LoadScene(SelectionScene.Name);
        Assert.True(Game.Host.RunUntil(() => Manager.Instance is { } m && m != before, 5f));
        Settle();
    }

    public static bool IsOpen(Animator? menu) => menu is not null && menu.GameObject.ActiveInHierarchy && menu.GetBool("Activo");

    public GameObject Object(string name) =>
        Engine.AllObjects(activeOnly: false).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"No object \"{name}\".");

    /// <summary>Where an object is drawn on the stage, as a rectangle (the hub neither rotates nor mirrors).</summary>
    public static RectF OnStage(GameObject go)
    {
        var rt = (RectTransform)go.Transform;
        RectF r = rt.Rect;
        Vector3 a = Vector3.Transform(new Vector3(r.X, r.Y, 0f), rt.LocalToWorld);
        Vector3 b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), rt.LocalToWorld);
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    public static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Every button a player can see now.</summary>
    public IEnumerable<GameObject> ShownButtons() =>
        Engine.AllObjects(activeOnly: true).Where(o => o.GetComponent<Button>() is not null && CanvasGroup.EffectiveAlpha(o) > 0.5f);

    public void Dispose() => Game.Dispose();
}
