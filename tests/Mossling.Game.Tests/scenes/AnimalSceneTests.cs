/*
 * Checks what the animal scene holds once loaded: the template for the chosen animal, a creature
 * record for each food, the saved balances and the single GameManager. Most tests enter through
 * AnimalSceneRun, which saves the animal's name and loads the scene, and some go on past the
 * start-up delay so that the food timers have been checked. The record test and the one without a
 * hub use a bare GameHost. GameManager.Instance is static, so its tests watch when it is set,
 * replaced and empty.
 */
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.scenes;

public class AnimalSceneTests
{
    public static TheoryData<string> Animals => new(AnimalIds.MenuOrder);

    [Theory]
    [MemberData(nameof(Animals))]
    public void Entering_an_animal_instantiates_its_template_with_a_creature_record_on_every_food(string animal)
    {
        using var run = new AnimalSceneRun(animal);

        AnimalBehaviour template = run.Template;
        Assert.Equal(animal, template.GameObject.Name);
        Assert.True(template.GameObject.IsLive);
        Assert.Equal(animal, run.Manager.loadedAnimal);
        SpriteRenderer background = template.Transform.Find("Background")!.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Art/Animals/" + animal + "/background", background.Sprite!.Key);
        Assert.Equal(6, template.foodPositions.Length);
        // Dish number, record path and record Id have to agree, because a food finds its creature
        // by that number.
        for (int n = 0; n < 6; n++)
        {
            FoodBehaviour food = run.Dish(n).food!.GetComponent<FoodBehaviour>()!;
            var record = run.Engine.Resources.Load<MysteryCreatureSO>("MysteryCreatures/" + animal + "/" + n);
            Assert.Same(record, food.mysteryCreature);
            Assert.Equal(n, record!.Id);
        }
    }

    [Theory]
    [MemberData(nameof(Animals))]
    public void Every_creature_record_has_a_capitalised_name_a_price_and_both_pictures(string animal)
    {
        using var game = new GameHost(start: false);
        var resources = game.Engine.Resources;

        // The query is lazy: the checks inside it run only as ids is read by the last assertion,
        // so without that line none of them would be made.
        var ids = resources.PathsUnder(MysteryCreatureSO.FolderOf(animal)).Select(p => resources.Load<MysteryCreatureSO>(p)!).Select(r =>
        {
            Assert.True(char.IsUpper(r.animalName[0]), r.animalName);
            Assert.True(r.cost > 0);
            Assert.Equal((320f, 320f), (r.unlockImage!.Width, r.lockImage!.Height));
            Assert.NotSame(r.unlockImage, r.lockImage);
            return r.Id;
        });
        // The folder is listed rather than asked for six known paths, so an extra, missing or
        // doubled Id fails as well.
        Assert.Equal([0, 1, 2, 3, 4, 5], ids.Order());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Dragon")]
    public void A_scene_whose_animal_has_no_template_simply_has_no_animal(string animal)
    {
        // The name is saved as it stands, and the missing template must end in a log line and a
        // null animalScene, not an exception.
        using var run = new AnimalSceneRun(animal);
        run.PastStartUp();

        Assert.Null(run.Manager.animalScene);
        Assert.Contains("No animal template for \"" + animal + "\"; the scene opens without an animal", run.Engine.Log.Lines);
    }

    [Fact]
    public void A_fresh_animal_shows_no_creature_no_food_and_hidden_dishes()
    {
        using var run = new AnimalSceneRun("Panda");
        run.PastStartUp();

        AnimalBehaviour template = run.Template;
        Assert.Equal(0, template.GetUnlockedAnimals());
        Assert.False(template.foodIsActive);
        Assert.False(template.mask!.ActiveSelf);
        Assert.False(template.hand!.ActiveSelf);
        foreach (DishAnimal? dish in template.foodPositions)
        {
            Assert.False(dish!.GameObject.ActiveSelf);
            Assert.False(dish.food!.ActiveSelf);
            Assert.False(dish.animal!.ActiveSelf);
        }
        Assert.False(run.Manager.BFD!.GameObject.ActiveSelf);
        // Opening the scene must not write food keys either: neither the state nor the time may
        // exist for a dish that was not used.
        Assert.All(Enumerable.Range(0, 6), n =>
            Assert.False(run.Prefs.HasKey(PrefKeys.SetFood("Panda", n)) || run.Prefs.HasKey(PrefKeys.FoodTime("Panda", n))));
    }

    [Fact]
    public void The_counters_show_the_saved_balances()
    {
        // The balances are read from the JSON record under the Save key; Estrellas is the amount
        // shown and returned as gems.
        using var run = new AnimalSceneRun("Zorro", (prefs, _) =>
            prefs.SetString(PrefKeys.Save, Mossling.Engine.Json.JsonRecord.ToJson(new SaveData { Coins = 345, Estrellas = 17 })));

        var ui = run.Manager.uIAnimal!;
        Assert.Equal(("345", "17"), (ui.coinsText!.Value, ui.gemsText!.Value));
        Assert.Equal((17, 345), (GameManager.Instance!.GetGems(), GameManager.Instance.GetCoins()));
    }

    [Fact]
    public void A_second_game_manager_removes_its_own_object_and_a_reloaded_scene_has_its_own()
    {
        using var run = new AnimalSceneRun("Panda");
        GameManager first = GameManager.Instance!;

        var intruder = new GameObject("Intruder");
        intruder.AddComponent(new GameManager());
        // The second manager gives way by the end of one frame and takes its whole object with it.
        run.Game.Host.Frame();

        Assert.True(intruder.IsDestroyed);
        Assert.Same(first, GameManager.Instance);

        // Loading the same scene again destroys the first manager, and the new scene's own must
        // have taken its place within a frame.
        run.Engine.Scenes.LoadScene("AnimalScene");
        run.Game.Host.Frame();
        Assert.True(first.IsDestroyed);
        Assert.NotNull(GameManager.Instance);
        Assert.NotSame(first, GameManager.Instance);
        Assert.True(GameManager.Instance!.GameObject.IsLive);
    }

    [Fact]
    public void Without_a_live_hub_there_is_no_instance()
    {
        using var game = new GameHost(start: false);
        // As the field is static, this would also catch an instance left behind by an earlier run.
        Assert.Null(GameManager.Instance);
    }
}
