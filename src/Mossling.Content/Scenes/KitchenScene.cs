using System.Globalization;
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Scenes.Animals;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Scenes;
using Mossling.Game;

namespace Mossling.Content.Scenes;

/// <summary>
/// The kitchen, entered from the animal scene and left back to it: the current animal's six
/// treats on their wooden boards below the counter.
/// </summary>
public static class KitchenScene
{
    public const string Name = SceneNames.Kitchen;

    public static void Build(Scene scene)
    {
        string animal = GameEngine.Current.Prefs.GetString(PrefKeys.LoadedAnimal, AnimalIds.Panda);
        if (!AnimalIds.IsAnimal(animal))
        {
            animal = AnimalIds.Panda;
        }

        var controller = new GameObject("GameController") { Tag = "GameController" };
        controller.AddComponent(new SaveLoad());
        SaveNoticeCard.Add();
        var kit = new SceneKit(SceneKit.InterfaceSounds()) { CaptionsOnPills = true };

        GameObject canvas = Ui.Canvas("KitchenCanvas", sortingOrder: 0);
        Ui.FullPicture("Background", canvas, "Kitchen/background");
        SceneKit.Label("Title", canvas, "Kitchen", new Vector2(60, 830), new Vector2(640, 130), 100, Palette.Moon);
        SceneKit.Label("Caption", canvas, "Treats that bring new friends", new Vector2(0, -250), new Vector2(980, 80), 52);

        GameObject shelf = Ui.Node("Treats", canvas, new Vector2(0, -560), new Vector2(960, 560));
        for (int n = 0; n < AnimalTemplates.DishCount; n++)
        {
            string num = n.ToString(CultureInfo.InvariantCulture);
            var at = new Vector2((n % 3 - 1) * 300f, n < 3 ? 130f : -150f);
            GameObject slot = Ui.Node("Slot" + num, shelf, at, new Vector2(240, 240));
            slot.AddComponent(new Mossling.Engine.UI.Image { Sprite = Ui.Art("Kitchen/shelf-slot"), PreserveAspect = true, RaycastTarget = false });
            SceneKit.Picture("Food" + num, slot, Ui.Art("Animals/" + animal + "/food-" + num), new Vector2(0, 12), new Vector2(170, 170));
        }

        Animator fade = SceneKit.Fade();
        SceneFader fader = canvas.AddComponent(new SceneFader { Fade = fade });
        kit.Icon("BackButton", canvas, Ui.Art("Hub/arrow-left"), new Vector2(-418, 826), 150,
            () => fader.GoTo(AnimalScene.Name), sound: SceneKit.BackSound);
    }
}
