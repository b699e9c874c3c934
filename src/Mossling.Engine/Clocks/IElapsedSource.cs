namespace Mossling.Engine.Clocks;

/// <summary>Monotonic time since the source was created; never goes backwards.</summary>
public interface IElapsedSource
{
    TimeSpan Elapsed { get; }
}
