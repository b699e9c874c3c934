/*
 * Checks that the menu order and the scene order of the six animals agree, going from id to index,
 * back to id, and between the two orders. Unknown ids and indices must give NoIndex without
 * throwing.
 */
namespace Mossling.Game.Tests.core;

public class AnimalIdsTests
{
    [Theory]
    [InlineData("Panda", 0, 4)]
    [InlineData("Zorro", 1, 5)]
    [InlineData("Camaleon", 2, 0)]
    [InlineData("Conejos", 3, 1)]
    [InlineData("Mapache", 4, 3)]
    [InlineData("Erizo", 5, 2)]
    public void Each_animal_has_one_menu_index_and_one_scene_index_and_they_convert_both_ways(string id, int menu, int scene)
    {
        Assert.True(AnimalIds.IsAnimal(id));
        Assert.Equal((menu, scene), (AnimalIds.MenuIndexOf(id), AnimalIds.SceneIndexOf(id)));
        Assert.Equal((id, id), (AnimalIds.MenuOrder[menu], AnimalIds.SceneOrder[scene]));
        // For Panda, menu 0 converts to scene 4 and scene 4 back to menu 0.
        Assert.Equal((scene, menu), (AnimalIds.MenuToScene(menu), AnimalIds.SceneToMenu(scene)));
    }

    /// <summary>
    /// Index 6 is the first past the end, and "panda" shows that ids are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData("Dragon", 6)]
    [InlineData("panda", int.MinValue)]
    [InlineData(null, int.MaxValue)]
    public void Neither_an_unknown_key_nor_an_index_outside_the_six_names_an_animal(string? id, int index)
    {
        Assert.False(AnimalIds.IsAnimal(id));
        Assert.Equal((AnimalIds.NoIndex, AnimalIds.NoIndex), (AnimalIds.MenuIndexOf(id), AnimalIds.SceneIndexOf(id)));
        Assert.False(AnimalIds.IsIndex(index));
        Assert.Equal((AnimalIds.NoIndex, AnimalIds.NoIndex), (AnimalIds.MenuToScene(index), AnimalIds.SceneToMenu(index)));
    }
}
