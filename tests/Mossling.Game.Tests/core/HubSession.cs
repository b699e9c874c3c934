using Mossling.Content;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Input;
using Mossling.Engine.Json;
using Mossling.Engine.Scenes;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.core;

/// <summary>
/// The real hub scene on a headless game, opened straight from a chosen saved record, with the
/// build list cut to splash, loading and hub (plus any probe scenes) so other scenes never join in.
/// </summary>
internal sealed class HubSession : IDisposable
{
    public HubSession(SaveData? save = null, Action<GameEngine>? setup = null, IEnumerable<SceneDefinition>? extraScenes = null, DateTime? now = null)
    {
        Game = new GameHost(engine =>
        {
            engine.Scenes.SetBuildList(GameContent.BuildList.Take(3).Concat(extraScenes ?? []));
            if (save is not null)
            {
                engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(save));
            }
            setup?.Invoke(engine);
        }, start: false);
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

    public void Dispose() => Game.Dispose();
}
