/*
 * Plays the guided first feeding through the hub, animal and kitchen scenes, and checks the stored
 * step number against what is lifted, shown or blocked at each point. One test walks the whole
 * tour on a fresh store; the others seed preferences before the start to enter midway, to have
 * finished already, or to skip. The helpers click, drag or press back and then run frames, because
 * input is only acted on when a frame runs. After a click that changes scene, the step is read
 * first and the new scene awaited after.
 */
using System.Numerics;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Input;
using Mossling.Engine.Json;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.scenes;

/// <summary>The first-feeding tour, played through the real scenes from a fresh store to its last page.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// A fresh store has no step, and the default of 0 makes that the first panel.
    /// </summary>
    private static int Step(GameEngine engine) => engine.Prefs.GetInt(PrefKeys.StepTutorial, 0);

    private static bool Shows(GameEngine engine, string name) => engine.Find(name) is not null;

    private static void Click(GameHost game, string name, float after = 0.4f)
    {
        // Fails with the control's name at the point of the click, then runs frames so that the
        // next check sees the result. Callers pass a longer time where an animation must end
        // first.
        Assert.True(game.Host.Click(name), $"\"{name}\" is not on screen");
        game.Advance(after);
    }

    /// <summary>What the tour lifts lies inside its layer, above the overlay and beneath the hand.</summary>
    private static bool Lifted(GameEngine engine, string name) =>
        engine.Find(name)?.Transform.Parent?.GetComponent<TutorialController>() is not null;

    private static SaveData Stored(GameEngine engine) => JsonRecord.FromJson<SaveData>(engine.Prefs.GetString(PrefKeys.Save));

    private static Vector2 Stage(GameEngine engine, Vector3 world) => Engine.Graphics.Camera.Main(engine)!.WorldToStage(world);

    private static Vector2 StageOf(GameEngine engine, string name)
    {
        // Takes the middle of the rectangle, wherever its pivot is, into world space. For screen
        // controls those X and Y already are stage coordinates; objects in the scene go through
        // the camera with Stage instead.
        var rt = (RectTransform)engine.Find(name)!.Transform;
        Vector3 centre = Vector3.Transform(new Vector3(rt.Rect.Center, 0f), rt.LocalToWorld);
        return new Vector2(centre.X, centre.Y);
    }

    private static void PressBack(GameHost game)
    {
        // The key is only queued here; the single frame delivers it.
        game.Engine.Input.QueueKeyDown(Key.Escape);
        game.Host.Frame();
    }

    private static void Drag(GameHost game, Vector2 from, Vector2 to)
    {
        GameEngine engine = game.Engine;
        // Press, movement and release each get their own frames. Twenty equal steps make a carry
        // of 200 units move 10 a frame, so the game sees a drag and not a jump.
        engine.Input.SetPointer(from, buttonDown: true);
        game.Host.Frame();
        for (int i = 1; i <= 20; i++)
        {
            engine.Input.MovePointer(Vector2.Lerp(from, to, i / 20f));
            game.Host.Frame();
        }
        engine.Input.QueuePointer(false);
        game.Host.Frame();
    }

    [Fact]
    public void A_fresh_start_is_led_from_the_panels_through_the_kitchen_and_the_dish_to_the_creature_and_ends_on_the_tips()
    {
        using var game = new GameHost(tour: true);
        GameEngine engine = game.Engine;
        game.RunUntilScene(SelectionScene.Name);
        game.Advance(1f);

        // The hub: three panels, the skip button's label turning to "Done" on the last; the back key leaves a panel as the button does.
        Assert.True(Shows(engine, "TutorialPanel0"));
        Assert.Equal(0, Step(engine));
        // The click goes to the hub beneath the panels, and the check below shows that it opened
        // nothing.
        Assert.True(game.Host.Click("Play"));
        game.Advance(1.2f);
        Assert.False(Shows(engine, "BotonSeleccion"), "the hub took a press through the panels");
        Assert.Equal(TutorialController.NextLabel, engine.Find("TutorialSkipLabel")!.GetComponent<Text>()!.Value);
        // The button leads from the first panel to the second and the back key from there to the
        // third, so both ways of moving on are tried.
        Click(game, "TutorialSkip");
        PressBack(game);
        game.Advance(0.4f);
        Assert.True(Shows(engine, "TutorialPanel2"));
        Assert.Equal(TutorialController.DoneLabel, engine.Find("TutorialSkipLabel")!.GetComponent<Text>()!.Value);
        Assert.False(Shows(engine, "SkipTour"));
        Click(game, "TutorialSkip");
        // Leaving the last panel stores the step that the animal's scene will pick up, and takes
        // the tour's layer off the hub.
        Assert.Equal(TutorialController.WelcomeStep, Step(engine));
        Assert.False(Shows(engine, "Tutorial"));

        // Into the Panda's scene, the carousel's arrows still hidden.
        Click(game, "Play", after: 1.2f);
        Assert.False(Shows(engine, "ArrowRight"));
        Click(game, "BotonSeleccion");
        game.RunUntilScene(AnimalScene.Name);
        game.Advance(1.5f);

        // Step 3: the grandmother's welcome, the kitchen button lifted, the hand on it, nothing else to press, no tips yet.
        Assert.Equal("\"" + TutorialController.WelcomeText + "\"", engine.Find("GrandMaMessage")!.GetComponent<Text>()!.Value);
        Assert.True(Shows(engine, "TutorialOverlay") && Shows(engine, "TutorialHand"));
        Assert.True(Lifted(engine, "KitchenButton"));
        Assert.Equal(StageOf(engine, "KitchenButton"), new Vector2(engine.Find("TutorialHand")!.Transform.Position.X, engine.Find("TutorialHand")!.Transform.Position.Y));
        Assert.False(HubSession.IsOpen(engine.FindObjectOfType<Hearth>()!.MenuTip));
        // The button is there to be clicked, but under the overlay the press must do nothing:
        // after 1.5 seconds the scene is still the same.
        Click(game, "HomeButton", after: 1.5f);
        Assert.Equal(AnimalScene.Name, game.ActiveScene);
        Click(game, "KitchenButton");
        Assert.Equal(TutorialController.PurchaseStep, Step(engine));
        game.RunUntilScene(KitchenScene.Name);
        game.Advance(1.5f);

        // Step 4: the first treat lifted and free; the others lie under the overlay.
        Assert.True(Lifted(engine, "Food0") && Lifted(engine, "Basket"));
        Assert.True(Shows(engine, "TutorialGiftWords"));
        // A treat under the overlay must leave the step alone; only then is the lifted one
        // clicked, which moves it on.
        Click(game, "Food3");
        Assert.Equal(TutorialController.PurchaseStep, Step(engine));
        Click(game, "Food0", after: 1f);
        Assert.Equal(TutorialController.BackStep, Step(engine));
        // The basket key holds the number of the treat, so 0 here means the first treat and not an
        // empty basket.
        Assert.Equal(0, engine.Prefs.GetInt(PrefKeys.Basket(AnimalIds.Panda)));
        Assert.Equal(400, Stored(engine).Coins);

        // Step 5: the way back, lifted.
        Assert.True(Lifted(engine, "BackButton") && Shows(engine, "TutorialBackWords"));
        Click(game, "BackButton");
        // The step moves with the click itself, before the animal's scene is back, so quitting in
        // between would resume at the carry.
        Assert.Equal(TutorialController.DragStep, Step(engine));
        game.RunUntilScene(AnimalScene.Name);
        game.Advance(1.5f);

        // Step 6: the basket lifted and the hand carrying; let go over the scenery, the overlay comes back.
        Assert.False(Shows(engine, "GrandMa"));
        Assert.True(Lifted(engine, "BasketFood") && Shows(engine, "TutorialHand"));
        AnimalBehaviour template = engine.FindObjectOfType<AnimalManager>()!.animalScene!;
        // A point over the scenery, away from any dish: the failed carry must keep the step and
        // bring the overlay back, or the player would lose the guidance.
        Drag(game, StageOf(engine, "BasketFood"), new Vector2(540, 1500));
        game.Advance(0.5f);
        Assert.True(Shows(engine, "TutorialOverlay"));
        Assert.Equal(TutorialController.DragStep, Step(engine));
        // The basket is found anew for the second try. The dish lies in the scene, so its place is
        // turned into a stage point by the camera.
        Drag(game, StageOf(engine, "BasketFood"), Stage(engine, template.foodPositions[0]!.Transform.Position));
        Assert.Equal(TutorialController.ArrivalStep, Step(engine));
        Assert.False(Shows(engine, "TutorialOverlay"));
        game.Advance(0.7f);

        // Step 7: the template's pointer at the treat; its window offers the creature for free.
        Assert.True(template.hand!.ActiveSelf);
        game.Host.TapAt(Stage(engine, template.foodPositions[0]!.food!.Transform.Position));
        game.Advance(0.6f);
        Assert.Equal(MysteryCreature.FreeLabel, engine.Find("CostText")!.GetComponent<Text>()!.Value);
        // Kept from before the press, so that the equal count afterwards proves the creature cost
        // no gems.
        int gems = Stored(engine).Estrellas;
        Click(game, "SpeedUp", after: 1.3f);
        Assert.Equal(TutorialController.DoneStep, Step(engine));
        Assert.Equal(gems, Stored(engine).Estrellas);
        Assert.False(template.hand.ActiveSelf);
        Assert.True(Shows(engine, "NewCreature"));
        // The tips must wait while the new creature is being shown, or the two would cover each
        // other.
        Assert.False(HubSession.IsOpen(engine.FindObjectOfType<Hearth>()!.MenuTip));

        // The reveal goes, and the tips card says goodnight; closing it ends the tour for good.
        game.Advance(3f);
        // The back key closes the reveal, and only after that may the tips card open.
        PressBack(game);
        game.Advance(1.5f);
        Assert.False(Shows(engine, "NewCreature"));
        Assert.True(HubSession.IsOpen(engine.FindObjectOfType<Hearth>()!.MenuTip));
        Click(game, "GotIt");
        // Closing the card stores the flag that ends the tour for good; the returning-player test
        // starts from a record with it set.
        Assert.True(Stored(engine).MenuTip);

        // Back on the hub the arrows are there.
        Click(game, "HomeButton");
        game.RunUntilScene(SelectionScene.Name);
        game.Advance(1f);
        Click(game, "Play", after: 1.2f);
        Assert.True(Shows(engine, "ArrowRight") && Shows(engine, "ArrowLeft"));
        Assert.False(Shows(engine, "Tutorial"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_returning_player_whose_tour_is_over_never_sees_it(int step)
    {
        using var game = new GameHost(tour: true, beforeStart: engine =>
        {
            // Step 0, 3 or 6 would each show some part of the tour on its own. With the record's
            // MenuTip set none may appear, so the record outweighs the step.
            engine.Prefs.SetInt(PrefKeys.StepTutorial, step);
            engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { MenuTip = true, PrimeraVez = true, Regalo = true, Coins = 300, ultimaEscena = 2, Day = HubSession.StartDay }));
            // A treat in the basket gives step 6 something it could lift, which makes the check on
            // the basket meaningful.
            engine.Prefs.SetInt(PrefKeys.Basket(AnimalIds.Panda), 1);
        });
        GameEngine engine = game.Engine;
        game.RunUntilScene(SelectionScene.Name);
        game.Advance(1f);
        Assert.False(Shows(engine, "Tutorial"));
        Click(game, "Play", after: 1.2f);
        Assert.True(Shows(engine, "ArrowRight"));
        Click(game, "BotonSeleccion");
        game.RunUntilScene(AnimalScene.Name);
        game.Advance(1.5f);
        Assert.False(Shows(engine, "TutorialOverlay") || Shows(engine, "GrandMa") || Shows(engine, "TutorialHand"));
        Assert.False(Lifted(engine, "KitchenButton") || Lifted(engine, "BasketFood"));
        Assert.False(HubSession.IsOpen(engine.FindObjectOfType<Hearth>()!.MenuTip));
        Click(game, "KitchenButton");
        game.RunUntilScene(KitchenScene.Name);
        game.Advance(1.5f);
        Assert.False(Shows(engine, "KitchenTutorial"));
        // The first treat carries its ordinary price, where the tour would offer it as a gift.
        Assert.Equal("100", engine.Find("Food0")!.Transform.FindDeep("Cost")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("the back key in the kitchen before the treat", 4, false, 0, true)]
    [InlineData("quit in the kitchen after the treat", 5, true, 0, false)]
    [InlineData("quit with the treat laid", 6, false, 1, false)]
    [InlineData("the creature came while away", 7, false, 2, false)]
    public void An_animal_scene_reached_off_the_tour_s_road_picks_it_up_where_it_stands(string how, int step, bool treatInBasket, int dish, bool pointsAtKitchen)
    {
        // The text only labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = how;
        using var run = new AnimalSceneRun(tips: true, keys: (prefs, now) =>
        {
            prefs.SetInt(PrefKeys.StepTutorial, step);
            // A new record has not had its tips closed, so the tour is still open whatever step is
            // stored.
            prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData()));
            if (treatInBasket)
            {
                prefs.SetInt(PrefKeys.Basket(AnimalIds.Panda), 0);
            }
            if (dish > 0)
            {
                prefs.SetInt(PrefKeys.SetFood(AnimalIds.Panda, 0), dish);
                // Dish 1 is a treat still waiting, due five minutes from now; dish 2 is a creature
                // that has come, its time five minutes past.
                prefs.SetString(PrefKeys.FoodTime(AnimalIds.Panda, 0), FoodTimes.Format(now.AddMinutes(dish == 1 ? 5 : -5)));
            }
        });
        run.Game.Advance(1.5f);
        GameEngine engine = run.Engine;
        Assert.Equal(pointsAtKitchen, Lifted(engine, "KitchenButton"));
        // A step whose deed is already done moves on by one when the scene opens: 5 to 6, 6 to 7
        // and 7 to 8. Step 4 stays, since no treat was taken and the way leads back to the
        // kitchen.
        int expected = step switch { 5 => 6, 6 => 7, 7 => 8, _ => step };
        Assert.Equal(expected, Step(engine));
        if (treatInBasket)
        {
            Assert.True(Lifted(engine, "BasketFood"));
        }
        if (dish == 1)
        {
            Assert.True(run.Template.hand!.ActiveSelf);
        }
        // Never an overlay without a control lifted through it.
        Assert.Equal(Shows(engine, "TutorialOverlay"), Lifted(engine, "KitchenButton") || Lifted(engine, "BasketFood"));
    }

    [Fact]
    public void A_basket_let_go_over_the_scenery_after_the_carry_step_brings_no_overlay_back()
    {
        // The tour's treat waits on its dish (step 7) and another treat is in the basket.
        using var run = new AnimalSceneRun(tips: true, keys: (prefs, now) =>
        {
            // The carry is over at this step, so the failed drop that brings the overlay back in
            // the full tour must not do so here.
            prefs.SetInt(PrefKeys.StepTutorial, TutorialController.ArrivalStep);
            prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData()));
            prefs.SetInt(PrefKeys.SetFood(AnimalIds.Panda, 0), 1);
            prefs.SetString(PrefKeys.FoodTime(AnimalIds.Panda, 0), FoodTimes.Format(now.AddMinutes(5)));
            prefs.SetInt(PrefKeys.Basket(AnimalIds.Panda), 1);
        });
        run.Game.Advance(1.5f);
        run.Drag(run.StageOf("BasketFood"), new Vector2(540, 1500));
        run.Game.Advance(0.5f);

        Assert.False(Shows(run.Engine, "TutorialOverlay"));
        // Leaving for the hub proves that nothing unseen is still blocking presses.
        Assert.True(run.Game.Host.Click("HomeButton"));
        run.Game.RunUntilScene(SelectionScene.Name, 3f);
    }

    [Fact]
    public void Skipping_the_tour_on_the_hub_leaves_only_its_last_page_the_tips()
    {
        using var game = new GameHost(tour: true);
        GameEngine engine = game.Engine;
        game.RunUntilScene(SelectionScene.Name);
        game.Advance(1f);
        Click(game, "SkipTour");
        // Skipping goes straight from the first panel to the last step, with none of the kitchen
        // or feeding steps between.
        Assert.Equal(TutorialController.DoneStep, Step(engine));
        Assert.False(Shows(engine, "Tutorial"));
        Click(game, "Play", after: 1.2f);
        Assert.True(Shows(engine, "ArrowRight"));
        Click(game, "BotonSeleccion");
        game.RunUntilScene(AnimalScene.Name);
        game.Advance(1.5f);
        Assert.False(Shows(engine, "TutorialOverlay"));
        // The tips have not been closed yet, so they open on the first visit to the animal, as at
        // the end of the full tour.
        Assert.True(HubSession.IsOpen(engine.FindObjectOfType<Hearth>()!.MenuTip));
    }
}
