using System.Numerics;
using Mossling.Desktop.Tests.Support;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The real window driven by keys alone once past the tour: the hub, a popup on it, and back again.</summary>
[Collection(GameProcessCollection.Name)]
public class KeyboardWindowTests(GameProcess game)
{
    // Where the ring's line runs beside a control, in stage units from its centre: half the
    // control, the ring's gap and half its line.
    private const float RingOffset = 12f + 4f;

    // The main menu's Play, and the close button at the top right of a popup's frame.
    private static readonly Vector2 PlayCentre = new(540f, 940f);
    private const float PlaySize = 280f;
    private static readonly Vector2 CloseCentre = new(540f + 380f, 960f - 20f + 390f);
    private const float CloseSize = 116f;

    [SkippableFact]
    public void Tab_enter_and_escape_go_through_the_hub_and_a_popup_with_a_ring_shown_where_the_keyboard_is()
    {
        GameRun run = game.Run(Output.Lines(
            "wait-scene Selection 30",
            "wait 1.5",
            "click SkipTour",
            "wait 0.8",
            "screenshot shots/plain.png",
            // Play is the main menu's first control.
            "key Tab",
            "wait 0.4",
            "screenshot shots/play.png",
            "key Enter",
            "wait-object BotonSeleccion 15",
            "wait 1.5",
            // The ring moved to the carousel's first control, its home button; backwards from
            // there is the last, the piggy bank, whose popup takes the ring to its close button.
            "key ShiftTab",
            "key Enter",
            "wait-object PopPigCoins 5",
            "wait 1",
            "screenshot shots/popup.png",
            "key Tab",
            "wait 0.4",
            "screenshot shots/popup-next.png",
            "key Escape",
            "wait 1",
            // Closed: the click reaches the carousel's choice rather than a veil.
            "click BotonSeleccion",
            "wait-scene AnimalScene 30",
            "wait-object GotIt 30",
            "key Escape",
            "wait 1",
            // Nothing open in the animal scene: the back key goes home, as its home button does.
            "key Escape",
            "wait-scene Selection 30",
            "quit"), timeout: TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(0, Glow(run.PathOf("shots/plain.png"), PlayCentre, PlaySize));
        Assert.True(Glow(run.PathOf("shots/play.png"), PlayCentre, PlaySize) >= 3, "no ring beside Play\n" + run);
        Assert.True(Glow(run.PathOf("shots/popup.png"), CloseCentre, CloseSize) >= 3, "no ring beside the popup's close button\n" + run);
        Assert.Equal(0, Glow(run.PathOf("shots/popup-next.png"), CloseCentre, CloseSize));
    }

    /// <summary>How many pixels of the ring's moonlit cream lie in a small box where its line passes left of a control.</summary>
    private static int Glow(string path, Vector2 centre, float size)
    {
        using SKBitmap shot = Png.Decode(path);
        Vector2 at = centre - new Vector2(size / 2f + RingOffset, 0f);
        int x = (int)(shot.Width * at.X / 1080f);
        int y = (int)(shot.Height * (1f - at.Y / 1920f));
        int cream = 0;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                SKColor p = shot.GetPixel(Math.Clamp(x + dx, 0, shot.Width - 1), Math.Clamp(y + dy, 0, shot.Height - 1));
                if (p.Red > 200 && p.Green > 185 && p.Blue > 120 && p.Blue < p.Green)
                {
                    cream++;
                }
            }
        }
        return cream;
    }
}
