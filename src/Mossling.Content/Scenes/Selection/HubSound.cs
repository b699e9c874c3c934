using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The hub's music: its own lullaby and ambience at first, a repeating preview of each scene's
/// music while the carousel is browsed, and the chosen scene's music and ambience once an animal
/// is entered.
/// </summary>
public static class HubSound
{
    public const string HubFolder = "Music/Selection";

    public static void Build(Hub hub)
    {
        ResourceLoader load = GameEngine.Current.Resources.Load<AudioClip>;
        SonidoManager music = hub.Music;
        music.saveScript = hub.Save;
        music.ManagerScript = hub.Manager;
        music.TutoAnim = hub.Manager.TutoAnim;
        music.Sfx = hub.Sounds.AudioUI;
        if (music.Musica is not null)
        {
            music.Musica.Clip = load(HubFolder + "/Music");
        }
        if (music.Ambiente is not null)
        {
            music.Ambiente.Clip = load(HubFolder + "/Environment");
        }
        // Indexed by menu index, as the carousel reports its animals; each is loaded when first
        // wanted, as a clip not yet rendered in the background is rendered on the spot.
        foreach (string _ in AnimalIds.MenuOrder)
        {
            music.ClipsMusica.Add(null);
            music.ClipsAmbiente.Add(null);
        }

        MenuSelection? carousel = hub.Manager.SeleccionScript;
        if (carousel is null || hub.Manager.GrupoMainScreen is not GameObject screen)
        {
            return;
        }
        foreach (Button button in screen.GetComponentsInChildren<Button>(includeInactive: true))
        {
            string name = button.GameObject.Name;
            if (name is "ArrowLeft" or "ArrowRight" || name.StartsWith("Dot", StringComparison.Ordinal))
            {
                // After the carousel's own step, so the preview follows the card now shown.
                button.OnClick.AddListener(() =>
                {
                    int shown = Shown(carousel);
                    music.ClipsMusica[shown] ??= load(SonidoManager.MusicFolder + AnimalIds.MenuOrder[shown] + "/Preview");
                    music.Preview(shown);
                });
            }
            else if (name == "BotonSeleccion")
            {
                button.OnClick.AddListener(() =>
                {
                    int shown = Shown(carousel);
                    string id = AnimalIds.MenuOrder[shown];
                    music.ClipsMusica[shown] ??= load(SonidoManager.MusicFolder + id + "/Preview");
                    music.ClipsAmbiente[shown] ??= load(SonidoManager.MusicFolder + id + "/Environment");
                    music.CambioMusicas(shown);
                    // The previews are short; the scene being entered plays its whole lullaby.
                    music.ClipMusicaObjetivo = load(SonidoManager.MusicFolder + id + "/Music") ?? music.ClipMusicaObjetivo;
                    music.JugarMusicas();
                });
            }
        }
    }

    private static int Shown(MenuSelection carousel) =>
        carousel.PreviewActual >= 0 && carousel.PreviewActual < carousel.ImagenesPreview.Length ? Math.Clamp(carousel.ImagenesPreview[carousel.PreviewActual], 0, AnimalIds.MenuOrder.Count - 1) : 0;

    private delegate AudioClip? ResourceLoader(string path);
}
