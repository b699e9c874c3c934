using System.Globalization;
using Mossling.Engine.Graphics;

namespace Mossling.Game;

/// <summary>
/// One clothes item of an animal's clothes menu, stored as a resource at
/// "ClothesItems/" + animal identifier + "/" + <see cref="id"/>.
/// </summary>
public sealed class ClotheItemSO
{
    public const string Folder = "ClothesItems/";

    /// <summary>The item's number within its animal, from 0 without gaps; also its index in the template's clothes lists.</summary>
    public int id;

    /// <summary>The picture on the item's button.</summary>
    public Sprite? item;

    /// <summary>The picture shown large while the item is selected.</summary>
    public Sprite? preview;

    /// <summary>Price in coins.</summary>
    public int cost;

    public static string FolderOf(string animal) => Folder + animal + "/";

    public static string PathOf(string animal, int id) => FolderOf(animal) + id.ToString(CultureInfo.InvariantCulture);
}
