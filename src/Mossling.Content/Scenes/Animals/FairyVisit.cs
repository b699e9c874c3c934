using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Kit;
using Mossling.Content.Sounds;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.Resources;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The fairy's visit to the animal scene: once an hour she drifts across the sky, over the animal
/// and under the bank, where no control sits; a tap on her opens her menu, whose short video leads
/// to the lucky wheel. She lies beneath every control and popup of the scene, and takes presses on
/// herself only. Each animal's scene has her in its own colours.
/// </summary>
public static class FairyVisit
{
    /// <summary>Her path's height on the stage: clear of the bank's label above and the animal's head below.</summary>
    public const float FlightY = 390f;

    public const float RestX = -700f;
    public const float LimitX = 700f;

    public const string Offer = "Watch a short video\nwith the fairy\nand spin the lucky wheel!";

    private static readonly Vector2 Size = new(250, 228);

    /// <summary>Her glow, wings and dress, picked from each scene's palette.</summary>
    private static (string Glow, string Wings, string Dress) Colours(string animal) => animal switch
    {
        AnimalIds.Panda => ("#ffe7a3", "#fff6e6", "#ffb3b8"),
        AnimalIds.Zorro => ("#ffd27f", "#ffe9d2", "#ff9f6e"),
        AnimalIds.Camaleon => ("#d9f7a6", "#effbe0", "#7fcf8f"),
        AnimalIds.Conejos => ("#ffd6ec", "#fff0f7", "#f59ac6"),
        AnimalIds.Mapache => ("#d8ccff", "#f1ecff", "#a08be8"),
        _ => ("#ffe3b0", "#fff3e0", "#e8a87c"),
    };

    /// <summary>Her look for each animal, where her component finds it when she first appears.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (string animal in AnimalIds.MenuOrder)
        {
            string path = Fairy.LookPath(animal);
            (string glow, string wings, string dress) = Colours(animal);
            resources.Register(path, () => ArtLibrary.Inline(path, 220, 200, CalmShortArt.FairyBody(glow, wings, dress)));
        }
    }

    /// <summary>Her figure on the interface canvas (drawn first, under every control) and her menu among the popups.</summary>
    public static void Build(SceneKit kit, GameObject canvas, GameObject popups, UIAnimalManager ui, Hearth hearth)
    {
        Popup menu = kit.Popup("MenuHada", popups, "The fairy", ui.CloseHadaPop);
        Image portrait = SceneKit.Picture("Picture", menu.Frame, CalmShortArt.Fairy, new Vector2(0, 170), new Vector2(330, 300));
        SceneKit.Label("Message", menu.Frame, Offer, new Vector2(0, -60), new Vector2(760, 220), 50);
        ui.hadaMenu = menu.Animator;

        GameObject go = Ui.Node("Fairy", canvas, new Vector2(RestX, FlightY), Size);
        go.Transform.SetAsFirstSibling();
        Image figure = go.AddComponent(new Image { Sprite = CalmShortArt.Fairy, PreserveAspect = true });
        kit.Wire(go, ui.OpenHadaPop);
        AudioSource twinkle = go.AddComponent(new AudioSource { Clip = Ui.Sound(SoundLibrary.Fairy), Volume = 0.6f });
        Fairy fairy = go.AddComponent(new Fairy
        {
            speed = 80f,
            limit = LimitX,
            restingPosition = new Vector2(RestX, FlightY),
            bobHeight = 14f,
            uIAnimal = ui,
            soundScript = kit.Sounds,
            audioSource = twinkle,
            figures = [figure, portrait],
        });
        kit.Pill("WatchFairyVideo", menu.Frame, "Watch", new Vector2(0, -300), new Vector2(460, 160), fairy.ShowAd, 62);
        go.SetActive(false);
        hearth.fairyObj = go;
    }
}
