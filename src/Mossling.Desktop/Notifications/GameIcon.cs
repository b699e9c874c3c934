using Mossling.Desktop.Rendering;
using SkiaSharp;

namespace Mossling.Desktop.Notifications;

/// <summary>
/// The game's icon as a PNG file, for the desktop's notification area: the panda's portrait, the
/// first friend a child meets, drawn once into the cache folder and found there afterwards.
/// </summary>
public static class GameIcon
{
    public const string Resource = "Art/Hub/portrait-Panda.svg";
    public const int Size = 128;
    public const string FileName = "icon-128.png";

    /// <summary>The icon's path, drawn first when it is not there; null (with the reason logged) when it cannot be.</summary>
    public static string? EnsureFile(string cacheFolder, Action<string> log)
    {
        string path = Path.Combine(cacheFolder, FileName);
        if (File.Exists(path))
        {
            return path;
        }
        try
        {
            Directory.CreateDirectory(cacheFolder);
            using Stream svg = typeof(Mossling.Content.GameContent).Assembly.GetManifestResourceStream(Resource)
                ?? throw new InvalidDataException($"the art \"{Resource}\" is missing from the build");
            using var memory = new MemoryStream();
            svg.CopyTo(memory);
            using var parsed = SvgRasterizer.Parse(memory.ToArray());
            SKPicture picture = parsed.Picture ?? throw new InvalidDataException($"the art \"{Resource}\" does not draw");
            using SKBitmap bitmap = SvgRasterizer.Rasterise(picture, Size, Size);
            using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            // Written beside and moved into place, so a reader never sees half a picture.
            string partial = path + "." + Environment.ProcessId + ".part";
            using (FileStream file = File.Create(partial))
            {
                png.SaveTo(file);
            }
            File.Move(partial, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log($"Reminders: the icon cannot be drawn into \"{cacheFolder}\" ({e.Message}); they show without it");
            return null;
        }
    }
}
