using System.Numerics;
using Mossling.Engine.Clocks;
using Mossling.Engine.Storage;

namespace Mossling.Engine.Hosting;

/// <summary>
/// Runs an engine with no window: frames of a chosen length under fake clocks that move with
/// the frames. Tests use it to play real scenes ("advance one second, then look at the store").
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SqlitePreferenceStore? ownedStore;
    private readonly TamperResistantClock? ownedSecureClock;

    /// <param name="store">The preference store; when null a SQLite store opens in <paramref name="dataFolder"/>.</param>
    /// <param name="dataFolder">Where the store lives; when null a fresh temp folder is made (and deleted on dispose).</param>
    /// <param name="clock">The device clock, to carry one across several hosts (runs of the game); <paramref name="start"/> is then not used.</param>
    /// <param name="boot">
    /// When given, the tamper-resistant clock is the real one, on this fake boot clock, with its
    /// state file and store copy in the data folder, as the desktop game has it; frames move the
    /// boot clock too. Without it the device clock serves as both.
    /// </param>
    public HeadlessHost(
        IPreferenceStore? store = null,
        string? dataFolder = null,
        DateTime? start = null,
        int seed = 1234,
        float frameSeconds = 1f / 60f,
        ManualClock? clock = null,
        ManualBootClock? boot = null)
    {
        if (dataFolder is null)
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "mossling-test-" + Guid.NewGuid().ToString("N"));
            OwnsFolder = true;
        }
        else
        {
            DataFolder = dataFolder;
        }
        Directory.CreateDirectory(DataFolder);
        if (store is null)
        {
            ownedStore = new SqlitePreferenceStore(DataFolder);
            store = ownedStore;
        }
        Store = store;
        Clock = clock ?? new ManualClock(start ?? new DateTime(2026, 3, 14, 20, 0, 0, DateTimeKind.Local));
        Boot = boot;
        if (boot is not null)
        {
            ownedSecureClock = new TamperResistantClock(
                Path.Combine(DataFolder, TamperResistantClock.StateFileName), Clock, boot, boot, new PreferenceClockMark(store));
            ownedStore?.Accompany(PreferenceClockMark.Key, ownedSecureClock.TryFormatCurrentMark);
        }
        FrameSeconds = frameSeconds;
        Engine = new Engine(new EngineOptions
        {
            Prefs = store,
            DeviceClock = Clock,
            SecureClock = ownedSecureClock ?? (ITamperResistantClock)Clock,
            RandomSeed = seed,
        });
        Engine.Application.DataPath = DataFolder;
        Engine.Application.CachePath = Path.Combine(DataFolder, "cache");
    }

    public Engine Engine { get; }

    public IPreferenceStore Store { get; }

    /// <summary>The device clock, and the tamper-resistant one too unless a boot clock was given; frames move it forward.</summary>
    public ManualClock Clock { get; }

    /// <summary>The fake boot clock under the real tamper-resistant clock, when one was given; frames move it forward.</summary>
    public ManualBootClock? Boot { get; }

    public string DataFolder { get; }

    public bool OwnsFolder { get; }

    public float FrameSeconds { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>One frame of <see cref="FrameSeconds"/> (or the given length).</summary>
    public void Frame(float? seconds = null)
    {
        float dt = seconds ?? FrameSeconds;
        Engine.MakeCurrent();
        TimeSpan step = TimeSpan.FromTicks(EngineTime.ToTicks(dt) * 10);
        Clock.Advance(step);
        Boot?.Advance(step);
        Engine.Step(dt);
        FramesRun++;
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> have passed (the last frame may be shorter).</summary>
    public void Advance(float seconds)
    {
        long remaining = EngineTime.ToTicks(seconds);
        long frame = EngineTime.ToTicks(FrameSeconds);
        while (remaining > 0)
        {
            long step = Math.Min(frame, remaining);
            Frame(EngineTime.ToSeconds(step));
            remaining -= step;
        }
    }

    /// <summary>Runs frames until the condition holds, up to a limit of game seconds; false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        long limit = EngineTime.ToTicks(maxSeconds);
        long start = Engine.Time.UnscaledTicks;
        while (!condition())
        {
            if (Engine.Time.UnscaledTicks - start >= limit)
            {
                return false;
            }
            Frame();
        }
        return true;
    }

    /// <summary>Presses and releases the pointer at a stage point over the next frame.</summary>
    public void TapAt(Vector2 stagePoint)
    {
        Engine.Input.Tap(stagePoint);
        Frame();
    }

    /// <summary>Clicks the centre of the named active UI object as a pointer would; false when it is not there.</summary>
    public bool Click(string objectName)
    {
        GameObject? go = Engine.Find(objectName);
        if (go?.Transform is not UI.RectTransform rt)
        {
            return false;
        }
        Vector3 centre = Vector3.Transform(new Vector3(rt.Rect.Center, 0f), rt.LocalToWorld);
        TapAt(new Vector2(centre.X, centre.Y));
        return true;
    }

    public string ActiveSceneName => Engine.Scenes.ActiveScene?.Name ?? "";

    public void Dispose()
    {
        // The clock first: it leaves its mark in the store as it closes.
        ownedSecureClock?.Dispose();
        ownedStore?.Dispose();
        if (OwnsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A test that failed may still hold files open; the temp folder is harmless.
            }
        }
    }
}
