using Mossling.Engine.Graphics;

namespace Mossling.Content.Building;

/// <summary>The piggy bank and its heart gauge, drawn in the hub's soft night-time style.</summary>
public static class BankArt
{
    private const string HeartPath = "M80 138 C40 110 14 86 14 56 C14 32 32 16 52 16 C64 16 74 22 80 32 C86 22 96 16 108 16 C128 16 146 32 146 56 C146 86 120 110 80 138 Z";

    /// <summary>The gauge's empty heart: a dusky outline on a round plate.</summary>
    public static readonly Sprite HeartEmpty = ArtLibrary.Inline("Hub/generated/heart-empty", 160, 160,
        "<circle cx='80' cy='84' r='74' fill='#0c0e2a' opacity='0.25'/>" +
        "<circle cx='80' cy='78' r='74' fill='#6f5fb8'/>" +
        "<circle cx='80' cy='70' r='66' fill='#8f7fd6'/>" +
        "<circle cx='80' cy='78' r='70' fill='none' stroke='#fff6e6' stroke-opacity='0.5' stroke-width='4'/>" +
        $"<g transform='translate(16 18) scale(0.8)'><path d='{HeartPath}' fill='#4a3f8c' stroke='#ffc9a8' stroke-width='8' stroke-linejoin='round'/></g>");

    /// <summary>The gauge's full heart, cropped from the bottom as it fills.</summary>
    public static readonly Sprite HeartFull = ArtLibrary.Inline("Hub/generated/heart-full", 160, 160,
        "<defs><linearGradient id='h' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='#ffb3c1'/><stop offset='1' stop-color='#f07f98'/></linearGradient></defs>" +
        $"<g transform='translate(16 18) scale(0.8)'><path d='{HeartPath}' fill='url(#h)' stroke='#ffc9a8' stroke-width='8' stroke-linejoin='round'/>" +
        "<ellipse cx='50' cy='48' rx='14' ry='9' fill='#fff6e6' opacity='0.6' transform='rotate(-30 50 48)'/></g>");

    /// <summary>The piggy bank: a round, sleepy peach pig with a coin slot on its back.</summary>
    public static readonly Sprite Piggy = ArtLibrary.Inline("Hub/generated/piggy-bank", 180, 160,
        "<ellipse cx='90' cy='148' rx='62' ry='8' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='46' y='112' width='20' height='32' rx='9' fill='#e89a8a'/>" +
        "<rect x='112' y='112' width='20' height='32' rx='9' fill='#e89a8a'/>" +
        "<path d='M56 46 L50 18 L78 36 Z' fill='#e89a8a' stroke='#e89a8a' stroke-width='6' stroke-linejoin='round'/>" +
        "<path d='M118 40 L134 16 L140 46 Z' fill='#e89a8a' stroke='#e89a8a' stroke-width='6' stroke-linejoin='round'/>" +
        "<ellipse cx='92' cy='84' rx='70' ry='54' fill='#ffc9b4'/>" +
        "<ellipse cx='84' cy='70' rx='44' ry='26' fill='#ffe0d2' opacity='0.7'/>" +
        "<rect x='74' y='34' width='36' height='9' rx='4.5' fill='#8a4f5a'/>" +
        "<ellipse cx='26' cy='90' rx='18' ry='16' fill='#f5a896'/>" +
        "<ellipse cx='21' cy='88' rx='3.5' ry='5' fill='#8a4f5a'/><ellipse cx='31' cy='88' rx='3.5' ry='5' fill='#8a4f5a'/>" +
        "<path d='M46 70 Q54 76 62 70' fill='none' stroke='#5a3344' stroke-width='4' stroke-linecap='round'/>" +
        "<ellipse cx='58' cy='94' rx='9' ry='6' fill='#f7919a' opacity='0.6'/>" +
        "<path d='M160 80 q14 -6 8 8 q-6 12 8 6' fill='none' stroke='#e89a8a' stroke-width='5' stroke-linecap='round'/>");
    /// <summary>The running bounty's badge: the night pill with a moonlit rim, so it reads as a treat beside the plain bank count.</summary>
    public static readonly Sprite BountyBack = ArtLibrary.Inline("Hub/generated/bounty-badge", 180, 64,
        "<rect x='2' y='5' width='176' height='57' rx='28.5' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='2' y='2' width='176' height='57' rx='28.5' fill='#3b3470' fill-opacity='0.92'/>" +
        "<rect x='4.5' y='4.5' width='171' height='52' rx='26' fill='none' stroke='#ffe7a3' stroke-opacity='0.8' stroke-width='4'/>");

    /// <summary>A small four-pointed sparkle for the badge: the heart fills faster for a while.</summary>
    public static readonly Sprite BountySparkle = ArtLibrary.Inline("Hub/generated/bounty-sparkle", 64, 64,
        "<path d='M30 4 C33 22 38 27 56 30 C38 33 33 38 30 58 C27 38 22 33 4 30 C22 27 27 22 30 4 Z' fill='#ffe7a3'/>" +
        "<path d='M52 6 C53 12 55 14 60 15 C55 16 53 18 52 24 C51 18 49 16 44 15 C49 14 51 12 52 6 Z' fill='#ffc9a8'/>");
}
