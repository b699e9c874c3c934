namespace Mossling.Desktop.Hosting;

/// <summary>The data folder cannot be used; the message is written for a person.</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Makes sure the data folder exists and takes writes before anything is saved in it.</summary>
public static class DataFolder
{
    /// <exception cref="DataFolderException">The folder cannot be created or written.</exception>
    public static void EnsureWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException($"The data folder \"{folder}\" cannot be created: {e.Message}", e);
        }

        // Permissions alone do not say whether a write works (read-only mounts, full disks), so try one.
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder \"{folder}\" cannot be written: {e.Message}", e);
        }
    }
}
