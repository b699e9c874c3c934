using Mossling.Engine.Graphics;

namespace Mossling.Game;

/// <summary>
/// One creature that a food lures to its dish, stored as a resource at
/// "MysteryCreatures/" + animal identifier + "/" + <see cref="Id"/> (for example "MysteryCreatures/Panda/2").
/// </summary>
public sealed class MysteryCreatureSO
{
    public const string Folder = "MysteryCreatures/";

    /// <summary>The creature's number within its animal: the id of the dish and of the food that lure it.</summary>
    public int Id;

    /// <summary>Display name; begins with a capital letter, since the reveal's article looks at capital vowels.</summary>
    public string animalName = "";

    /// <summary>Speed-up price in gems.</summary>
    public int cost;

    /// <summary>The creature as revealed.</summary>
    public Sprite? unlockImage;

    /// <summary>The creature's silhouette, shown while it is still on its way.</summary>
    public Sprite? lockImage;

    /// <summary>The folder holding every creature record of an animal.</summary>
    public static string FolderOf(string animal) => Folder + animal + "/";

    public static string PathOf(string animal, int id) =>
        FolderOf(animal) + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
