using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Content.Building;

/// <summary>
/// The sound panel's parts, laid out and worded alike in the hub and the animal scene: the
/// Play/Pause switch at the top, then one row per channel: a round picture at the left, its name,
/// its volume slider.
/// </summary>
public static class SoundPanel
{
    public const string MusicTitle = "Music";
    public const string NatureTitle = "Nature sounds";
    public const string EffectsTitle = "Effects";

    public const float SwitchY = 290f;
    public const float FirstRowY = 180f;
    public const float RowPitch = 96f;

    /// <summary>A row's columns: its picture, its name (read from the left), its volume slider.</summary>
    public const float IconX = -340f;
    public const float IconSize = 80f;
    public const float TitleX = -128f;
    public const float TitleWidth = 310f;
    public const float SliderX = 198f;
    public const float SliderWidth = 250f;

    public static float RowY(int row) => FirstRowY - RowPitch * row;

    /// <summary>The main switch: a pill with its picture and its word, both saying what a press does.</summary>
    public static (Image Icon, Text Word, Button Button) MainSwitch(SceneKit kit, GameObject frame, string name, string word, Action onClick)
    {
        GameObject node = Ui.Node(name, frame, new Vector2(0, SwitchY), new Vector2(440, 116));
        node.AddComponent(new Image { Sprite = Ui.Art("UI/button") });
        Image icon = SceneKit.Picture(name + "Icon", node, PauseGlyph, new Vector2(-130, 4), new Vector2(80, 80));
        Text text = SceneKit.Label(name + "Text", node, word, new Vector2(44, 4), new Vector2(250, 90), 56);
        return (icon, text, kit.Wire(node, onClick));
    }

    /// <summary>A channel's name and its volume slider, right of where its picture stands.</summary>
    public static Slider Row(GameObject frame, string name, string title, float y)
    {
        Text text = Ui.Label(name + "Title", frame, title, new Vector2(TitleX, y + 2), new Vector2(TitleWidth, 60), 40, Palette.Cream, TextAlign.MiddleLeft);
        text.RaycastTarget = false;
        return SceneKit.Slider(name + "Volume", frame, new Vector2(SliderX, y), SliderWidth);
    }

    /// <summary>A channel's quiet picture: a moonlit glyph on a soft disc, a label rather than a button.</summary>
    public static Image Glyph(GameObject frame, string name, Sprite glyph, float y) =>
        SceneKit.Picture(name, frame, glyph, new Vector2(IconX, y), new Vector2(IconSize, IconSize));

    /// <summary>A sleeping crescent among a few stars, for a panel's quiet space.</summary>
    public static readonly Sprite NightGlyph = Svg("Kit/generated/night", 240, 200,
        "<path d='M132 30 A70 70 0 1 0 196 128 A56 56 0 1 1 132 30 Z' fill='#ffe7a3' fill-opacity='0.85'/>" +
        "<path d='M96 104 Q104 112 112 104 M126 118 Q134 126 142 118' fill='none' stroke='#3b3470' stroke-width='5' stroke-linecap='round'/>" +
        "<circle cx='40' cy='48' r='6' fill='#ffe7a3' opacity='0.7'/><circle cx='206' cy='40' r='4' fill='#ffe7a3' opacity='0.6'/>" +
        "<circle cx='60' cy='160' r='4' fill='#ffe7a3' opacity='0.5'/><circle cx='214' cy='176' r='5' fill='#ffe7a3' opacity='0.6'/>");

    /// <summary>Shown while sound plays: a press pauses it.</summary>
    public static readonly Sprite PauseGlyph = Svg("Kit/generated/pause", 80, 80,
        "<rect x='18' y='14' width='16' height='52' rx='7' fill='#fff6e6'/>" +
        "<rect x='46' y='14' width='16' height='52' rx='7' fill='#fff6e6'/>");

    /// <summary>Shown while sound is paused: a press plays it again.</summary>
    public static readonly Sprite PlayGlyph = Svg("Kit/generated/play", 80, 80,
        "<path d='M24 14 Q22 10 26 12 L64 36 Q68 40 64 44 L26 68 Q22 70 24 66 Z' fill='#fff6e6'/>");

    public static readonly Sprite MusicGlyph = Disc("music",
        "<path d='M44 24 L70 18 L70 58' fill='none' stroke='#ffe7a3' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/>" +
        "<path d='M44 24 L44 64' fill='none' stroke='#ffe7a3' stroke-width='6' stroke-linecap='round'/>" +
        "<ellipse cx='37' cy='66' rx='10' ry='8' fill='#ffe7a3'/><ellipse cx='63' cy='60' rx='10' ry='8' fill='#ffe7a3'/>");

    public static readonly Sprite NatureGlyph = Disc("nature",
        "<path d='M52 22 C28 32 26 62 40 76 C66 70 76 42 52 22 Z' fill='#ffe7a3'/>" +
        "<path d='M44 72 C48 56 52 42 52 30' fill='none' stroke='#272a5c' stroke-width='4' stroke-linecap='round'/>");

    public static readonly Sprite EffectsGlyph = Disc("effects",
        "<path d='M48 18 Q52 42 76 46 Q52 50 48 74 Q44 50 20 46 Q44 42 48 18 Z' fill='#ffe7a3'/>" +
        "<circle cx='72' cy='24' r='5' fill='#ffe7a3' opacity='0.8'/><circle cx='26' cy='72' r='4' fill='#ffe7a3' opacity='0.6'/>");

    private static Sprite Disc(string key, string glyph) => Svg("Kit/generated/glyph-" + key, 96, 96,
        "<circle cx='48' cy='48' r='44' fill='#0c0e2a' fill-opacity='0.45' stroke='#ffe7a3' stroke-opacity='0.35' stroke-width='3'/>" + glyph);

    private static Sprite Svg(string key, int width, int height, string body) => ArtLibrary.Inline(key, width, height, body);
}
