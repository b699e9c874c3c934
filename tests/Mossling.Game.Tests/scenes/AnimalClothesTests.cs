/*
 * Checks that the clothes of an animal's template show and hide the right objects, both when a
 * saved outfit is put on at start-up and when an item is switched by hand. The item number is the
 * index into clothesList, clothesToReplace and clothesExtraAnimal alike, and the replaced-object
 * list may be empty, short or hold nulls. The tests hang their own objects on the live template
 * and read ActiveSelf afterwards. The last test makes sure that the instance shares no clothes
 * with the registered template.
 */
using Mossling.Engine;

namespace Mossling.Game.Tests.scenes;

public class AnimalClothesTests
{
    /// <summary>How the template's replaced-object list is laid out for the test.</summary>
    public enum ReplaceList
    {
        Empty,
        /// <summary>
        /// Item 1 finds index 1 present but null.
        /// </summary>
        NullEntryForTheItem,
        /// <summary>
        /// Two entries end at index 1, so item 2 looks past the end of the list.
        /// </summary>
        ShorterThanTheItem,
        EntryForTheItem,
    }

    [Theory]
    [InlineData(1, ReplaceList.Empty, false)]
    [InlineData(1, ReplaceList.NullEntryForTheItem, false)]
    [InlineData(2, ReplaceList.ShorterThanTheItem, false)]
    [InlineData(1, ReplaceList.EntryForTheItem, true)]
    public void An_item_saved_as_worn_shows_after_start_up_and_hides_only_a_real_replaced_object(int item, ReplaceList list, bool hidesScarf)
    {
        using var run = new AnimalSceneRun("Conejos", (prefs, _) =>
        {
            prefs.SetInt(PrefKeys.ClothesEquiped("Conejos", item), 1);
            // Item 0 is saved as not worn, which must leave its hat and the object at index 0 as
            // they were.
            prefs.SetInt(PrefKeys.ClothesEquiped("Conejos", 0), 0);
        });
        AnimalBehaviour template = run.Template;
        var scarf = new GameObject("Scarf", template.Transform);
        var other = new GameObject("Other", template.Transform);
        // The list has to be in place before PastStartUp, because the saved outfit is put on
        // during that delay.
        template.clothesToReplace = list switch
        {
            ReplaceList.Empty => [],
            ReplaceList.NullEntryForTheItem => [other, null],
            ReplaceList.ShorterThanTheItem => [other, scarf],
            _ => [other, scarf],
        };

        run.PastStartUp();

        // The template has three items, and exactly the saved one may show: item 1 gives false,
        // true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(k => k == item), template.clothesList.Select(c => c.clothes[0]!.ActiveSelf));
        Assert.Equal(!hidesScarf, scarf.ActiveSelf);
        Assert.True(other.ActiveSelf);
    }

    [Fact]
    public void Putting_an_item_on_and_off_swaps_it_with_what_it_replaces_on_both_figures()
    {
        using var run = new AnimalSceneRun("Conejos");
        // The start-up dressing is over before the lists are replaced, so the two calls below are
        // what moves these objects.
        run.PastStartUp();
        AnimalBehaviour template = run.Template;
        var scarf = new GameObject("Scarf", template.Transform);
        var secondHat = new GameObject("SecondHat", template.Transform);
        // A new object starts active, so it is hidden first to make the switch visible.
        secondHat.SetActive(false);
        template.clothesToReplace = [scarf];
        // There is one entry per item; the two for items 1 and 2 carry no objects and are not
        // touched here.
        template.clothesExtraAnimal = [new ClothesStruct { clothes = [secondHat] }, new ClothesStruct(), new ClothesStruct()];
        GameObject hat = template.clothesList[0].clothes[0]!;

        template.ActivateClotheItem(0);
        Assert.Equal((true, false, true), (hat.ActiveSelf, scarf.ActiveSelf, secondHat.ActiveSelf));
        Assert.Contains("Item 0", run.Engine.Log.Lines);

        template.DesactiveClotheItem(0);
        Assert.Equal((false, true, false), (hat.ActiveSelf, scarf.ActiveSelf, secondHat.ActiveSelf));
    }

    [Fact]
    public void Instantiated_clothes_point_at_the_instance_not_the_template()
    {
        using var run = new AnimalSceneRun("Panda");
        AnimalBehaviour template = run.Template;

        // A reference still pointing into the registered template would not be live, so each link
        // is followed to its object.
        Assert.All(template.clothesList, c => Assert.True(c.clothes[0]!.IsLive));
        Assert.All(template.foodPositions, d => Assert.True(d!.GameObject.IsLive && d.food!.IsLive && d.animal!.IsLive && d.spritePos!.GameObject.IsLive));
        Assert.True(template.mask!.IsLive && template.hand!.IsLive);

        // The registered template itself stays dormant, with its own lists.
        AnimalBehaviour original = run.Engine.Resources.Load<GameObject>("Prefabs/AnimalScenes/Panda")!.GetComponent<AnimalBehaviour>()!;
        Assert.Null(original.GameObject.Scene);
        // Were the entries shared, dressing the instance would alter the registered template too.
        Assert.NotSame(original.clothesList[0], template.clothesList[0]);
        Assert.False(original.clothesList[0].clothes[0]!.IsLive);
    }
}
