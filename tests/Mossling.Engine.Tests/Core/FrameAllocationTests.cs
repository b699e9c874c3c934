/*
 * Guards the rule that a running game allocates no managed memory per frame, for the plain loop
 * with taps, for keyboard focus and for pooled objects. Each test builds a small world in a
 * headless host, runs 100 warm-up frames so that one-time costs such as JIT compilation and
 * growing buffers are paid, then compares the thread's allocation counter before and after 1000
 * more. Counters kept by the spinners and click listeners then show that the work was not skipped,
 * since an idle loop would also allocate nothing.
 */
using System.Collections;
using System.Numerics;
using Mossling.Engine.Hosting;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;
using Xunit;

namespace Mossling.Engine.Tests.Core;

/// <summary>Moves every frame and every physics step, as game components do.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// One wait object serves all spinners; creating one at each yield would itself allocate and
    /// fail the tests.
    /// </summary>
    private static readonly WaitForSeconds Tick = new(0.25f);
    private float angle;

    public int Frames { get; private set; }

    public int Steps { get; private set; }

    public int Ticks { get; private set; }

    public int Calls { get; private set; }

    protected override void Start()
    {
        StartCoroutine(EveryFrame());
        StartCoroutine(EveryQuarterSecond());
        InvokeRepeating("call", Call, 0.1f, 0.1f);
    }

    private void Call() => Calls++;

    protected override void FixedUpdate()
    {
        Steps++;
        Transform.LocalPosition += new Vector3(0f, Time.DeltaTime, 0f);
    }

    protected override void Update()
    {
        Frames++;
        angle += 90f * Time.DeltaTime;
    }

    /// <summary>
    /// Applies the angle that Update has added up, at 90 degrees per second, so both the position
    /// and the rotation of the transform keep changing while the allocations are counted.
    /// </summary>
    protected override void LateUpdate() => Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private IEnumerator EveryQuarterSecond()
    {
        while (true)
        {
            yield return Tick;
            Ticks++;
        }
    }
}

public sealed class FrameAllocationTests
{
    [Fact]
    public void TheFrameLoopAllocatesNothingInSteadyState()
    {
        Spinner[] spinners = new Spinner[4];
        Button? button = null;
        int clicks = 0;
        using HeadlessHost host = TestWorld.Open(_ =>
        {
            for (int i = 0; i < spinners.Length; i++)
            {
                var go = new GameObject("spinner " + i);
                spinners[i] = go.AddComponent<Spinner>();
                // The children spin too, so changes to a parent's transform also have a moving
                // child beneath them; only the four parents are kept for the counts.
                new GameObject("child", go.Transform).AddComponent<Spinner>();
            }
            var canvas = new GameObject("canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var play = new GameObject("play", canvas.Transform, ui: true);
            play.AddComponent<Image>();
            button = play.AddComponent<Button>();
        });
        button!.OnClick.AddListener(() => clicks++);
        var centre = new Vector2(540f, 960f);
        for (int i = 0; i < 100; i++)
        {
            RunFrame(host, i, centre);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            RunFrame(host, i, centre);
        }
        // Taken before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The work really ran: updates, steps, routines, timed calls and taps.
        Assert.Equal(1101, spinners[0].Frames);
        // The loops account for 1100 of the 1101 frames; one more runs outside them. At 0.1
        // seconds a call and 0.25 seconds a tick, about 183 calls and 73 ticks both put the run
        // near 18.3 seconds. Ranges leave room for rounding at the edges of steps and waits.
        Assert.InRange(spinners[0].Steps, 910, 920);
        Assert.InRange(spinners[0].Ticks, 70, 75);
        Assert.InRange(spinners[0].Calls, 180, 185);
        // A tap every tenth frame gives 10 in the warm-up and 100 in the measured loop.
        Assert.Equal(110, clicks);
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void MovingAndPressingWithTheKeyboardAllocatesNothing()
    {
        int clicks = 0;
        using HeadlessHost host = TestWorld.Open(_ =>
        {
            var canvas = new GameObject("canvas", ui: true);
            canvas.AddComponent<Canvas>();
            // Lays out two rows of three, so that all four arrow keys have somewhere to go: button
            // 4 is in column 1 of row 1, at x 0 and y -100.
            for (int i = 0; i < 6; i++)
            {
                var go = new GameObject("button " + i, canvas.Transform, ui: true);
                ((RectTransform)go.Transform).AnchoredPosition = new Vector2(-300f + 300f * (i % 3), 400f - 500f * (i / 3));
                go.AddComponent<Image>();
                go.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            }
        });
        Mossling.Engine.Input.Key[] keys = [Mossling.Engine.Input.Key.Tab, Mossling.Engine.Input.Key.Right, Mossling.Engine.Input.Key.Down, Mossling.Engine.Input.Key.Enter, Mossling.Engine.Input.Key.ShiftTab, Mossling.Engine.Input.Key.Left, Mossling.Engine.Input.Key.Up, Mossling.Engine.Input.Key.Space];
        for (int i = 0; i < 100; i++)
        {
            // The warm-up sends a key on every frame, which takes it through the whole key list
            // twelve times before anything is measured.
            host.Engine.Input.QueueKeyDown(keys[i % keys.Length]);
            host.Frame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // A key every fourth frame; between them the ring stays on its control.
            if (i % 4 == 0)
            {
                host.Engine.Input.QueueKeyDown(keys[i / 4 % keys.Length]);
            }
            host.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last key goes in at frame 996, so the ring has to outlast three frames without
        // input.
        Assert.True(host.Engine.UI.Focus.RingShown);
        // Enter and Space come up 25 times in the warm-up and 62 times in the measured loop, so
        // the bound leaves room for presses that click nothing.
        Assert.True(clicks > 40);
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void ShowingAndHidingAPooledObjectAllocatesNothing()
    {
        var pool = new List<GameObject>();
        using HeadlessHost host = TestWorld.Open(_ =>
        {
            // Coins that fly into the bank are made once and shown for each flight.
            for (int i = 0; i < 4; i++)
            {
                var coin = new GameObject("coin " + i);
                coin.AddComponent<Spinner>();
                pool.Add(coin);
            }
        });
        // All coins start out active; the first four calls hide the extra ones, and from then on a
        // single coin is shown.
        for (int i = 0; i < 100; i++)
        {
            Fly(i);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Fly(i);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each coin really flew: one shown at a time, and each ran its frames while shown.
        Assert.Equal([pool[0]], pool.Where(c => c.ActiveSelf));
        // Each coin is shown in a quarter of the 1100 frames, which is 275; the few extra come
        // from the start, when several were active at once.
        Assert.All(pool, c => Assert.InRange(c.GetComponent<Spinner>()!.Frames, 275, 280));
        Assert.Empty(host.Engine.Exceptions);

        // Hides one coin and shows the next, wrapping at the end of the pool: frame 999 hides coin
        // 3 and shows coin 0, the one expected to be left active.
        void Fly(int frame)
        {
            pool[frame % pool.Count].SetActive(false);
            pool[(frame + 1) % pool.Count].SetActive(true);
            host.Frame();
        }
    }

    private static void RunFrame(HeadlessHost host, int i, Vector2 tapAt)
    {
        if (i % 10 == 0)
        {
            host.Engine.Input.Tap(tapAt);
        }
        host.Frame();
    }
}
