namespace Mossling.Engine.Json;

/// <summary>Text that is not valid JSON for the record, or a type that is not a plain record.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message)
        : base(message)
    {
    }

    public JsonRecordException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
