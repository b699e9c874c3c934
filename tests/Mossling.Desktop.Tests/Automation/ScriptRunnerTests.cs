/*
 * Plays parsed scripts through ScriptRunner against a headless engine holding a small demo scene,
 * and checks what reaches the engine and how each script ends. Runner parses the text, Frame lets
 * the script act and then advances engine, clock and fake window, and RunUntilDone repeats that
 * until an outcome exists. Listeners in the scene add to counters that the tests read. Time comes
 * from a field moved only by Frame, so timeouts do not depend on the speed of the machine.
 */
using System.Numerics;
using Mossling.Desktop.Automation;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Hosting;
using Mossling.Engine.Physics;
using Mossling.Engine.Input;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Xunit;

namespace Mossling.Desktop.Tests.Automation;

/// <summary>Scripts played against a real engine with a small scene of its own, frame by frame.</summary>
public sealed class ScriptRunnerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FakeScreenshots screenshots = new();
    private readonly List<string> log = new();
    private int clicks;
    /// <summary>
    /// Goes up when the covered button's own listener runs, not when the cover is hit, so it must
    /// stay 0.
    /// </summary>
    private int coverClicks;
    private int stonePresses;
    /// <summary>
    /// Script time in seconds, handed to the runner at the start of each frame.
    /// </summary>
    private double now;

    public ScriptRunnerTests()
    {
        host.Engine.Scenes.SetBuildList([new SceneDefinition("Demo", BuildDemo), new SceneDefinition("Other", _ => { })]);
        host.Engine.Scenes.LoadScene(0);
        // This frame goes straight to the host, so the clock still reads 0 when a script starts.
        host.Frame();
    }

    /// <summary>A canvas with a button on the left and, on the right, a button hidden under a full cover.</summary>
    private void BuildDemo(Scene scene)
    {
        var canvas = new GameObject("Canvas", null, ui: true);
        canvas.AddComponent(new Canvas());
        Button play = AddButton("Play", canvas, new Vector2(-300, 0));
        play.OnClick.AddListener(() => clicks++);
        Button hidden = AddButton("Hidden", canvas, new Vector2(300, 0));
        hidden.OnClick.AddListener(() => coverClicks++);
        var cover = new GameObject("Cover", canvas.Transform, ui: true);
        cover.RectTransform.AnchoredPosition = new Vector2(300, 0);
        // The cover spans 200 to each side of its centre and the button below it only 100 by 60,
        // so no point of the button is left free. Play, at -300, lies well outside it.
        cover.RectTransform.SizeDelta = new Vector2(400, 400);
        cover.AddComponent(new Image { Color = Color.Black });

        // A thing in the world, under the camera, that counts the presses landing on it.
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent(new Camera());
        var stone = new GameObject("Stone");
        stone.Transform.LocalPosition = new Vector3(2f, -3f, 0f);
        stone.AddComponent(new CircleCollider2D { Radius = 0.5f });
        stone.AddComponent(new PressCounter { Pressed = () => stonePresses++ });
    }

    /// <summary>Counts the pointer presses that land on its own collider, as a scene's tap handler does.</summary>
    private sealed class PressCounter : Component
    {
        public Action? Pressed;

        protected override void Update()
        {
            // Counts only in the frame of the press, so holding the pointer down does not count
            // again. Without a main camera there is no ray to cast, and the press is ignored.
            if (Engine.Input.PointerPressed && Camera.Main(Engine) is Camera camera
                && Engine.Physics.Raycast(camera.StagePointToRay(Engine.Input.PointerPosition)).Collider?.GameObject == GameObject)
            {
                Pressed?.Invoke();
            }
        }
    }

    private static Button AddButton(string name, GameObject parent, Vector2 position)
    {
        var go = new GameObject(name, parent.Transform, ui: true);
        go.RectTransform.AnchoredPosition = position;
        go.RectTransform.SizeDelta = new Vector2(200, 120);
        go.AddComponent(new Image());
        return go.AddComponent(new Button());
    }

    /// <summary>
    /// A mistake in a test's own script fails here, with the parser's error, before any frame is
    /// run.
    /// </summary>
    private ScriptRunner Runner(string script)
    {
        ScriptParseResult parsed = ScriptParser.Parse(script);
        Assert.True(parsed.IsValid, parsed.Error);
        return new ScriptRunner(parsed.Steps, screenshots, log.Add);
    }

    /// <summary>One host frame: the script acts before the update, as in the window loop.</summary>
    private void Frame(ScriptRunner runner, double seconds = 1.0 / 60)
    {
        // The order matters: the script sees the time before this frame is added, so its first
        // call gets 0. The fake window draws last, so a screenshot asked for in this frame has a
        // result that the script can see only in the next one.
        runner.BeforeUpdate(host.Engine, now);
        host.Frame((float)seconds);
        now += seconds;
        screenshots.FrameDrawn();
    }

    /// <summary>
    /// At the default step, 600 frames are about 10 seconds of script time. The bound turns a stuck
    /// script into a failed assertion instead of an endless loop.
    /// </summary>
    private void RunUntilDone(ScriptRunner runner, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !runner.Finished; i++)
        {
            Frame(runner);
        }
        Assert.True(runner.Finished, "the script did not finish");
    }

    [Fact]
    public void A_click_presses_and_releases_over_two_frames_through_the_raycast()
    {
        ScriptRunner runner = Runner("click Play");

        Frame(runner);
        Assert.True(host.Engine.Input.PointerPressed);
        Assert.True(runner.OwnsPointer);
        // The button's listener runs on release, so the press alone must leave the count at 0.
        Assert.Equal(0, clicks);

        Frame(runner);
        Assert.True(host.Engine.Input.PointerReleased);
        Assert.Equal(1, clicks);

        // Running on to the end shows that the click is not repeated and that the pointer is given
        // back.
        RunUntilDone(runner);
        Assert.Equal(1, clicks);
        Assert.False(runner.OwnsPointer);
    }

    [Fact]
    public void A_click_on_a_covered_button_hits_the_cover_like_a_mouse_would()
    {
        ScriptRunner runner = Runner("click Hidden\nquit");

        RunUntilDone(runner);

        Assert.Equal(0, coverClicks);
        // The step succeeds although the button never heard the click: it aims at the named
        // object's place, and whatever lies on top there takes the press.
        Assert.Equal(0, runner.Outcome!.ExitCode);
    }

    [Fact]
    public void A_click_on_a_thing_in_the_world_lands_where_the_camera_shows_it()
    {
        ScriptRunner runner = Runner("click Stone\nquit");

        RunUntilDone(runner);

        Assert.Equal(1, stonePresses);
        // The press goes to the world object alone; neither button may react.
        Assert.Equal((0, 0), (clicks, coverClicks));
        Assert.Equal(0, runner.Outcome!.ExitCode);
    }

    [Fact]
    public void Clicking_a_name_nobody_has_fails_the_script_with_code_4()
    {
        ScriptRunner runner = Runner("click Nobody\nquit");

        RunUntilDone(runner);

        // The failing step ends the script, so the quit after it does not turn the result into 0.
        Assert.Equal(ScriptRunner.FailureExitCode, runner.Outcome!.ExitCode);
        Assert.Contains("line 1", runner.Outcome.Message);
        Assert.Contains("Nobody", runner.Outcome.Message);
        Assert.Contains(log, l => l.Contains("Nobody", StringComparison.Ordinal) && l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Waiting_for_a_scene_that_never_comes_times_out_with_code_4()
    {
        ScriptRunner runner = Runner("wait-scene Other 0.5\nquit");

        // Twenty frames of 0.02 s bring the clock to 0.4 s, short of the 0.5 s timeout, so there
        // must be no outcome yet.
        for (int i = 0; i < 20; i++)
        {
            Frame(runner, 0.02);
        }
        Assert.Null(runner.Outcome);

        RunUntilDone(runner);
        Assert.Equal(ScriptRunner.FailureExitCode, runner.Outcome!.ExitCode);
        Assert.Contains("'Other'", runner.Outcome.Message);
        Assert.Contains("active: 'Demo'", runner.Outcome.Message);
    }

    [Fact]
    public void Waiting_for_a_scene_goes_on_once_it_is_active()
    {
        ScriptRunner runner = Runner("wait-scene Other 5\nquit");
        Frame(runner);
        Frame(runner);
        Assert.Null(runner.Outcome);

        host.Engine.Scenes.LoadScene("Other");
        RunUntilDone(runner);

        Assert.Equal(0, runner.Outcome!.ExitCode);
    }

    /// <summary>
    /// The timeout is 1 s. Shown at 0.4 s, the object lets the script go on to quit with 0; shown
    /// at 2 s, it comes too late and the script has already failed.
    /// </summary>
    [Theory]
    [InlineData(0.4, 0)]
    [InlineData(2, ScriptRunner.FailureExitCode)]
    public void Waiting_for_an_object_goes_on_once_it_is_shown_or_times_out(double shownAfter, int exitCode)
    {
        GameObject play = host.Engine.Find("Play")!;
        play.SetActive(false);
        ScriptRunner runner = Runner("wait-object Play 1\nquit");
        // The limit of 3 s ends the loop even if the runner never finishes.
        while (!runner.Finished && now < 3)
        {
            if (now >= shownAfter)
            {
                play.SetActive(true);
            }
            Frame(runner, 0.05);
        }

        Assert.Equal(exitCode, runner.Outcome!.ExitCode);
        Assert.True(exitCode == 0 || runner.Outcome.Message!.Contains("'Play'"), runner.Outcome.Message);
    }

    [Fact]
    public void Waits_count_real_seconds()
    {
        ScriptRunner runner = Runner("wait 1\nquit");

        // The script sees 0, 0.25, 0.5 and 0.75 s: still waiting.
        for (int i = 0; i < 4; i++)
        {
            Frame(runner, 0.25);
        }
        Assert.False(runner.Finished);

        // The fifth call sees exactly 1 s, as quarters add up without rounding. The wait ends and
        // quit runs in that same call.
        Frame(runner, 0.25);
        Assert.Equal(0, runner.Outcome!.ExitCode);
    }

    [Fact]
    public void Keys_reach_the_engine_one_frame_each()
    {
        ScriptRunner runner = Runner("key Escape\nkey Space");

        Frame(runner);
        Assert.True(host.Engine.Input.GetKeyDown(Key.Escape));
        Assert.False(host.Engine.Input.GetKeyDown(Key.Space));

        // The second key goes down only now, and the first no longer counts as pressed, so each
        // key has a frame to itself.
        Frame(runner);
        Assert.True(host.Engine.Input.GetKeyDown(Key.Space));
        Assert.False(host.Engine.Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Locate_logs_where_the_window_shows_a_controls_centre_and_fails_on_a_missing_one()
    {
        RunUntilDone(Runner("locate Play\nquit"));
        // The fake window halves the stage point and flips y, so stage point 240,960 is logged as
        // 120,-480.
        Assert.Contains("Script line 1: Play is at 120,-480 in the window", log);

        ScriptRunner missing = Runner("locate Nobody\nquit");
        RunUntilDone(missing);
        Assert.Equal(ScriptRunner.FailureExitCode, missing.Outcome!.ExitCode);
    }

    [Fact]
    public void A_screenshot_step_waits_for_the_frame_to_be_saved()
    {
        ScriptRunner runner = Runner("screenshot a.png\nquit");

        Frame(runner);
        Assert.Equal(["a.png"], screenshots.Requested);
        // The shot was saved at the end of this frame, after the script had acted, so quit cannot
        // have run yet.
        Assert.Null(runner.Outcome);

        RunUntilDone(runner);
        Assert.Equal(0, runner.Outcome!.ExitCode);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_saved_fails_the_script()
    {
        screenshots.Succeeds = false;
        ScriptRunner runner = Runner("screenshot /nowhere/a.png\nquit");

        RunUntilDone(runner);

        Assert.Equal(ScriptRunner.FailureExitCode, runner.Outcome!.ExitCode);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Stands in for the window: "saves" the shot when the next frame is drawn.</summary>
    private sealed class FakeScreenshots : IScreenshotTaker
    {
        /// <summary>
        /// True from a request until the next drawn frame, so one request gives one result.
        /// </summary>
        private bool pending;

        public List<string> Requested { get; } = new();

        public bool Succeeds { get; set; } = true;

        /// <summary>
        /// Null while a shot is outstanding, then whether it was saved. Each request resets it, so
        /// the result of an earlier shot cannot pass for the new one.
        /// </summary>
        public bool? ScreenshotResult { get; private set; }

        /// <summary>A window at half the stage's size, y down.</summary>
        public Vector2 StageToWindow(Vector2 stagePoint) => new(stagePoint.X / 2, -stagePoint.Y / 2);

        public void RequestScreenshot(string path)
        {
            Requested.Add(path);
            pending = true;
            ScreenshotResult = null;
        }

        public void FrameDrawn()
        {
            if (pending)
            {
                pending = false;
                ScreenshotResult = Succeeds;
            }
        }
    }
}
