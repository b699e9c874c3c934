using Mossling.Content;
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Engine.Scenes;

namespace Mossling.Game.Tests.Support;

/// <summary>The real game on a headless host: the real build list, a real store in a temp folder.</summary>
public sealed class GameHost : IDisposable
{
    /// <param name="dataFolder">A folder that already holds a store; by default a fresh temp folder.</param>
    /// <param name="host">A host set up by the test (a data folder and clocks carried across runs); by default a fresh one.</param>
    /// <param name="tour">Whether the first-feeding tour starts from its first panel; by default the hub's panels were seen on an earlier visit.</param>
    public GameHost(Action<GameEngine>? beforeStart = null, IEnumerable<SceneDefinition>? extraScenes = null, bool start = true, string? dataFolder = null, HeadlessHost? host = null, bool tour = false)
    {
        Host = host ?? new HeadlessHost(dataFolder: dataFolder);
        // Rendered sounds are keyed by their recipe, so every test can share one cache and
        // render each clip once per machine instead of once per test.
        Engine.Application.CachePath = SharedCache;
        GameContent.Install(Engine);
        if (extraScenes is not null)
        {
            Engine.Scenes.SetBuildList(GameContent.BuildList.Concat(extraScenes));
        }
        beforeStart?.Invoke(Engine);
        if (!tour && !Engine.Prefs.HasKey(PrefKeys.StepTutorial))
        {
            // Past the panels, which would cover the hub; the tour's own tests start before them.
            Engine.Prefs.SetInt(PrefKeys.StepTutorial, TutorialController.WelcomeStep);
        }
        if (start)
        {
            Engine.Scenes.LoadScene(0);
        }
    }

    public static string SharedCache { get; } = Path.Combine(Path.GetTempPath(), "mossling-test-sound-cache");

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public string ActiveScene => Host.ActiveSceneName;

    /// <summary>Plays until the scene is active, failing the test if it never opens.</summary>
    public void RunUntilScene(string name, float maxSeconds = 20f)
    {
        bool reached = Host.RunUntil(() => ActiveScene == name && Engine.Scenes.SceneCount == 1, maxSeconds);
        Assert.True(reached, $"\"{name}\" did not open within {maxSeconds} s; active: \"{ActiveScene}\". Log:\n" + string.Join("\n", Engine.Log.Lines.TakeLast(20)));
    }

    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>The pointer goes down at a stage point, seen in the next frame.</summary>
    public void Press(System.Numerics.Vector2 at)
    {
        Engine.Input.SetPointer(at, buttonDown: true);
        Host.Frame();
    }

    /// <summary>The held pointer travels to a stage point over a number of frames, as a hand does.</summary>
    public void MoveTo(System.Numerics.Vector2 to, int frames)
    {
        System.Numerics.Vector2 from = Engine.Input.PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            Engine.Input.MovePointer(System.Numerics.Vector2.Lerp(from, to, i / (float)frames));
            Host.Frame();
        }
    }

    /// <summary>The pointer comes up where it is, seen in the next frame.</summary>
    public void Release()
    {
        Engine.Input.QueuePointer(false);
        Host.Frame();
    }

    /// <summary>
    /// The animal scene's tips card closed once already, as for a player who has been there: the
    /// stored record (a blank one when none is stored) says so. A record that does not read whole
    /// is left as the test wrote it.
    /// </summary>
    public static void TipsClosed(IPreferenceStore prefs)
    {
        string text = prefs.GetString(PrefKeys.Save, "");
        SaveData record = new();
        if (text != "")
        {
            LenientRead<SaveData> read = JsonRecord.FromJsonLenient<SaveData>(text);
            if (!read.WasWhole)
            {
                return;
            }
            record = read.Record;
        }
        record.MenuTip = true;
        prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(record));
    }

    public void Dispose()
    {
        Assert.Empty(Engine.Exceptions);
        Host.Dispose();
    }
}
