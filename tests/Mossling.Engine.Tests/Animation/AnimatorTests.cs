/*
 * Runs an Animator in a headless world and checks its typed parameters, its triggers, the ticking
 * of its look, cloning and event listeners that throw. Each test builds its animator through
 * NewAnimator, advances the world with host.Frame, then reads the results from the animator, from
 * the engine's log and exception list, or from a RecordingLook. That look keeps every frame time
 * it is handed and counts attachments and "Go" triggers, so the ticks can be checked without any
 * visual effect.
 */
using Mossling.Engine.Animation;
using Mossling.Engine.Hosting;
using Xunit;

namespace Mossling.Engine.Tests.Animation;

/// <summary>A look that writes down what it was given, and consumes one trigger.</summary>
internal sealed class RecordingLook : AnimatorLook
{
    /// <summary>
    /// One entry per tick, in order, so the count tells how many frames reached the look and the
    /// values tell how they were scaled.
    /// </summary>
    public List<float> Frames { get; } = new();

    /// <summary>
    /// A count rather than a flag, so that a second attachment would show.
    /// </summary>
    public int Attached { get; private set; }

    public int TriggersSeen { get; private set; }

    public List<string> Notes { get; private set; } = new();

    protected override void OnAttach(Animator animator) => Attached++;

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        Frames.Add(deltaSeconds);
        if (animator.ConsumeTrigger("Go"))
        {
            TriggersSeen++;
        }
    }

    /// <summary>
    /// Swaps in a list of the clone's own; without this step the clone test's NotSame check on
    /// Notes would have nothing to make it true.
    /// </summary>
    protected override void OnCloned(CloneContext context) => Notes = new List<string>(Notes);
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one has a world of its own,
    /// stepping 0.05 s a frame.
    /// </summary>
    private readonly HeadlessHost host = TestWorld.Empty(frameSeconds: 0.05f);

    public void Dispose() => host.Dispose();

    private static Animator NewAnimator(AnimatorLook? look = null)
    {
        var animator = new GameObject("animated", ui: true).AddComponent<Animator>();
        animator.Look = look;
        return animator;
    }

    [Fact]
    public void ParametersKeepTheirValuesByType()
    {
        Animator a = NewAnimator();
        a.SetBool("open", true);
        a.SetFloat("speed", 2.5f);
        a.SetInteger("count", -3);

        Assert.True(a.GetBool("open"));
        Assert.Equal(2.5f, a.GetFloat("speed"));
        Assert.Equal(-3, a.GetInteger("count"));
        Assert.Equal(AnimatorParameterType.Float, a.GetParameterType("speed"));
    }

    [Fact]
    public void UnknownOrMistypedParametersReadAsDefaultsAndLogNothing()
    {
        Animator a = NewAnimator();
        a.SetFloat("speed", 2.5f);
        // Counted after the set-up, so only lines written by the reads below can make a
        // difference.
        int logged = host.Engine.Log.Lines.Count;

        Assert.False(a.GetBool("missing"));
        Assert.Equal(0f, a.GetFloat("missing"));
        Assert.Equal(0, a.GetInteger("missing"));
        Assert.False(a.ConsumeTrigger("missing"));
        a.ResetTrigger("missing");
        // "speed" holds the float 2.5: read as an integer it gives the default 0, not a rounded 2,
        // and read as a bool it gives false.
        Assert.Equal(0, a.GetInteger("speed"));
        Assert.False(a.GetBool("speed"));

        Assert.Equal(logged, host.Engine.Log.Lines.Count);
        // Reading, consuming and resetting an unknown name must not create it.
        Assert.False(a.HasParameter("missing"));
    }

    [Fact]
    public void TriggerIsConsumedOnceAndResetClearsIt()
    {
        Animator a = NewAnimator();
        a.SetTrigger("In");
        Assert.True(a.IsTriggerSet("In"));
        Assert.True(a.ConsumeTrigger("In"));
        Assert.False(a.ConsumeTrigger("In"));

        // Set afresh, since the first trigger was already used up and a reset would have had
        // nothing to clear.
        a.SetTrigger("In");
        a.ResetTrigger("In");
        Assert.False(a.ConsumeTrigger("In"));
    }

    [Fact]
    public void LookIsTickedEveryFrameWithTheScaledFrameTimeAndSeesATriggerOnce()
    {
        var look = new RecordingLook();
        Animator a = NewAnimator(look);
        host.Frame();
        // Set between frames, so the second tick consumes it and the third finds nothing, which
        // leaves TriggersSeen at 1.
        a.SetTrigger("Go");
        host.Engine.Time.TimeScale = 0.5f;
        host.Frame();
        host.Frame();

        Assert.Equal(1, look.Attached);
        Assert.Equal(a, look.Animator);
        // The first frame ran at full speed, 0.05 s; the next two at half speed, 0.05 * 0.5 =
        // 0.025 s.
        Assert.Equal([0.05f, 0.025f, 0.025f], look.Frames);
        Assert.Equal(1, look.TriggersSeen);
    }

    [Fact]
    public void DisabledAnimatorOrInactiveObjectIsNotTicked()
    {
        var look = new RecordingLook();
        Animator a = NewAnimator(look);
        host.Frame();

        a.Enabled = false;
        host.Frame();
        a.Enabled = true;
        a.GameObject.SetActive(false);
        host.Frame();
        a.GameObject.SetActive(true);
        host.Frame();

        // Four frames ran, but only the first and the last found the animator enabled on an active
        // object.
        Assert.Equal(2, look.Frames.Count);
    }

    [Fact]
    public void ALookBelongsToOneAnimator()
    {
        var look = new RecordingLook();
        NewAnimator(look);
        host.Frame();

        // The second animator is refused by an exception out of NewAnimator, even though the first
        // one is still using the look without trouble.
        Assert.Throws<InvalidOperationException>(() => NewAnimator(look));
    }

    [Fact]
    public void CloneHasItsOwnParametersLookAndEventWiring()
    {
        var look = new RecordingLook();
        Animator original = NewAnimator(look);
        original.SetBool("open", true);
        original.SetTrigger("Go");
        var heard = new List<string>();
        original.AnimationEvent += heard.Add;
        // The original consumes its "Go" here, before the copy is made, so the clone starts with a
        // count of 1 and its own trigger brings it to 2.
        host.Frame();

        Animator clone = GameObject.Instantiate(original);
        // The opposite of the original's value, so a shared parameter store would show in either
        // animator.
        clone.SetBool("open", false);
        clone.SetInteger("extra", 7);
        clone.SetTrigger("Go");
        host.Frame();

        Assert.True(original.GetBool("open"));
        Assert.False(original.HasParameter("extra"));
        Assert.False(clone.GetBool("open"));
        var cloneLook = Assert.IsType<RecordingLook>(clone.Look);
        Assert.NotSame(look, cloneLook);
        Assert.NotSame(look.Notes, cloneLook.Notes);
        Assert.Same(clone, cloneLook.Animator);
        // The copy carries on from the original's state rather than attaching afresh.
        Assert.Equal(1, cloneLook.Attached);
        Assert.Equal(2, cloneLook.TriggersSeen);
        Assert.Equal(1, look.TriggersSeen);
        // A listener outside the copied tree is shared, as references outside a template are.
        clone.RaiseEvent("Hidden");
        Assert.Equal(["Hidden"], heard);
    }

    [Fact]
    public void ExceptionInAnEventListenerIsReportedNotThrown()
    {
        Animator a = NewAnimator();
        a.AnimationEvent += _ => throw new InvalidOperationException("listener broke");

        // The call returning at all is half the check: an exception escaping from the listener
        // would fail the test here.
        a.RaiseEvent("Shown");

        Assert.Single(host.Engine.Exceptions);
    }
}
