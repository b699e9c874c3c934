using System.Globalization;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Desktop.Automation;

/// <summary>How a script ended: exit code 0 after <c>quit</c>, 4 when a step failed.</summary>
public sealed record ScriptOutcome(int ExitCode, string Message);

/// <summary>The window side a script needs: screenshots taken after a frame is drawn, and where the stage shows.</summary>
public interface IScreenshotTaker
{
    /// <summary>The window pixel a stage point is drawn at (for driving the real pointer from outside).</summary>
    Vector2 StageToWindow(Vector2 stagePoint);

    /// <summary>Asks for the next drawn frame to be saved to <paramref name="path"/>.</summary>
    void RequestScreenshot(string path);

    /// <summary>Null while the requested screenshot is not taken yet; then true when it was saved.</summary>
    bool? ScreenshotResult { get; }
}

/// <summary>
/// Plays a script against a running engine, one action per frame, before the frame's update.
/// Clicks go through the engine's input like a mouse: press in one frame, release in the next,
/// at the centre of the named object (a UI object's rectangle, a world object's position as the
/// camera shows it), so they meet the same raycast a real click does.
/// </summary>
public sealed class ScriptRunner
{
    public const int FailureExitCode = 4;

    private readonly IReadOnlyList<ScriptStep> steps;
    private readonly IScreenshotTaker screenshots;
    private readonly Action<string> log;
    private int index = -1;
    private double stepStart;
    private int phase;
    private Vector2 clickPoint;

    public ScriptRunner(IReadOnlyList<ScriptStep> steps, IScreenshotTaker screenshots, Action<string> log)
    {
        this.steps = steps;
        this.screenshots = screenshots;
        this.log = log;
    }

    /// <summary>Set once the script quit or failed; the host then ends the game with its exit code.</summary>
    public ScriptOutcome? Outcome { get; private set; }

    /// <summary>True while a click is being fed, so the host keeps the real mouse out of it.</summary>
    public bool OwnsPointer => index >= 0 && index < steps.Count && steps[index].Kind == StepKind.Click && phase > 0;

    public bool Finished => Outcome is not null || index >= steps.Count;

    /// <summary>Runs the script's work for this frame; <paramref name="now"/> is in real seconds.</summary>
    public void BeforeUpdate(GameEngine engine, double now)
    {
        if (index < 0)
        {
            Begin(0, now);
        }
        while (Outcome is null && index < steps.Count)
        {
            if (!Advance(engine, steps[index], now))
            {
                return;
            }
            Begin(index + 1, now);
        }
    }

    private void Begin(int next, double now)
    {
        index = next;
        phase = 0;
        stepStart = now;
        if (index < steps.Count)
        {
            log($"Script line {steps[index].Line}: {steps[index]}");
        }
    }

    /// <summary>Does this frame's part of a step; true when the step is complete and the next may start.</summary>
    private bool Advance(GameEngine engine, ScriptStep step, double now)
    {
        switch (step.Kind)
        {
            case StepKind.Wait:
                return now - stepStart >= step.Seconds;

            case StepKind.WaitScene:
                if (engine.Scenes.ActiveScene?.Name == step.Argument)
                {
                    return true;
                }
                if (now - stepStart >= step.Seconds)
                {
                    Fail(step, $"the scene '{step.Argument}' did not become active within {step.Seconds:0.###} s " +
                        $"(active: '{engine.Scenes.ActiveScene?.Name ?? "none"}')");
                }
                return false;

            case StepKind.WaitObject:
                if (engine.Find(step.Argument) is not null)
                {
                    return true;
                }
                if (now - stepStart >= step.Seconds)
                {
                    Fail(step, $"no active object named '{step.Argument}' appeared within {step.Seconds:0.###} s");
                }
                return false;

            case StepKind.Click:
                return Click(engine, step);

            case StepKind.Locate:
                if (CentreOf(engine, step) is Vector2 centre)
                {
                    Vector2 at = screenshots.StageToWindow(centre);
                    log(string.Create(CultureInfo.InvariantCulture, $"Script line {step.Line}: {step.Argument} is at {at.X:0},{at.Y:0} in the window"));
                    return true;
                }
                return false;

            case StepKind.Key:
                engine.Input.QueueKeyDown(step.Key);
                // One key per frame, so two keys in a row are two separate presses.
                Begin(index + 1, now);
                return false;

            case StepKind.Type:
                // All in one frame, as fast typing arrives; the field takes them in order.
                foreach (char c in step.Argument)
                {
                    engine.Input.QueueChar(c);
                }
                Begin(index + 1, now);
                return false;

            case StepKind.Screenshot:
                if (phase == 0)
                {
                    screenshots.RequestScreenshot(step.Argument);
                    phase = 1;
                    return false;
                }
                if (screenshots.ScreenshotResult is not bool saved)
                {
                    return false;
                }
                if (!saved)
                {
                    Fail(step, $"the screenshot '{step.Argument}' could not be saved");
                    return false;
                }
                return true;

            case StepKind.SaveShared:
                return SaveShared(step);

            default:
                log($"Script line {step.Line}: quitting");
                Outcome = new ScriptOutcome(0, "script quit");
                return false;
        }
    }

    /// <summary>Writes the picture the share sheet shows as a PNG, as the capture made it.</summary>
    private bool SaveShared(ScriptStep step)
    {
        if (Mossling.Game.ShareSheet.instance?.Shown is not Picture shown)
        {
            Fail(step, "no share sheet is showing a picture");
            return false;
        }
        try
        {
            string full = Path.GetFullPath(step.Argument);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, PngEncoder.Encode(shown));
            log($"Shared picture ({shown.Width}x{shown.Height}) saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(step, $"the shared picture could not be saved: {e.Message}");
            return false;
        }
    }

    private bool Click(GameEngine engine, ScriptStep step)
    {
        if (phase == 0)
        {
            if (CentreOf(engine, step) is not Vector2 centre)
            {
                return false;
            }
            clickPoint = centre;
            engine.Input.SetPointer(clickPoint, buttonDown: true, onStage: true);
            phase = 1;
            return false;
        }
        engine.Input.SetPointer(clickPoint, buttonDown: false, onStage: true);
        // The release frame still belongs to the click; the next step starts a frame later.
        if (phase == 1)
        {
            phase = 2;
            return false;
        }
        return true;
    }

    /// <summary>
    /// The stage point of the step's named object: a UI object's centre, or where the main camera
    /// shows a world object's position; null (and the script failed) when there is none.
    /// </summary>
    private Vector2? CentreOf(GameEngine engine, ScriptStep step)
    {
        GameObject? target = engine.Find(step.Argument);
        if (target?.Transform is RectTransform rt)
        {
            Vector3 centre = Vector3.Transform(new Vector3(rt.Rect.Center, 0f), rt.LocalToWorld);
            return new Vector2(centre.X, centre.Y);
        }
        if (target is not null && Camera.Main(engine) is Camera camera)
        {
            return camera.WorldToStage(target.Transform.Position);
        }
        Fail(step, target is null
            ? $"no active object is named '{step.Argument}'"
            : $"'{step.Argument}' is in the world and no camera shows it");
        return null;
    }

    private void Fail(ScriptStep step, string reason)
    {
        string message = $"Script line {step.Line} ({step}) failed: {reason}";
        log(message);
        Outcome = new ScriptOutcome(FailureExitCode, message);
    }
}
