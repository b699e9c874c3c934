using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Scenes.Animals;
using Mossling.Content.Scenes.Places;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Scenes;
using Mossling.Game;

namespace Mossling.Content.Scenes;

/// <summary>
/// The six per-animal scenes, each named by its animal's identifier: the animal asleep in its
/// own place under the sky of the hour, with the way home to the hub, and the
/// stocked treats that bring night visitors.
/// </summary>
public static class AnimalPlaceScenes
{
    /// <summary>Build-list entries in menu order: Panda, Zorro, Camaleon, Conejos, Mapache, Erizo.</summary>
    public static IEnumerable<SceneDefinition> Definitions()
    {
        foreach (AnimalLayout layout in AnimalTemplates.Layouts)
        {
            AnimalLayout place = layout;
            yield return new SceneDefinition(place.Id, _ => Build(place));
        }
    }

    private static void Build(AnimalLayout layout)
    {
        string art = "Animals/" + layout.Id + "/";
        var controller = new GameObject("GameController") { Tag = "GameController" };
        SaveLoad save = controller.AddComponent(new SaveLoad());
        SaveNoticeCard.Add();
        SceneKit.MainCamera(Palette.Night);
        var kit = new SceneKit(SceneKit.InterfaceSounds()) { CaptionsOnPills = true };

        var world = new GameObject(layout.Id);
        SceneKit.Sprite("Background", world.Transform, Ui.Art(art + "background"), Vector2.Zero, 1f, AnimalTemplates.BackgroundOrder);
        SkyKit.Build(world.Transform, layout.Moon);
        var animal = new GameObject("Animal", world.Transform);
        animal.Transform.LocalPosition = new Vector3(layout.Feet.X, layout.Feet.Y - 0.6f, 0f);
        animal.Transform.LocalScale = new Vector3(layout.AnimalScale, layout.AnimalScale, 1f);
        // Asleep, it breathes slower and deeper.
        animal.AddComponent(new Breathe { Amount = 0.02f, Period = 5.5f });
        SceneKit.Sprite("Body", animal.Transform, Ui.Art(art + "animal-sleep"), new Vector2(0f, 3.2f), 1f, AnimalTemplates.AnimalOrder);

        GameObject canvas = Ui.Canvas("PlaceCanvas", sortingOrder: 0);
        GameObject plate = Ui.Node("TitlePlate", canvas, new Vector2(60, 830), new Vector2(640, 120));
        plate.AddComponent(new Mossling.Engine.UI.Image { Sprite = SceneKit.Plate, RaycastTarget = false });
        SceneKit.Label("Title", plate, AnimalIds.MenuTitles[AnimalIds.MenuIndexOf(layout.Id)], new Vector2(0, 2), new Vector2(600, 100), 60, Palette.Moon);
        SceneKit.AddClock(canvas, SceneKit.ClockPlace);
        // On a plate, as the title is: bare words over the flower bed were hard to read.
        GameObject hush = Ui.Node("GoodnightPlate", canvas, new Vector2(0, -836), new Vector2(560, 96));
        hush.AddComponent(new Mossling.Engine.UI.Image { Sprite = SceneKit.Plate, RaycastTarget = false });
        SceneKit.Label("Goodnight", hush, "Shh... sweet dreams", new Vector2(0, 2), new Vector2(520, 80), 50, Palette.Moon);

        Animator fade = SceneKit.Fade();
        SceneFader fader = canvas.AddComponent(new SceneFader { Fade = fade });
        kit.Icon("HomeButton", canvas, Ui.Art("Scene/home"), new Vector2(-418, 826), 150,
            () => fader.GoTo(SceneNames.Selection), sound: SceneKit.BackSound).GameObject.AddComponent(new BackKeyPress());
        PlaceFeeding.Build(layout, world.Transform, canvas, Ui.Canvas("PopupCanvas", sortingOrder: 10), kit, save, fade);
    }
}
