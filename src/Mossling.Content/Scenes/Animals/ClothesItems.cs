using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Mossling.Engine.Graphics;
using Mossling.Engine.Resources;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The clothes of the six animals' clothes menus: one record per item at "ClothesItems/&lt;animal&gt;/&lt;k&gt;",
/// with its name and price here. Both pictures come from the item's drawing in the animal's folder:
/// the button shows the item alone, close up; the preview shows the animal wearing it.
/// </summary>
public static partial class ClothesItems
{
    /// <summary>Prices by item: a first item within a couple of nights of the piggy bank, the last a little more.</summary>
    public static IReadOnlyList<int> Prices { get; } = [150, 200, 250];

    /// <summary>Item names by scene index, then item.</summary>
    private static readonly string[][] Names =
    [
        ["Camp hat", "Bandana", "Glasses"],
        ["Beanies", "Scarf and bow", "Winter crowns"],
        ["Sailor cap", "Neckerchief", "Shell crown"],
        ["Rain hat", "Bow tie", "Glasses"],
        ["Beanie", "Bow tie", "Flower crown"],
        ["Beret", "Scarf", "Glasses"],
    ];

    /// <summary>
    /// Where each drawing's item lies in its 640 x 640 box (left, top, right, bottom), by scene index
    /// then item, so its button can show it close up.
    /// </summary>
    private static readonly int[][][] Bounds =
    [
        [[156, 39, 463, 178], [191, 347, 462, 477], [131, 193, 488, 298]],
        [[85, 140, 529, 410], [69, 188, 536, 574], [83, 202, 525, 407]],
        [[185, 54, 454, 185], [197, 368, 442, 474], [158, 136, 472, 263]],
        [[131, 86, 468, 243], [192, 316, 407, 383], [162, 204, 437, 295]],
        [[187, 28, 452, 198], [212, 318, 427, 384], [140, 75, 502, 225]],
        [[203, 63, 399, 189], [191, 350, 408, 555], [164, 208, 435, 294]],
    ];

    public static int PerAnimal => Prices.Count;

    public static string NameOf(string animal, int item) => Names[AnimalIds.SceneIndexOf(animal)][item];

    public static void Register(ResourceRegistry resources)
    {
        foreach (string animal in AnimalIds.SceneOrder)
        {
            for (int k = 0; k < PerAnimal; k++)
            {
                int item = k;
                string icon = "ClothesArt/" + animal + "/" + Num(k);
                string preview = icon + "-worn";
                resources.Register(icon, () => Icon(animal, item));
                resources.Register(preview, () => Worn(animal, item));
                resources.Register(ClotheItemSO.PathOf(animal, k), () => new ClotheItemSO
                {
                    id = item,
                    item = resources.Load<Sprite>(icon),
                    preview = resources.Load<Sprite>(preview),
                    cost = Prices[item],
                });
            }
        }
    }

    /// <summary>The item alone, its drawing's box cut to a square around it.</summary>
    private static Sprite Icon(string animal, int item)
    {
        int[] b = Bounds[AnimalIds.SceneIndexOf(animal)][item];
        float side = Math.Max(b[2] - b[0], b[3] - b[1]) + 28f;
        float x = (b[0] + b[2]) / 2f - side / 2f;
        float y = (b[1] + b[3]) / 2f - side / 2f;
        string body = Inner(Drawing(animal, "clothes-" + Num(item)), "i");
        string svg = string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns='http://www.w3.org/2000/svg' width='{side}' height='{side}' viewBox='{x} {y} {side} {side}'>{body}</svg>");
        return Svg("ClothesArt/" + animal + "/" + Num(item), side, svg);
    }

    /// <summary>The animal wearing the item, as the scene shows it.</summary>
    private static Sprite Worn(string animal, int item)
    {
        string body = Inner(Drawing(animal, "animal"), "a") + Inner(Drawing(animal, "clothes-" + Num(item)), "i");
        return Svg("ClothesArt/" + animal + "/" + Num(item) + "-worn", 640, $"<svg xmlns='http://www.w3.org/2000/svg' width='640' height='640' viewBox='0 0 640 640'>{body}</svg>");
    }

    private static Sprite Svg(string key, float side, string svg)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(svg);
        return new Sprite(key, SpriteFormat.Svg, side, side, () => bytes);
    }

    private static string Drawing(string animal, string name)
    {
        string resource = "Art/Animals/" + animal + "/" + name + ".svg";
        using Stream stream = typeof(ClothesItems).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"The art \"{resource}\" is missing from the build.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>A drawing's shapes without its outer element, its ids prefixed so two drawings can share one picture.</summary>
    private static string Inner(string svg, string prefix)
    {
        int open = svg.IndexOf('>', svg.IndexOf("<svg", StringComparison.Ordinal)) + 1;
        int close = svg.LastIndexOf("</svg>", StringComparison.Ordinal);
        string shapes = svg[open..close];
        shapes = IdAttribute().Replace(shapes, m => m.Groups[1].Value + prefix + "-" + m.Groups[2].Value + "\"");
        return IdReference().Replace(shapes, m => m.Groups[1].Value + prefix + "-" + m.Groups[2].Value);
    }

    [GeneratedRegex("(\\bid=\")([^\"]+)\"")]
    private static partial Regex IdAttribute();

    [GeneratedRegex("(url\\(#|href=\"#)([^)\"]+)")]
    private static partial Regex IdReference();

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
