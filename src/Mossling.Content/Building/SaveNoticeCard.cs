using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>The thin card along the bottom edge that says progress cannot be saved just now.</summary>
/// <remarks>Every scene keeps its controls above the bottom edge, so the card covers none of them.</remarks>
public static class SaveNoticeCard
{
    public const string Name = "SaveNotice";

    // Above every screen and popup; it never takes a press.
    private const int Order = 90;

    public static SaveNotice Add()
    {
        GameObject canvas = Ui.Canvas("SaveNoticeCanvas", Order);
        GameObject card = Ui.Node(Name, canvas, new Vector2(0, -934), new Vector2(700, 52));
        card.AddComponent(new Image { Sprite = Ui.Art("UI/panel"), RaycastTarget = false });
        Ui.Label("Text", card, "Progress can't be saved right now", new Vector2(0, 1), new Vector2(660, 44), 30, Palette.Cream);
        card.SetActive(false);
        return canvas.AddComponent(new SaveNotice { Card = card });
    }
}
