namespace Mossling.Desktop.Hosting;

/// <summary>Finds helper programs the way a shell would, without starting one.</summary>
public static class ProgramSearch
{
    /// <summary>The first file named <paramref name="name"/> in the folders of <paramref name="searchPath"/> (the process's PATH when null); null when none.</summary>
    public static string? FindOnPath(string name, string? searchPath = null)
    {
        foreach (string folder in (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
