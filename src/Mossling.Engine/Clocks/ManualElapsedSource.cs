namespace Mossling.Engine.Clocks;

/// <summary>An elapsed-time source that only moves when told to, for tests.</summary>
public sealed class ManualElapsedSource : IElapsedSource
{
    public TimeSpan Elapsed { get; private set; }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="amount"/> is negative: elapsed time cannot go back.</exception>
    public void Advance(TimeSpan amount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(amount, TimeSpan.Zero);
        Elapsed += amount;
    }
}
