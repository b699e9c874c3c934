/*
 * Runs enumerator bodies in slices, from one wait to the next, without threads. Starting a routine
 * runs its first slice at once; after that, each of the three phase methods resumes the routines
 * whose recorded wait belongs to it and is over. All of them go through Advance, which steps the
 * top enumerator and has SetWait translate what it yielded. Ended routines keep their place in the
 * running list until the end-of-frame phase compacts it, so the phase loops can index the list
 * while bodies start or stop other routines.
 */
using System.Collections;

namespace Mossling.Engine.Routines;

/// <summary>Steps every running routine at the frame phase its current wait belongs to.</summary>
internal sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private int frameOfLastUpdate = -1;

    public RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // A refused routine comes back already stopped, so IsDone is true and a routine that
        // yields it is not left waiting forever.
        if (!owner.GameObject.IsLive || !owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Log($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            routine.Stop();
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        running.Add(routine);
        // The body runs up to its first wait inside this call, so the routine may already have
        // ended when the caller receives it.
        Advance(routine);
        return routine;
    }

    /// <summary>Runs the routine until it yields a wait that is not yet over, or ends.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.stack.Count == 0)
            {
                r.Finish();
                return;
            }
            IEnumerator top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.ReportException(r.Owner, e);
                // An exception in a nested enumerator ends the whole routine: the outer ones are
                // dropped with the stack and never see it.
                r.Stop();
                return;
            }
            // The body may have stopped its own routine during MoveNext; the stack is then empty
            // and the Pop below would throw.
            if (!r.IsRunning)
            {
                return;
            }
            if (!more)
            {
                // The enumerator underneath continues in this same loop, so returning from a
                // nested one costs no frame.
                r.stack.Pop();
                continue;
            }
            if (SetWait(r, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records the wait; returns false when the routine may continue at once (a nested routine).</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        EngineTime time = engine.Time;
        switch (yielded)
        {
            case null:
                r.waitKind = WaitKind.NextFrame;
                // Stores the current frame, and the update phase asks for a greater one: a yield
                // in frame 10 resumes in frame 11, even if frame 10's update phase is still to
                // come.
                r.dueTicks = time.FrameCount;
                return true;
            case WaitForSeconds w:
                r.waitKind = WaitKind.ScaledTime;
                r.dueTicks = time.ScaledTicks + EngineTime.ToTicks(w.Seconds);
                return true;
            case WaitForSecondsRealtime w:
                r.waitKind = WaitKind.RealTime;
                r.dueTicks = time.UnscaledTicks + EngineTime.ToTicks(w.Seconds);
                return true;
            case WaitForFixedUpdate:
                r.waitKind = WaitKind.FixedStep;
                r.fixedMark = time.FixedTicks;
                return true;
            case WaitForEndOfFrame:
                r.waitKind = WaitKind.EndOfFrame;
                return true;
            case WaitUntil w:
                r.waitKind = WaitKind.Until;
                r.condition = w.Condition;
                r.dueTicks = time.FrameCount;
                return true;
            case WaitWhile w:
                r.waitKind = WaitKind.While;
                r.condition = w.Condition;
                r.dueTicks = time.FrameCount;
                return true;
            // Tested before IWaitable, so an object that is both is run as a nested body, not
            // polled.
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            case IWaitable waitable:
                r.waitKind = WaitKind.Waitable;
                r.waitingOn = waitable;
                r.dueTicks = time.FrameCount;
                return true;
            default:
                // Any other value behaves as a one-frame wait.
                r.waitKind = WaitKind.NextFrame;
                r.dueTicks = time.FrameCount;
                return true;
        }
    }

    /// <summary>After each physics step: resume routines waiting for one.</summary>
    public void RunFixedPhase()
    {
        // Routines started during the loop are appended beyond this count; they have already run
        // their first slice and are first looked at in a later phase.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = running[i];
            if (r.IsRunning && r.waitKind == WaitKind.FixedStep && engine.Time.FixedTicks > r.fixedMark)
            {
                Advance(r);
            }
        }
    }

    /// <summary>After the frame's updates: resume frame, time and condition waits.</summary>
    public void RunUpdatePhase()
    {
        EngineTime time = engine.Time;
        frameOfLastUpdate = time.FrameCount;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = running[i];
            if (!r.IsRunning)
            {
                continue;
            }
            // Timed waits compare with >=, so one already due can resume in the frame that yielded
            // it; the frame-based waits need a later frame, which also keeps a condition from
            // being tested in the frame of its yield.
            bool resume = r.waitKind switch
            {
                WaitKind.NextFrame => time.FrameCount > r.dueTicks,
                WaitKind.ScaledTime => time.ScaledTicks >= r.dueTicks,
                WaitKind.RealTime => time.UnscaledTicks >= r.dueTicks,
                WaitKind.Until => time.FrameCount > r.dueTicks && Check(r, true),
                WaitKind.While => time.FrameCount > r.dueTicks && Check(r, false),
                WaitKind.Waitable => time.FrameCount > r.dueTicks && r.waitingOn!.IsDone,
                _ => false,
            };
            if (resume)
            {
                Advance(r);
            }
        }
    }

    private bool Check(Routine r, bool wanted)
    {
        try
        {
            return r.condition!() == wanted;
        }
        catch (Exception e)
        {
            // A condition that throws ends its routine, as a throwing body does, instead of being
            // tested and reported again every frame.
            engine.ReportException(r.Owner, e);
            r.Stop();
            return false;
        }
    }

    public void RunEndOfFramePhase()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = running[i];
            if (r.IsRunning && r.waitKind == WaitKind.EndOfFrame)
            {
                Advance(r);
            }
        }
        // Must stay after the loop: removing entries inside it would shift the indices and could
        // skip routines.
        Compact();
    }

    private void Compact()
    {
        bool any = false;
        for (int i = 0; i < running.Count; i++)
        {
            if (!running[i].IsRunning)
            {
                any = true;
                break;
            }
        }
        if (!any)
        {
            return;
        }
        running.RemoveAll(static r =>
        {
            if (r.IsRunning)
            {
                return false;
            }
            // The owner's list is cleaned together with the running list, so an ended routine is
            // held by neither.
            r.Owner.routines?.Remove(r);
            return true;
        });
    }
}
