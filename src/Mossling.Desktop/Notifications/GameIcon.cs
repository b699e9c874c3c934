using System.Security.Cryptography;
using Mossling.Desktop.Rendering;
using SkiaSharp;

namespace Mossling.Desktop.Notifications;

/// <summary>
/// The game's icon: the panda's portrait, the first friend a child meets. The window, the
/// reminders and the desktop entry all show it; as PNG files it is drawn once into the cache
/// folder and found there afterwards.
/// </summary>
public static class GameIcon
{
    public const string Resource = "Art/Hub/portrait-Panda.svg";
    public const int Size = 128;

    /// <summary>The icon's name in the desktop's icon theme once the game is installed.</summary>
    public const string ThemeName = "mossling";

    /// <summary>The sizes handed to the window manager (taskbar, switcher, title bar).</summary>
    public static readonly int[] WindowSizes = [32, 64, Size];

    private static readonly Lazy<byte[]> source = new(ReadSource);
    private static readonly Lazy<string> sourceKey = new(() => Convert.ToHexStringLower(SHA256.HashData(source.Value))[..12]);

    /// <summary>The cached file at one size, named after the art it was drawn from, so a changed portrait is drawn anew.</summary>
    public static string FileName(int size) => $"icon-{size}-{sourceKey.Value}.png";

    /// <summary>The portrait's SVG source as built into the game.</summary>
    public static byte[] Source() => source.Value;

    private static byte[] ReadSource()
    {
        using Stream svg = typeof(Mossling.Content.GameContent).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidDataException($"the art \"{Resource}\" is missing from the build");
        using var memory = new MemoryStream();
        svg.CopyTo(memory);
        return memory.ToArray();
    }

    /// <summary>The icon as PNG files of each size, from one parse of its art.</summary>
    public static IReadOnlyList<(int Size, byte[] Png)> Draw(IReadOnlyList<int> sizes)
    {
        using var parsed = SvgRasterizer.Parse(Source());
        SKPicture picture = parsed.Picture ?? throw new InvalidDataException($"the art \"{Resource}\" does not draw");
        var drawn = new List<(int, byte[])>(sizes.Count);
        foreach (int size in sizes)
        {
            using SKBitmap bitmap = SvgRasterizer.Rasterise(picture, size, size);
            using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            drawn.Add((size, png.ToArray()));
        }
        return drawn;
    }

    /// <summary>Writes beside and moves into place, so a reader never sees half a file.</summary>
    public static void WriteWhole(string path, byte[] bytes)
    {
        string partial = path + "." + Environment.ProcessId + ".part";
        File.WriteAllBytes(partial, bytes);
        File.Move(partial, path, overwrite: true);
    }

    /// <summary>
    /// The icon a reminder names: the theme's, once the game is installed for this user (so the
    /// desktop shows the one its menu shows), else the file drawn into the cache; null when neither can be had.
    /// </summary>
    public static string? ForReminders(string cacheFolder, string dataHome, Action<string> log) =>
        Mossling.Desktop.Hosting.DesktopInstall.IsInstalled(dataHome) ? ThemeName : EnsureFile(cacheFolder, log);

    /// <summary>The icon's path at its usual size, drawn first when it is not there; null (with the reason logged) when it cannot be.</summary>
    public static string? EnsureFile(string cacheFolder, Action<string> log) => EnsureFiles(cacheFolder, [Size], log)?[0];

    /// <summary>The icon's paths at these sizes, those missing drawn first; null (with the reason logged) when they cannot be.</summary>
    public static string[]? EnsureFiles(string cacheFolder, IReadOnlyList<int> sizes, Action<string> log)
    {
        string[] paths = sizes.Select(size => Path.Combine(cacheFolder, FileName(size))).ToArray();
        int[] missing = sizes.Where((_, i) => !File.Exists(paths[i])).ToArray();
        if (missing.Length == 0)
        {
            return paths;
        }
        try
        {
            Directory.CreateDirectory(cacheFolder);
            foreach ((int size, byte[] png) in Draw(missing))
            {
                WriteWhole(Path.Combine(cacheFolder, FileName(size)), png);
            }
            return paths;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log($"The game's icon cannot be drawn into \"{cacheFolder}\" ({e.Message}); the window and the reminders show none");
            return null;
        }
    }
}
