/*
 * Follows the ways in and out of the animal scene: home button, back key, kitchen and the scenes
 * named after single animals. Scene changes run through a fade, so the tests step the clock part
 * of the way to see that the old scene is still there, then wait for the new one with a time
 * limit. Popups are looked up by object name, where null means closed. The last test pins the
 * order of the build list.
 */
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Input;

namespace Mossling.Game.Tests.scenes;

public class AnimalSceneNavigationTests
{
    [Fact]
    public void The_home_button_returns_to_the_hub_through_the_fade()
    {
        using var run = new AnimalSceneRun("Panda");
        run.Game.Advance(1f);

        Assert.True(run.Game.Host.Click("HomeButton"));
        // The change waits for the fade: after 0.9 s the animal scene is still active, and the hub
        // has two more seconds to appear.
        run.Game.Advance(0.9f);
        Assert.Equal("AnimalScene", run.Game.ActiveScene);
        run.Game.RunUntilScene("Selection", 2f);
    }

    [Fact]
    public void The_back_key_closes_the_popup_in_front_first_and_closing_settings_saves()
    {
        using var run = new AnimalSceneRun("Panda");
        run.Game.Advance(1f);
        UIAnimalManager ui = run.Engine.FindObjectOfType<UIAnimalManager>()!;
        ui.OpenAudioSettings();
        run.Game.Advance(0.5f);
        // The unlock cannot be paid for on a fresh save, so it opens the more-gems popup on top of
        // the settings.
        run.Engine.FindObjectOfType<SubSounds>()!.UnlockWithGems(0);
        run.Game.Advance(0.5f);
        Assert.NotNull(run.Engine.Find("ExtraSoundsNoGems"));
        // Counted before either popup is closed, since earlier steps may have saved already; the
        // check below asks for an increase and not for an exact number.
        int saves = run.Engine.Log.Lines.Count(line => line == "Save");

        run.Engine.Input.QueueKeyDown(Key.Escape);
        run.Game.Advance(1f);
        Assert.Null(run.Engine.Find("ExtraSoundsNoGems"));
        Assert.NotNull(run.Engine.Find("AudioSettings"));

        run.Engine.Input.QueueKeyDown(Key.Escape);
        run.Game.Advance(1f);
        Assert.Null(run.Engine.Find("AudioSettings"));
        Assert.True(run.Engine.Log.Lines.Count(line => line == "Save") > saves);

        // Nothing open: the key goes home, as the home button does.
        run.Engine.Input.QueueKeyDown(Key.Escape);
        // 0.2 s is enough for the key to be taken but too short for the fade, so the scene has not
        // changed yet.
        run.Game.Advance(0.2f);
        Assert.Equal(AnimalScene.Name, run.Game.ActiveScene);
        run.Game.RunUntilScene(SelectionScene.Name, 5f);
    }

    [Fact]
    public void The_more_gems_popup_veils_the_scene_and_takes_the_presses_behind_it()
    {
        using var run = new AnimalSceneRun("Panda");
        run.Game.Advance(1f);
        UIAnimalManager ui = run.Engine.FindObjectOfType<UIAnimalManager>()!;
        ExtraSoundsMenu quick = run.Engine.FindObjectOfType<ExtraSoundsMenu>()!;
        Assert.True(run.Game.Host.Click("ExtraSoundsToggle"));
        run.Game.Advance(0.5f);
        Assert.True(run.Game.Host.Click("ExtraSoundGems0"));
        run.Game.Advance(0.5f);
        GameObject moreGems = run.Engine.Find("ExtraSoundsNoGems")!;
        Assert.NotNull(moreGems);
        Assert.NotNull(moreGems.Transform.Find("Veil"));

        // The controls of the scene lie behind its veil: neither the timer nor the quick menu answers.
        Assert.True(run.Game.Host.Click("TimerButton"));
        Assert.True(run.Game.Host.Click("ExtraSoundsToggle"));
        run.Game.Advance(0.5f);

        Assert.False(ui.timerMenu!.GetBool("Activo"));
        Assert.Null(run.Engine.Find("TimerMenu"));
        // A toggle that had answered would have closed the quick menu.
        Assert.True(quick.isOpen);
        Assert.NotNull(run.Engine.Find("ExtraSoundsNoGems"));
    }

    /// <summary>
    /// Entering the kitchen moves the tutorial on from step 3 to 4, while step 5 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(5, 5)]
    public void The_kitchen_is_entered_from_the_scene_and_left_back_to_it(int step, int stepAfter)
    {
        using var run = new AnimalSceneRun("Camaleon", (prefs, _) => prefs.SetInt(PrefKeys.StepTutorial, step));
        run.Game.Advance(1f);

        Assert.True(run.Game.Host.Click("KitchenButton"));
        run.Game.RunUntilScene(KitchenScene.Name, 2f);
        Assert.Equal(stepAfter, run.Prefs.GetInt(PrefKeys.StepTutorial));
        Assert.NotNull(run.Engine.Find("Food5"));

        run.Game.Advance(1f);
        Assert.True(run.Game.Host.Click("BackButton"));
        run.Game.RunUntilScene(AnimalScene.Name, 2f);
        run.Game.Advance(0.6f);
        // The loaded animal is kept over the visit, so the same template comes back.
        Assert.Equal("Camaleon", run.Manager.animalScene!.GameObject.Name);
    }

    /// <summary>
    /// The cases come from the menu order, so an animal added there is tested here without further
    /// work.
    /// </summary>
    public static TheoryData<string> Animals => new(AnimalIds.MenuOrder);

    [Theory]
    [MemberData(nameof(Animals))]
    public void Each_animal_has_its_own_scene_with_the_way_home(string animal)
    {
        // Nothing is started by the host, so the animal's own scene can be loaded directly,
        // without the shared "AnimalScene".
        using var game = new Support.GameHost(start: false);
        game.Engine.Scenes.LoadScene(animal);
        game.RunUntilScene(animal);
        game.Advance(1f);

        var body = game.Engine.Find("Body")!.GetComponent<Mossling.Engine.Graphics.SpriteRenderer>()!;
        Assert.Equal("Art/Animals/" + animal + "/animal-sleep", body.Sprite!.Key);
        Assert.True(game.Host.Click("HomeButton"));
        game.RunUntilScene("Selection", 2f);
    }

    /// <summary>
    /// Names and order are compared as a whole, so a scene added, removed or moved in the build
    /// list has to be changed here too.
    /// </summary>
    [Fact]
    public void The_build_list_keeps_the_first_three_and_adds_the_animal_scenes_and_then_the_kit_test_after_them()
    {
        Assert.Equal(
            ["Splash", "Loading", "Selection", "AnimalScene", "Cocina", "Panda", "Zorro", "Camaleon", "Conejos", "Mapache", "Erizo", "KitTest"],
            Mossling.Content.GameContent.BuildList.Select(s => s.Name));
    }
}
