namespace Mossling.Engine.Routines;

/// <summary>
/// What a routine may yield. Yielding null waits one frame; yielding another IEnumerator runs it
/// as a nested routine (its first step at once) and resumes when it ends; yielding a
/// <see cref="Routine"/> waits for that routine; yielding an <see cref="IWaitable"/> waits until it is done.
/// </summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the given seconds of scaled time (a call due exactly now resumes now).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Something that completes later (a scene load, a download, a tween).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
