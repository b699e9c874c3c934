/*
 * Registers two drawn pictures and one record for each dish of each animal in the menu order.
 * Register hands the registry factories rather than finished objects, and a record's factory loads
 * its two pictures back through the same registry by path. Names, prices and drawings sit in
 * separate tables matched only by position, so their orders must agree.
 */
using System.Globalization;
using System.Text;
using Mossling.Content.Building;
using Mossling.Engine.Graphics;
using Mossling.Engine.Resources;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The creatures that food lures, six per animal (one per dish): their records at
/// "MysteryCreatures/&lt;animal&gt;/&lt;dish&gt;" and their drawn pictures at
/// "Creatures/&lt;animal&gt;/&lt;dish&gt;" (revealed) and "Creatures/&lt;animal&gt;/&lt;dish&gt;-silhouette".
/// </summary>
public static class MysteryCreatures
{
    /// <summary>
    /// Also the stride through the drawing catalogue and the length Register expects of each name
    /// row and the price table; a larger value would index past their ends.
    /// </summary>
    public const int PerAnimal = 6;
    public const float PictureSize = 320f;

    /// <summary>Names by menu index, then dish; each begins with a capital letter.</summary>
    private static readonly string[][] Names =
    [
        ["Pip", "Moss Moth", "Twinkle", "Shelly", "Hoot", "Dewdrop"],
        ["Lantern", "Sprig", "Flutter", "Owlet", "Mossy", "Minty"],
        ["Ember", "Lilac", "Honeydrop", "Fern", "Umber", "Cinnamon"],
        ["Snowdrop", "Frosty", "Flurry", "Iris", "Glimmer", "Cocoa"],
        ["Puddle", "Pebble", "Otis", "Wish", "Moss", "Misty"],
        ["Coral", "Bubbles", "Starlet", "Sandy", "Rosie", "Kelp"],
    ];

    /// <summary>Speed-up prices in gems by dish: later friends are worth waiting for, or a little more.</summary>
    private static readonly int[] Prices = [2, 4, 6, 8, 10, 12];

    public static string NameOf(string animal, int dish) => Names[AnimalIds.MenuIndexOf(animal)][dish];

    public static int PriceOf(int dish) => Prices[dish];

    public static string PicturePath(string animal, int dish, bool silhouette) =>
        "Creatures/" + animal + "/" + dish.ToString(CultureInfo.InvariantCulture) + (silhouette ? "-silhouette" : "");

    public static void Register(ResourceRegistry resources)
    {
        foreach (string animal in AnimalIds.MenuOrder)
        {
            int menuIndex = AnimalIds.MenuIndexOf(animal);
            for (int dish = 0; dish < PerAnimal; dish++)
            {
                // The catalogue is one flat list in menu order: menu index 2, dish 3 reads entry 2
                // * 6 + 3 = 15, paired with the name Fern.
                CreatureLook look = CreatureArt.Catalogue[menuIndex * PerAnimal + dish];
                string picture = PicturePath(animal, dish, silhouette: false);
                string shadow = PicturePath(animal, dish, silhouette: true);
                resources.Register(picture, () => Drawn(picture, look, silhouette: false));
                resources.Register(shadow, () => Drawn(shadow, look, silhouette: true));

                // The loop has a single dish variable, so a factory that captured it and ran after
                // the loop would see 6, past the end of both tables. This copy is fresh on each
                // pass, as are look, picture and shadow.
                int id = dish;
                resources.Register(MysteryCreatureSO.PathOf(animal, dish), () => new MysteryCreatureSO
                {
                    Id = id,
                    animalName = NameOf(animal, id),
                    cost = PriceOf(id),
                    unlockImage = resources.Load<Sprite>(picture),
                    lockImage = resources.Load<Sprite>(shadow),
                });
            }
        }
    }

    private static Sprite Drawn(string key, CreatureLook look, bool silhouette) =>
        new(key, SpriteFormat.Svg, PictureSize, PictureSize, () => Encoding.UTF8.GetBytes(CreatureArt.Svg(look, silhouette)));
}
