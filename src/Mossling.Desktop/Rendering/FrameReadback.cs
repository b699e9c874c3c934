using Mossling.Engine;
using Mossling.Engine.Graphics;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// The window's frame reader: a capture asks for the frame, the host then draws it even where it
/// would have left a still frame undrawn, and at the frame's end the composed picture, complete
/// by then, is read back.
/// </summary>
public sealed class FrameReadback(GameEngine engine, SceneRenderer renderer) : IFrameReader
{
    private bool wanted;

    /// <summary>Whether a capture waits for this frame; asking clears it.</summary>
    public bool TakeWanted()
    {
        bool was = wanted;
        wanted = false;
        return was;
    }

    public void WantFrame() => wanted = true;

    public void ReadPixels(Picture into, int x, int y) => renderer.ReadStage(into, x, y);

    public void RenderCamera(Camera camera, Picture into) => renderer.RenderWorld(engine, camera, into);
}
