/*
 * Carries one routine's state between resumes: its enumerators and the wait last recorded, which
 * the scheduler fills in and tests.
 */
using System.Collections;

namespace Mossling.Engine.Routines;

/// <summary>A running timed routine, owned by a component. Yield it from another routine to wait for it.</summary>
public sealed class Routine : IWaitable
{
    /// <summary>
    /// The top enumerator runs; those below it wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind waitKind;
    /// <summary>
    /// Read according to waitKind: a clock reading for the two timed waits, the frame number at the
    /// yield for next-frame, condition and waitable waits.
    /// </summary>
    internal long dueTicks;
    internal Func<bool>? condition;
    internal IWaitable? waitingOn;
    internal long fixedMark;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public bool IsDone => !IsRunning;

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
    }

    internal void Finish() => IsRunning = false;
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    FixedStep,
    EndOfFrame,
    Until,
    While,
    Waitable,
}
