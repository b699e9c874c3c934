using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>The thin card along a screen edge that says progress cannot be saved just now.</summary>
/// <remarks>
/// It goes where a scene has a free strip: along the bottom edge by default, along the top in the
/// animal scene, whose bottom row of buttons and captions reaches down to the edge.
/// </remarks>
public static class SaveNoticeCard
{
    public const string Name = "SaveNotice";

    /// <summary>The card's centre along the bottom edge, a few points clear of it so its rim shows whole.</summary>
    public const float Bottom = -936f;

    /// <summary>The card's centre along the top edge.</summary>
    public const float Top = 932f;

    // Above every screen and popup; it never takes a press.
    private const int Order = 90;

    private static readonly Vector2 Size = new(700, 40);

    /// <summary>A whole pill in the counters' night blue with a cream rim, so it never reads as cut off.</summary>
    private static readonly Sprite Back = ArtLibrary.Inline("Kit/generated/save-notice", 700, 40,
        "<rect x='2' y='2' width='696' height='36' rx='18' fill='#272a5c' stroke='#fff6e6' stroke-opacity='0.75' stroke-width='3'/>");

    public static SaveNotice Add(float y = Bottom)
    {
        GameObject canvas = Ui.Canvas("SaveNoticeCanvas", Order);
        GameObject card = Ui.Node(Name, canvas, new Vector2(0, y), Size);
        card.AddComponent(new Image { Sprite = Back, RaycastTarget = false });
        Ui.Label("Text", card, "Progress can't be saved right now", new Vector2(0, 1), new Vector2(660, 36), 30, Palette.Cream);
        card.SetActive(false);
        return canvas.AddComponent(new SaveNotice { Card = card });
    }
}
