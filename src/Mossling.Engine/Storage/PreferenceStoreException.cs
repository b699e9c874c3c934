namespace Mossling.Engine.Storage;

/// <summary>
/// The preference store cannot be used at all (its folder cannot be created or written).
/// The message is meant for a person, so hosts can show it as it is.
/// </summary>
public sealed class PreferenceStoreException : Exception
{
    public PreferenceStoreException(string message)
        : base(message)
    {
    }

    public PreferenceStoreException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
