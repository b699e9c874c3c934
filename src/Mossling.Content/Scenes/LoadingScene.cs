/*
 * Assembles the loading scene in one pass: a canvas with a background, a caption and a progress
 * slider, then the object that carries the save component, then the LoadingScreen that drives the
 * rest. LoadingScreen gets the slider and the SaveLoad by reference, so both are made before it.
 * Nothing is kept in this class between calls.
 */
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes;

/// <summary>Build index 1: the loading screen, opened additively beneath the splash.</summary>
public static class LoadingScene
{
    public const string Name = SceneNames.Loading;

    public static void Build(Scene scene)
    {
        GameObject canvas = Ui.Canvas("LoadingCanvas", sortingOrder: 0);
        Ui.FullPicture("Background", canvas, "Loading/background");
        Ui.Label("Caption", canvas, "Getting cosy…", new Vector2(0, -400), new Vector2(900, 100), 64, Palette.Cream);

        GameObject sliderNode = Ui.Node("LoadingSlider", canvas, new Vector2(0, -540), new Vector2(800, 60));
        GameObject track = Ui.FullScreen("Track", sliderNode);
        track.AddComponent(new Image { Sprite = Ui.Art("Loading/slider-track"), RaycastTarget = false });
        GameObject fill = Ui.FullScreen("Fill", sliderNode);
        fill.AddComponent(new Image { Sprite = Ui.Art("Loading/slider-fill"), RaycastTarget = false });
        GameObject handle = Ui.Node("Handle", sliderNode, Vector2.Zero, new Vector2(120, 60));
        handle.AddComponent(new Image { Sprite = Ui.Art("Loading/slider-handle"), PreserveAspect = true, RaycastTarget = false });
        // The bar is for show: Interactable is off and none of its three pictures takes raycasts,
        // so a touch cannot drag it. The slider is given the fill and the handle, while the track
        // is only a backdrop it knows nothing of.
        Slider slider = sliderNode.AddComponent(new Slider
        {
            FillRect = fill.RectTransform,
            HandleRect = handle.RectTransform,
            Interactable = false,
        });

        var controller = new GameObject("GameController") { Tag = "GameController" };
        SaveLoad save = controller.AddComponent(new SaveLoad());
        SaveNoticeCard.Add();

        var loading = new GameObject("LoadingScreen");
        loading.AddComponent(new LoadingScreen { LoadingSlider = slider, saveScript = save });
    }
}
