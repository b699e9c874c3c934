/*
 * Tests the headless host itself: its data folder and store, its control of time, and its
 * separation from other hosts. The storage tests create hosts directly, since what matters there
 * is who owns the folder once a host is disposed. The rest go through TestWorld.Empty, whose
 * zero-length opening frame leaves engine time at 0.
 */
using Mossling.Engine.Hosting;
using Xunit;

namespace Mossling.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void ItKeepsARealStoreInItsOwnTempFolderAndRemovesItOnDispose()
    {
        string folder;
        using (var host = new HeadlessHost())
        {
            // Copied out so that the folder can still be checked after the host is disposed.
            folder = host.DataFolder;
            host.Store.SetInt("stars", 3);
            Assert.Equal(3, host.Engine.Prefs.GetInt("stars", 0));
            Assert.NotEmpty(Directory.GetFiles(folder));
            Assert.Equal(folder, host.Engine.Application.DataPath);
        }

        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void AGivenFolderIsKeptAndItsStoreReopens()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mossling-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new HeadlessHost(dataFolder: folder))
            {
                // The first host must be disposed before the second opens the same folder, which
                // makes this a true reopening.
                first.Store.SetString("name", "Moss");
            }
            using var second = new HeadlessHost(dataFolder: folder);
            Assert.Equal("Moss", second.Store.GetString("name", ""));
        }
        finally
        {
            // The host kept this folder, so the test removes it. The second host is disposed on
            // leaving the try block, before this runs.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(0.1f, 1f, 10)]
    [InlineData(0.3f, 1f, 4)]
    [InlineData(0.25f, 0f, 0)]
    public void AdvanceRunsWholeFramesAndAShorterLastOne(float frameSeconds, float seconds, int frames)
    {
        using HeadlessHost host = TestWorld.Empty(frameSeconds);
        DateTime clockBefore = host.Clock.Now;
        // Opening the world has already run a frame, so only the difference is compared. For 1 s
        // in frames of 0.3 s, three whole frames reach 0.9 and a fourth covers the last 0.1.
        int framesBefore = host.FramesRun;

        host.Advance(seconds);

        Assert.Equal(frames, host.FramesRun - framesBefore);
        Assert.Equal(seconds, host.Engine.Time.Time, 5);
        Assert.Equal(seconds, host.Engine.Time.RealtimeSinceStartup, 5);
        Assert.Equal(TimeSpan.FromSeconds(seconds), host.Clock.Now - clockBefore);
    }

    [Fact]
    public void RunUntilStopsWhenTheConditionHoldsOrTheLimitPasses()
    {
        using HeadlessHost host = TestWorld.Empty(0.1f);
        Runner runner = TestWorld.NewRunner();
        bool rang = false;
        runner.Invoke("ring", () => rang = true, 0.5f);

        Assert.True(host.RunUntil(() => rang));
        Assert.Equal(0.5f, host.Engine.Time.Time, 5);
        // The limit counts from the moment of the call: starting at 0.5 s, one more second ends at
        // 1.5.
        Assert.False(host.RunUntil(() => false, 1f));
        Assert.Equal(1.5f, host.Engine.Time.Time, 5);
    }

    [Fact]
    public void EnginesOnSeparateHostsDoNotShareState()
    {
        using HeadlessHost a = TestWorld.Empty(0.1f);
        // Must be created before host b opens, because a new object goes into the world opened
        // last.
        var inA = new GameObject("only in a");
        using HeadlessHost b = TestWorld.Empty(0.1f);

        // Running a frame on a makes its engine the current one again, although b was opened
        // later.
        a.Frame();
        Assert.Same(a.Engine, Engine.Current);
        Assert.Same(inA, a.Engine.Find("only in a"));
        Assert.Null(b.Engine.Find("only in a"));
        Assert.Equal(0.1f, a.Engine.Time.Time, 5);
        Assert.Equal(0f, b.Engine.Time.Time);
        // The first draw from b matches a fresh generator with this seed, so nothing done on a has
        // advanced it.
        Assert.Equal(new GameRandom(1234).Range(0, 1_000_000), b.Engine.Random.Range(0, 1_000_000));
    }
}
