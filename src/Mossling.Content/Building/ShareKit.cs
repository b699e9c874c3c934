using System.Numerics;
using Mossling.Content.Kit;
using Mossling.Engine;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>
/// A scene's screenshot sharing: the capture, the share manager with its full-screen picture
/// (what it hides, and the quiet name it shows only in the picture), and the share sheet.
/// </summary>
public static class ShareKit
{
    public const int SheetOrder = 90;
    public const string ButtonName = "ScreenshotButton";
    public const string ManagerName = "ShareManager";

    /// <summary>The round share picture of the hub's art, or the plain round button.</summary>
    public static Mossling.Engine.Graphics.Sprite Icon => SceneKit.Art("share", "UI/button-round");

    /// <summary>
    /// Builds the scene's sharing. <paramref name="hide"/> lists controls that are always shown
    /// (they are shown again after the picture). Without a <paramref name="gate"/> the sheet brings its own.
    /// </summary>
    public static ShareManager Build(SceneKit kit, GameObject watermarkCanvas, string message, GameObject?[] hide, ParentalGate? gate = null, int sheetOrder = SheetOrder)
    {
        var go = new GameObject(ManagerName);
        go.AddComponent(new ScreenTaker());
        BFDTakeScreenshotAndShare main = go.AddComponent(new BFDTakeScreenshotAndShare
        {
            goToHide = hide,
            goToShow = [Watermark(watermarkCanvas)],
            toShare = message,
        });
        ShareManager manager = go.AddComponent(new ShareManager { mainScreenshot = main });
        ShareSheetPanel.Build(kit, sheetOrder, gate);
        return manager;
    }

    /// <summary>The game's name in a corner, small and moonlit; it shows only in shared pictures.</summary>
    private static GameObject Watermark(GameObject canvas)
    {
        Text mark = SceneKit.Label("ShareWatermark", canvas, "Mossling", new Vector2(360, -900), new Vector2(320, 70), 46, Palette.Moon);
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }
}
