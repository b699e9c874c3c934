using System.Numerics;
using Mossling.Engine.UI;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// Where the 9:16 stage sits in the window: the largest whole-pixel rectangle of the stage's
/// shape, centred, with bars filling the rest. Stage units are those of the 1080 x 1920 canvas,
/// y up; window pixels are y down.
/// </summary>
public readonly record struct StageLayout(int X, int Y, int Width, int Height)
{
    public static readonly Vector2 StageSize = Canvas.ReferenceResolution;

    public static StageLayout Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return default;
        }
        float scale = MathF.Min(windowWidth / StageSize.X, windowHeight / StageSize.Y);
        int width = Math.Clamp((int)MathF.Round(StageSize.X * scale), 1, windowWidth);
        int height = Math.Clamp((int)MathF.Round(StageSize.Y * scale), 1, windowHeight);
        return new StageLayout((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Window pixels per stage unit across.</summary>
    public float PixelsPerUnitX => Width / StageSize.X;

    /// <summary>Window pixels per stage unit up.</summary>
    public float PixelsPerUnitY => Height / StageSize.Y;

    // Multiplying before dividing keeps the stage's edges on exact pixels.
    public Vector2 StageToWindow(Vector2 stage) =>
        new(X + stage.X * Width / StageSize.X, Y + (StageSize.Y - stage.Y) * Height / StageSize.Y);

    /// <summary>The stage point under a window pixel; outside the stage it lies beyond 0..1080 / 0..1920.</summary>
    public Vector2 WindowToStage(Vector2 window)
    {
        if (IsEmpty)
        {
            return Vector2.Zero;
        }
        return new Vector2((window.X - X) * StageSize.X / Width, StageSize.Y - (window.Y - Y) * StageSize.Y / Height);
    }

    /// <summary>Whether a window pixel position is on the stage rather than on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
