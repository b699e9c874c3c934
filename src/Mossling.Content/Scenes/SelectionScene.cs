using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes;

/// <summary>The hub: the six places to dream, each a picture card with its title.</summary>
public static class SelectionScene
{
    public const string Name = "Selection";

    private static readonly Vector2 CardSize = new(480, 284);

    public static void Build(Scene scene)
    {
        GameObject canvas = Ui.Canvas("SelectionCanvas", sortingOrder: 0);
        Ui.FullPicture("Background", canvas, "Selection/background");

        Text header = Ui.Label("Header", canvas, "Mossling", new Vector2(0, 790), new Vector2(960, 170), 140, Palette.Moon);
        Text subheader = Ui.Label("Subheader", canvas, "Where shall we dream tonight?", new Vector2(0, 665), new Vector2(980, 80), 54, Palette.Cream);

        GameObject grid = Ui.Node("Scenes", canvas, new Vector2(0, -40), new Vector2(1080, 1100));
        for (int i = 0; i < AnimalIds.MenuOrder.Count; i++)
        {
            string id = AnimalIds.MenuOrder[i];
            int column = i % 2;
            int row = i / 2;
            var position = new Vector2(column == 0 ? -255 : 255, 370 - row * 370);
            GameObject card = Ui.Node("Card" + id, grid, position, CardSize);
            card.AddComponent(new Image { Sprite = Ui.Art("Selection/preview-" + id) });
            Ui.Label("Title" + id, card, AnimalIds.MenuTitles[i], new Vector2(0, -CardSize.Y / 2 + 34), new Vector2(CardSize.X - 30, 60), 44, Palette.Cream);
        }

        var controller = new GameObject("GameController") { Tag = "GameController" };
        controller.AddComponent(new SaveLoad());

        // Tall screens lower the header a little so it clears a notch.
        canvas.AddComponent(new MoveBtnsIphoneX { offsetVale = -70f, allTransforms = [header.Transform, subheader.Transform] });
    }
}
