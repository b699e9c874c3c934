/*
 * Turns SVG drawings into sprites, either from resources embedded in the assembly or from markup
 * built in code. Register only hands the registry a loader for each name; Load later reads the
 * bytes and takes the size from the viewBox. A missing resource or viewBox therefore throws when a
 * loader runs, not at registration. Inline needs neither step, as its caller supplies the size.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Mossling.Engine.Graphics;
using Mossling.Engine.Resources;

namespace Mossling.Content.Building;

/// <summary>
/// The game's SVG art, embedded in this assembly as "Art/&lt;folder&gt;/&lt;name&gt;.svg" and
/// registered as sprites under the same path without the extension.
/// </summary>
public static partial class ArtLibrary
{
    private const string Prefix = "Art/";

    /// <summary>
    /// Groups 3 and 4 are width and height and admit no minus sign. Only a double-quoted attribute
    /// matches.
    /// </summary>
    [GeneratedRegex("<svg[^>]*?\\bviewBox\\s*=\\s*\"\\s*([-0-9.eE]+)[ ,]+([-0-9.eE]+)[ ,]+([0-9.eE]+)[ ,]+([0-9.eE]+)\\s*\"", RegexOptions.Singleline)]
    private static partial Regex ViewBox();

    public static IEnumerable<string> Names =>
        typeof(ArtLibrary).Assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(".svg", StringComparison.Ordinal));

    public static void Register(ResourceRegistry resources)
    {
        Assembly assembly = typeof(ArtLibrary).Assembly;
        foreach (string name in Names)
        {
            string path = name[..^".svg".Length];
            // "Art/UI/coin.svg" is registered as "Art/UI/coin", while the loader keeps the full
            // resource name for reading.
            resources.Register(path, () => Load(assembly, name, path));
        }
    }

    private static Sprite Load(Assembly assembly, string resource, string path)
    {
        byte[] bytes = ReadAll(assembly, resource);
        (float w, float h) = SizeOf(bytes, path);
        // The callback returns the same array each time, so its contents must not be changed.
        return new Sprite(path, SpriteFormat.Svg, w, h, () => bytes);
    }

    /// <summary>A sprite drawn from SVG shapes written in code, for small pieces whose size follows the layout.</summary>
    public static Sprite Inline(string key, int width, int height, string body)
    {
        // The body goes in unescaped, so it must already be valid SVG markup.
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(
            $"<svg xmlns='http://www.w3.org/2000/svg' width='{width}' height='{height}' viewBox='0 0 {width} {height}'>{body}</svg>");
        return new Sprite(key, SpriteFormat.Svg, width, height, () => bytes);
    }

    /// <summary>The drawing's natural size from its viewBox.</summary>
    public static (float Width, float Height) SizeOf(byte[] svg, string path)
    {
        // The viewBox must lie within the first 4096 bytes. A character split at that limit
        // decodes to a replacement mark and does not throw.
        string head = System.Text.Encoding.UTF8.GetString(svg, 0, Math.Min(svg.Length, 4096));
        Match m = ViewBox().Match(head);
        if (!m.Success)
        {
            throw new InvalidDataException($"The art \"{path}\" has no viewBox.");
        }
        // Invariant parsing reads "12.5" alike on systems that use a decimal comma.
        return (float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
    }

    private static byte[] ReadAll(Assembly assembly, string resource)
    {
        using Stream stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"The art \"{resource}\" is missing from the build.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
