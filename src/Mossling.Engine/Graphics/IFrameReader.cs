namespace Mossling.Engine.Graphics;

/// <summary>
/// Reads back what the host drew. Screen pixels count from the lower-left corner of the screen
/// (the stage as shown, without the window's bars), y up. Reads are made at the end of a frame,
/// after the host has drawn it, so everything changed during the frame is in the picture.
/// </summary>
public interface IFrameReader
{
    /// <summary>
    /// The frame being made is wanted whole: the host draws it even if it looks like the last one.
    /// Asked by a capture as it starts.
    /// </summary>
    void WantFrame();

    /// <summary>
    /// Copies the finished frame's pixels from the screen rectangle that starts at (<paramref name="x"/>,
    /// <paramref name="y"/>) and has the picture's size into the picture. Pixels of the rectangle off
    /// the screen are left as they were.
    /// </summary>
    void ReadPixels(Picture into, int x, int y);

    /// <summary>Draws the world alone, as <paramref name="camera"/> sees it, over the picture's size and reads it into the picture.</summary>
    void RenderCamera(Camera camera, Picture into);
}

/// <summary>
/// The reader of a host that draws nothing: the screen reads as one flat grey, a camera as its
/// background colour, so captures get pictures of the right size. It counts what was asked.
/// </summary>
public sealed class HeadlessFrameReader : IFrameReader
{
    public const byte Grey = 0x80;

    private readonly Platform.ScreenInfo screen;

    public HeadlessFrameReader(Platform.ScreenInfo screen) => this.screen = screen;

    public int FramesWanted { get; private set; }

    public int Reads { get; private set; }

    public int CameraRenders { get; private set; }

    public void WantFrame() => FramesWanted++;

    public void ReadPixels(Picture into, int x, int y)
    {
        Reads++;
        int width = screen.Width;
        int height = screen.Height;
        int bpp = into.BytesPerPixel;
        for (int row = 0; row < into.Height; row++)
        {
            // Rows are kept from the top; the screen counts from the bottom.
            int screenY = y + into.Height - 1 - row;
            if (screenY < 0 || screenY >= height)
            {
                continue;
            }
            for (int column = 0; column < into.Width; column++)
            {
                int screenX = x + column;
                if (screenX < 0 || screenX >= width)
                {
                    continue;
                }
                int at = (row * into.Width + column) * bpp;
                into.Pixels[at] = Grey;
                into.Pixels[at + 1] = Grey;
                into.Pixels[at + 2] = Grey;
                if (bpp == 4)
                {
                    into.Pixels[at + 3] = 0xFF;
                }
            }
        }
    }

    public void RenderCamera(Camera camera, Picture into)
    {
        CameraRenders++;
        Color c = camera.BackgroundColor;
        byte r = (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255);
        byte g = (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255);
        byte b = (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255);
        int bpp = into.BytesPerPixel;
        for (int at = 0; at < into.Pixels.Length; at += bpp)
        {
            into.Pixels[at] = r;
            into.Pixels[at + 1] = g;
            into.Pixels[at + 2] = b;
            if (bpp == 4)
            {
                into.Pixels[at + 3] = 0xFF;
            }
        }
    }
}
