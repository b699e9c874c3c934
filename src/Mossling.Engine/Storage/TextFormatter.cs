namespace Mossling.Engine.Storage;

/// <summary>
/// Writes a text into <paramref name="destination"/> without allocating; false when it does not
/// fit, and the caller tries again with more room.
/// </summary>
public delegate bool TextFormatter(Span<char> destination, out int charsWritten);
