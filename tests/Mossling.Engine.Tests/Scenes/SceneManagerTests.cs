/*
 * Checks how scenes are looked up, opened, replaced, merged and searched. Each test passes a build
 * list of SceneDefinition entries to a headless host, requests loads and steps frames, since a
 * requested load takes effect in a frame and not in the call itself. Recorder components write
 * their lifecycle messages as "label.Message" into the shared journal, and the assertions read
 * from it what woke, ran or was destroyed. Where only later messages matter, the journal is
 * cleared first.
 */
using Mossling.Engine.Hosting;
using Mossling.Engine.Scenes;
using Xunit;

namespace Mossling.Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the journal starts out
    /// empty and no messages leak from one case to another.
    /// </summary>
    private readonly Journal journal = new();

    /// <summary>
    /// The position in this array is the build index: Title 0, Garden 1, Bed 2. The delegates
    /// create their objects only when the scene is opened, so building the list leaves the journal
    /// untouched.
    /// </summary>
    private SceneDefinition[] Three() =>
    [
        new("Title", _ => new GameObject("title").AddComponent(new Recorder(journal, "title"))),
        new("Garden", _ => new GameObject("garden").AddComponent(new Recorder(journal, "garden"))),
        new("Bed", _ => new GameObject("bed").AddComponent(new Recorder(journal, "bed"))),
    ];

    [Fact]
    public void TheBuildListAnswersNameAndIndexLookups()
    {
        using HeadlessHost host = TestWorld.Create(0.1f, Three());
        SceneManager scenes = host.Engine.Scenes;

        Assert.Equal(3, scenes.SceneCountInBuildSettings);
        Assert.Equal(["Title", "Garden", "Bed"], Enumerable.Range(0, 3).Select(scenes.NameOfBuildIndex));
        Assert.Equal(2, scenes.BuildIndexOf("Bed"));
        // Failed lookups are answered with a value and not an exception: -1 for an unknown name
        // here, and an answer for index 3, one past the last entry, below.
        Assert.Equal(-1, scenes.BuildIndexOf("Attic"));
        Assert.Equal("", scenes.NameOfBuildIndex(3));
        // Listing scenes for the build does not open any of them.
        Assert.Equal(0, scenes.SceneCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASingleLoadReplacesTheOpenScenesButKeepsPersistentObjects(bool byIndex)
    {
        using HeadlessHost host = TestWorld.Create(0.1f, Three());
        SceneManager scenes = host.Engine.Scenes;
        scenes.LoadScene("Title");
        host.Frame();
        scenes.LoadScene("Garden", LoadSceneMode.Additive);
        host.Frame();
        var keeper = new GameObject("keeper");
        new GameObject("keeper child", keeper.Transform).AddComponent(new Recorder(journal, "keeper"));
        // The call is made on the child, not on the root. The parent check at the end shows that
        // the pair stays together and is not split by it.
        GameObject.DontDestroyOnLoad(keeper.Transform.GetChild(0).GameObject);
        journal.Clear();

        if (byIndex)
        {
            scenes.LoadScene(2);
        }
        else
        {
            scenes.LoadScene("Bed");
        }
        // The request alone changes nothing; the old scene stays active until the next frame.
        Assert.Equal("Title", host.ActiveSceneName);
        host.Frame();

        Assert.Equal("Bed", host.ActiveSceneName);
        Assert.Equal(["Bed"], scenes.LoadedScenes.Select(s => s.Name));
        Assert.Contains("title.OnDestroy", journal.Entries);
        Assert.Contains("garden.OnDestroy", journal.Entries);
        Assert.Contains("bed.Start", journal.Entries);
        // The journal was cleared before the load, so this Update comes from the very frame in
        // which the other scenes were replaced.
        Assert.Contains("keeper.Update", journal.Entries);
        Assert.DoesNotContain("keeper.OnDestroy", journal.Entries);
        Assert.Same(keeper.Transform, host.Engine.Find("keeper child")!.Transform.Parent);
    }

    [Fact]
    public void AnObjectMadePersistentWhileItsSceneIsBuiltWakesWithTheSceneAndOutlivesIt()
    {
        var scenes = new SceneDefinition[]
        {
            new("Title", _ =>
            {
                var music = new GameObject("music");
                music.AddComponent(new Recorder(journal, "music"));
                // Called while the build delegate is still running, before the object has woken.
                // Leaving the scene this early must not cost it its Awake or Start.
                GameObject.DontDestroyOnLoad(music);
            }),
            new("Garden", _ => { }),
        };
        using HeadlessHost host = TestWorld.Create(0.1f, scenes);
        host.Engine.Scenes.LoadScene("Title");
        Assert.Empty(journal.Entries);

        host.Frame();
        // One frame opens the scene and takes the object through its whole start, in this order,
        // up to LateUpdate.
        Assert.Equal(["music.Awake", "music.OnEnable", "music.Start", "music.Update", "music.LateUpdate"], journal.Entries);

        host.Engine.Scenes.LoadScene("Garden");
        host.Frame();
        Assert.DoesNotContain("music.OnDestroy", journal.Entries);
        // One Update for each of the two frames: the object misses none while its scene is
        // replaced.
        Assert.Equal(2, journal.Count("music.Update"));
    }

    [Fact]
    public void ALoadRequestedWhileASceneOpensWaitsForTheNextFrame()
    {
        var scenes = new SceneDefinition[]
        {
            new("Boot", _ => new GameObject("boot").AddComponent(new Recorder(journal, "boot")).OnAwaking =
                self => self.Engine.Scenes.LoadScene("Title")),
            new("Title", _ => new GameObject("title").AddComponent(new Recorder(journal, "title"))),
        };
        using HeadlessHost host = TestWorld.Create(0.1f, scenes);
        // The Boot hook is assigned only after AddComponent has returned, so the test relies on
        // Awake running after the build delegate and not inside AddComponent.
        host.Engine.Scenes.LoadScene("Boot");

        host.Frame();
        Assert.Equal("Boot", host.ActiveSceneName);
        // Boot finishes its full first frame although its Awake asked for another scene. Opening
        // Title at once would cut this sequence short or mix title messages into it.
        Assert.Equal(["boot.Awake", "boot.OnEnable", "boot.Start", "boot.Update", "boot.LateUpdate"], journal.Entries);

        host.Frame();
        Assert.Equal("Title", host.ActiveSceneName);
        // Skips the five messages of the first frame. The old scene is disabled and destroyed
        // before the first object of the new one wakes.
        Assert.Equal(["boot.OnDisable", "boot.OnDestroy", "title.Awake"], journal.Entries.Skip(5).Take(3));
    }

    [Fact]
    public void AnAdditiveLoadKeepsTheOthersAndTheActiveScene()
    {
        using HeadlessHost host = TestWorld.Create(0.1f, Three());
        SceneManager scenes = host.Engine.Scenes;
        scenes.LoadScene(0);
        host.Frame();

        scenes.LoadScene(1, LoadSceneMode.Additive);
        host.Frame();

        // An additive load appends to the loaded scenes and leaves the active one alone; only a
        // single load changes it.
        Assert.Equal("Title", host.ActiveSceneName);
        Assert.Equal(["Title", "Garden"], scenes.LoadedScenes.Select(s => s.Name));
        Assert.DoesNotContain("title.OnDestroy", journal.Entries);
        Assert.Contains("garden.Start", journal.Entries);
        Assert.Same(scenes.GetSceneByName("Garden"), host.Engine.Find("garden")!.Scene);
    }

    [Fact]
    public void AHeldBackgroundLoadStopsAtNinetyPercentUntilAllowedThenOpensOnce()
    {
        using HeadlessHost host = TestWorld.Create(0.05f, Three());
        SceneManager scenes = host.Engine.Scenes;
        int loadedEvents = 0;
        scenes.SceneLoaded += (scene, mode) => loadedEvents++;
        scenes.LoadScene(0);
        host.Frame();
        // Opening Title raised the event too, so the counter is reset and from here on counts
        // Garden only.
        loadedEvents = 0;

        SceneLoadOperation op = scenes.LoadSceneAsync("Garden")!;
        // Set before the first frame, so the load has no chance to open the scene before it is
        // held.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            host.Frame();
            progress.Add(op.Progress);
        }

        // Comparing the list with its sorted self proves that progress never goes backwards. The
        // first value lies below 0.9 and the last is exactly 0.9, so it climbs and then stays
        // there while held.
        Assert.Equal(progress.Order(), progress);
        Assert.True(progress[0] < 0.9f);
        Assert.Equal(0.9f, progress[^1]);
        Assert.False(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Equal(0, loadedEvents);
        Assert.DoesNotContain("garden.Awake", journal.Entries);
        Assert.Equal("Title", host.ActiveSceneName);

        op.AllowSceneActivation = true;
        // A single frame is enough to open the scene once it is allowed, and the operation then
        // reports 1 and hands out the scene.
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Garden", op.Scene!.Name);
        Assert.Equal("Garden", host.ActiveSceneName);
        Assert.Contains("garden.Awake", journal.Entries);
        Assert.Contains("title.OnDestroy", journal.Entries);
        // Two further frames give a repeated opening the chance to show up in the event count.
        host.Frame();
        host.Frame();
        Assert.Equal(1, loadedEvents);
    }

    [Fact]
    public void TimeSinceLevelLoadRestartsOnSingleLoadsOnly()
    {
        using HeadlessHost host = TestWorld.Create(0.25f, Three());
        SceneManager scenes = host.Engine.Scenes;
        EngineTime time = host.Engine.Time;
        scenes.LoadScene(0);
        host.Advance(1f);
        // Four frames of 0.25 s ran, but the one that opens the scene counts as time 0, leaving 3
        // × 0.25 = 0.75.
        Assert.Equal(0.75f, time.TimeSinceLevelLoad, 5);

        scenes.LoadScene(1, LoadSceneMode.Additive);
        host.Advance(1f);
        // The additive load does not restart the count, so the full second is added: 0.75 + 1 =
        // 1.75.
        Assert.Equal(1.75f, time.TimeSinceLevelLoad, 5);

        scenes.LoadScene(2);
        host.Frame();
        Assert.Equal(0f, time.TimeSinceLevelLoad, 5);
        host.Frame();
        Assert.Equal(0.25f, time.TimeSinceLevelLoad, 5);
        // Engine time is not reset by loads: 4 + 4 + 2 frames of 0.25 s make 2.5.
        Assert.Equal(2.5f, time.Time, 5);
    }

    [Fact]
    public void MergingMovesTheRootsAndClosesTheSource()
    {
        using HeadlessHost host = TestWorld.Create(0.1f, Three());
        SceneManager scenes = host.Engine.Scenes;
        scenes.LoadScene(0);
        host.Frame();
        scenes.LoadScene(1, LoadSceneMode.Additive);
        host.Frame();
        Scene title = scenes.GetSceneByName("Title")!;
        Scene garden = scenes.GetSceneByName("Garden")!;
        // Kept from before the merge, so the later check follows this very object into its new
        // scene and does not look up another one.
        GameObject gardenRoot = garden.RootObjects[0];
        journal.Clear();

        scenes.MergeScenes(garden, title);
        host.Frame();

        Assert.False(garden.IsLoaded);
        Assert.Equal(["Title"], scenes.LoadedScenes.Select(s => s.Name));
        // The moved roots come after those the target already had.
        Assert.Equal(["title", "garden"], title.RootObjects.Select(go => go.Name));
        Assert.Same(title, gardenRoot.Scene);
        // With the journal cleared before the merge, this shows that the moved object goes on
        // updating, while the next line shows that it was not destroyed to get there.
        Assert.Contains("garden.Update", journal.Entries);
        Assert.DoesNotContain("garden.OnDestroy", journal.Entries);
    }

    [Fact]
    public void ANameOutsideTheBuildListIsLoggedAndLoadsNothing()
    {
        using HeadlessHost host = TestWorld.Create(0.1f, Three());
        SceneManager scenes = host.Engine.Scenes;
        scenes.LoadScene(0);
        host.Frame();

        Assert.Null(scenes.LoadSceneAsync("Attic"));
        scenes.LoadScene("Attic");
        Assert.Null(scenes.LoadSceneAsync(7));
        host.Frame();

        // One line each for the background and the direct request. The bad index is reported by
        // its number, as it has no name to show.
        Assert.Equal(2, host.Engine.Log.Lines.Count(l => l.Contains("'Attic'", StringComparison.Ordinal)));
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("build index 7", StringComparison.Ordinal));
        Assert.Equal("Title", host.ActiveSceneName);
        Assert.DoesNotContain("title.OnDestroy", journal.Entries);
    }

    [Fact]
    public void SearchesFindActiveObjectsAcrossLoadedAndPersistentScenes()
    {
        var scenes = new SceneDefinition[]
        {
            new("A", _ =>
            {
                var hidden = new GameObject("hidden") { Tag = "Pet" };
                hidden.AddComponent(new Recorder(journal, "hidden"));
                hidden.SetActive(false);
                var disabled = new GameObject("disabled");
                // The object is active but its component is not, which covers a different case
                // from the hidden object above.
                disabled.AddComponent(new Recorder(journal, "disabled")).Enabled = false;
                var box = new GameObject("box");
                box.SetActive(false);
                // Active in itself but inside an inactive parent, so a search that looked only at
                // the object's own flag would wrongly find it.
                new GameObject("in box", box.Transform) { Tag = "Pet" };
            }),
            new("B", _ =>
            {
                var parent = new GameObject("parent");
                new GameObject("cat", parent.Transform) { Tag = "Pet" }.AddComponent(new Recorder(journal, "cat"));
            }),
        };
        using HeadlessHost host = TestWorld.Create(0.1f, scenes);
        Engine engine = host.Engine;
        engine.Scenes.LoadScene("A");
        host.Frame();
        Assert.Null(engine.FindObjectOfType<Recorder>());

        var persistent = new GameObject("lamp") { Tag = "Light" };
        persistent.AddComponent(new Recorder(journal, "lamp"));
        GameObject.DontDestroyOnLoad(persistent);
        // Found without a frame in between: an object created outside a load can be searched for
        // at once.
        Assert.Equal("lamp", engine.FindObjectOfType<Recorder>()!.Label);

        engine.Scenes.LoadScene("B", LoadSceneMode.Additive);
        host.Frame();
        // Both cat and lamp match now, and the loaded scene is searched before the persistent one,
        // so cat wins.
        Assert.Equal("cat", engine.FindObjectOfType<Recorder>()!.Label);
        Assert.Equal("cat", engine.FindWithTag("Pet")!.Name);
        Assert.Equal(["cat"], engine.FindGameObjectsWithTag("Pet").Select(go => go.Name));
        Assert.Same(persistent, engine.FindWithTag("Light"));
        Assert.Equal("cat", engine.Find("cat")!.Name);
        Assert.Null(engine.Find("hidden"));
        Assert.Null(engine.Find("in box"));
        Assert.Null(engine.FindWithTag("Nobody"));

        // Switching off the parent hides cat as well, so the type search falls through to the
        // persistent lamp and the tag search finds nothing.
        engine.Find("parent")!.SetActive(false);
        Assert.Equal("lamp", engine.FindObjectOfType<Recorder>()!.Label);
        Assert.Null(engine.FindWithTag("Pet"));
    }
}
