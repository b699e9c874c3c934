using System.Numerics;
using System.Runtime.CompilerServices;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Raylib_cs;
using EngineColor = Mossling.Engine.Color;
using Image = Mossling.Engine.UI.Image;
using RayColor = Raylib_cs.Color;
using Transform = Mossling.Engine.Transform;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// Draws the UI scene graph into the letterboxed stage: every enabled canvas in draw order, each
/// tree depth first in sibling order, skipping inactive objects. World transforms and group alpha
/// are carried down the walk, so each object costs one matrix product. Everything is blended
/// premultiplied (textures, font atlas and colours alike), so soft edges never darken.
/// The picture is composed in a texture of the window's size that outlives the frame: when only
/// a few things moved, only their rectangles are painted again in it (every layer under them,
/// clipped), and the texture is copied to the window. Allocates nothing per frame once textures,
/// text layouts and the item lists exist.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    public static readonly RayColor BarColor = new(0x10, 0x13, 0x26, 0xFF);
    public static readonly RayColor StageColor = new(0x00, 0x00, 0x00, 0xFF);

    private const float DegreesPerRadian = 180f / MathF.PI;
    private const long LayoutSweepFrames = 600;

    // Past this share of the stage a partial repaint walks the scene for little gain: paint it all.
    private const float FullRepaintShare = 0.6f;

    // The shadow sits down and to the right of the letters, blurred by four faint taps.
    private static readonly Vector2 ShadowOffset = new(0.035f, -0.05f);
    private const float ShadowSpread = 0.018f;
    private const float ShadowTapAlpha = 0.3f;

    private readonly SpriteTextures textures;
    private readonly WorldRenderer world;
    private readonly UiFont font;
    private readonly Dictionary<Text, TextLines> layouts = new();
    private readonly List<Text> staleLayouts = new(64);
    private byte[] lineBuffer = new byte[256];
    private StageLayout stage;
    private long frame;
    private GameEngine? engine;
    private RayColor clearColor;
    private FrameSignature signature;
    private bool signing;
    private PixelRect scissor;
    private ulong header;

    // The composed picture and what is in it.
    private readonly FrameItems items = new();
    private readonly PixelRect[] changed = new PixelRect[FrameItems.MaxRects];
    private RenderTexture2D composed;
    private RenderTexture2D reference;
    private ulong composedHeader;
    private bool partial;
    private PixelRect clip;
    private int drawIndex;

    public SceneRenderer(SpriteTextures textures, UiFont font)
    {
        this.textures = textures;
        world = new WorldRenderer(textures);
        this.font = font;
    }

    /// <summary>Graphics drawn in the last frame (for the log and tests of the walk).</summary>
    public int DrawnLastFrame { get; private set; }

    public SpriteTextures Textures => textures;

    /// <summary>Window pixels painted again in the last frame drawn.</summary>
    public long RepaintedLastFrame { get; private set; }

    /// <summary>When set, each partly repainted frame is compared with a whole repaint of it (slow; for tests).</summary>
    public bool CheckRepaints { get; set; }

    /// <summary>Frames compared since the count was last cleared, and the most pixels found to differ in one.</summary>
    public int RepaintChecks { get; set; }

    public int WorstRepaintMismatch { get; set; }

    private static void DrawBars(StageLayout layout)
    {
        int windowWidth = Raylib.GetScreenWidth();
        int windowHeight = Raylib.GetScreenHeight();
        if (layout.X > 0)
        {
            Raylib.DrawRectangle(0, 0, layout.X, windowHeight, BarColor);
        }
        int right = layout.X + layout.Width;
        if (right < windowWidth)
        {
            Raylib.DrawRectangle(right, 0, windowWidth - right, windowHeight, BarColor);
        }
        if (layout.Y > 0)
        {
            Raylib.DrawRectangle(0, 0, windowWidth, layout.Y, BarColor);
        }
        int bottom = layout.Y + layout.Height;
        if (bottom < windowHeight)
        {
            Raylib.DrawRectangle(0, bottom, windowWidth, windowHeight - bottom, BarColor);
        }
    }

    /// <summary>
    /// Starts a frame: takes in finished textures, finds what the scene shows and returns its
    /// signature, so the host can leave a frame that looks like the last one undrawn.
    /// </summary>
    public ulong Prepare(GameEngine engine, StageLayout layout)
    {
        this.engine = engine;
        stage = layout;
        frame++;
        textures.BeginFrame();
        items.Begin();
        signature = default;
        signature.Add(layout.X);
        signature.Add(layout.Y);
        signature.Add(layout.Width);
        signature.Add(layout.Height);
        if (layout.IsEmpty)
        {
            return signature.Value;
        }
        Camera? camera = world.Gather(engine);
        clearColor = camera is { BackgroundColor.A: >= 1f } ? Premultiplied(camera.BackgroundColor, 1f, EngineColor.White) : StageColor;
        signature.Add(clearColor);
        header = signature.Value;
        signing = true;
        Walk();
        signing = false;
        if (frame % LayoutSweepFrames == 0)
        {
            SweepLayouts();
        }
        return signature.Value;
    }

    /// <summary>
    /// Draws the frame <see cref="Prepare"/> found, between BeginDrawing and EndDrawing: paints
    /// what changed into the composed picture, then copies it to the window.
    /// </summary>
    public void Draw()
    {
        if (stage.IsEmpty || engine is null)
        {
            Raylib.ClearBackground(BarColor);
            items.Forget();
            return;
        }
        int windowWidth = Raylib.GetScreenWidth();
        int windowHeight = Raylib.GetScreenHeight();
        if (composed.Id == 0 || composed.Texture.Width != windowWidth || composed.Texture.Height != windowHeight)
        {
            if (composed.Id != 0)
            {
                Raylib.UnloadRenderTexture(composed);
            }
            composed = Raylib.LoadRenderTexture(windowWidth, windowHeight);
            items.Forget();
        }
        var stageRect = new PixelRect(stage.X, stage.Y, stage.Width, stage.Height);
        int count = header == composedHeader ? items.Changes(changed, stageRect, FullRepaintShare) : -1;
        composedHeader = header;
        Raylib.BeginTextureMode(composed);
        if (count < 0)
        {
            // Clear to the stage's (or the world camera's) colour and paint only the bars: full-screen
            // fills cost as much as the clear itself on software GL, so none is spent twice.
            Raylib.ClearBackground(clearColor);
            DrawBars(stage);
            Paint(stageRect, whole: true);
            RepaintedLastFrame = (long)windowWidth * windowHeight;
        }
        else
        {
            long area = 0;
            for (int i = 0; i < count; i++)
            {
                PixelRect rect = changed[i];
                // The clear is cut to the scissor, so it wipes only this rectangle.
                Raylib.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
                Raylib.ClearBackground(clearColor);
                Paint(rect, whole: false);
                area += rect.Area;
            }
            RepaintedLastFrame = area;
        }
        Raylib.EndTextureMode();
        items.Commit();

        // A framebuffer copy rather than a textured quad: software GL does it with far less work.
        // Drawing into the texture already turned it over, so rows copy straight across.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, composed.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, windowWidth, windowHeight, 0, 0, windowWidth, windowHeight, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        if (CheckRepaints && count > 0)
        {
            CheckAgainstWholeRepaint(stageRect, windowWidth, windowHeight);
        }
    }

    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // The binding of this call in Raylib-cs takes no arguments; the library's own function does.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// Paints the frame whole into a second picture and counts the stage's pixels that differ
    /// clearly from the window, where the partly repainted picture was just copied. Moves of under
    /// half a pixel are not repainted by design, so a few edge pixels may differ; a stale patch or
    /// a copy turned over shows as many.
    /// </summary>
    private void CheckAgainstWholeRepaint(PixelRect stageRect, int windowWidth, int windowHeight)
    {
        if (reference.Id == 0 || reference.Texture.Width != windowWidth || reference.Texture.Height != windowHeight)
        {
            if (reference.Id != 0)
            {
                Raylib.UnloadRenderTexture(reference);
            }
            reference = Raylib.LoadRenderTexture(windowWidth, windowHeight);
        }
        Raylib.BeginTextureMode(reference);
        Raylib.ClearBackground(clearColor);
        DrawBars(stage);
        Paint(stageRect, whole: true);
        Raylib.EndTextureMode();
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image partly = Raylib.LoadImageFromScreen();
        Raylib_cs.Image whole = Raylib.LoadImageFromTexture(reference.Texture);
        Raylib.ImageFormat(ref partly, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFormat(ref whole, PixelFormat.UncompressedR8G8B8A8);
        byte* a = (byte*)partly.Data;
        byte* b = (byte*)whole.Data;
        int differing = 0;
        for (int y = stageRect.Y; y < stageRect.Y + stageRect.Height; y++)
        {
            for (int x = stageRect.X; x < stageRect.X + stageRect.Width; x++)
            {
                // The screen is read top row first, a texture bottom row first.
                int at = (y * windowWidth + x) * 4;
                int mirrored = ((windowHeight - 1 - y) * windowWidth + x) * 4;
                for (int channel = 0; channel < 3; channel++)
                {
                    if (Math.Abs(a[at + channel] - b[mirrored + channel]) > 48)
                    {
                        differing++;
                        break;
                    }
                }
            }
        }
        Raylib.UnloadImage(partly);
        Raylib.UnloadImage(whole);
        RepaintChecks++;
        WorstRepaintMismatch = Math.Max(WorstRepaintMismatch, differing);
    }

    // --- Read-back ---------------------------------------------------------------

    /// <summary>
    /// Copies the composed picture as last drawn into <paramref name="into"/>, from the stage
    /// rectangle whose lower-left corner is (<paramref name="x"/>, <paramref name="y"/>) in stage
    /// pixels, y up. Pixels off the stage are left alone.
    /// </summary>
    public void ReadStage(Picture into, int x, int y)
    {
        if (composed.Id == 0 || stage.IsEmpty)
        {
            return;
        }
        Raylib_cs.Image read = Raylib.LoadImageFromTexture(composed.Texture);
        Raylib.ImageFormat(ref read, PixelFormat.UncompressedR8G8B8A8);
        int windowHeight = read.Height;
        int windowWidth = read.Width;
        byte* from = (byte*)read.Data;
        int bpp = into.BytesPerPixel;
        for (int row = 0; row < into.Height; row++)
        {
            // Picture rows go from the top, stage pixels from the bottom, a texture's rows from the bottom.
            int stageY = y + into.Height - 1 - row;
            if (stageY < 0 || stageY >= stage.Height)
            {
                continue;
            }
            int windowRow = stage.Y + stage.Height - 1 - stageY;
            int textureRow = windowHeight - 1 - windowRow;
            for (int column = 0; column < into.Width; column++)
            {
                int stageX = x + column;
                if (stageX < 0 || stageX >= stage.Width || stage.X + stageX >= windowWidth)
                {
                    continue;
                }
                CopyPixel(from + (textureRow * windowWidth + stage.X + stageX) * 4, into, (row * into.Width + column) * bpp);
            }
        }
        Raylib.UnloadImage(read);
    }

    /// <summary>Draws the world alone as <paramref name="camera"/> sees it into a picture-sized target and reads it back.</summary>
    public void RenderWorld(GameEngine engine, Camera camera, Picture into)
    {
        if (into.Width <= 0 || into.Height <= 0)
        {
            return;
        }
        RenderTexture2D target = Raylib.LoadRenderTexture(into.Width, into.Height);
        world.Gather(engine, camera);
        // The picture is read at once: art this camera shows at a new size is made now, not later.
        textures.RasteriseAtOnce = true;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Premultiplied(camera.BackgroundColor with { A = 1f }, 1f, EngineColor.White));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        world.Draw(new StageLayout(0, 0, into.Width, into.Height), this);
        textures.RasteriseAtOnce = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib_cs.Image read = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFormat(ref read, PixelFormat.UncompressedR8G8B8A8);
        byte* from = (byte*)read.Data;
        int bpp = into.BytesPerPixel;
        for (int row = 0; row < into.Height && row < read.Height; row++)
        {
            int textureRow = read.Height - 1 - row;
            for (int column = 0; column < into.Width && column < read.Width; column++)
            {
                CopyPixel(from + (textureRow * read.Width + column) * 4, into, (row * into.Width + column) * bpp);
            }
        }
        Raylib.UnloadImage(read);
        Raylib.UnloadRenderTexture(target);
    }

    private static void CopyPixel(byte* rgba, Picture into, int at)
    {
        into.Pixels[at] = rgba[0];
        into.Pixels[at + 1] = rgba[1];
        into.Pixels[at + 2] = rgba[2];
        if (into.BytesPerPixel == 4)
        {
            into.Pixels[at + 3] = rgba[3];
        }
    }

    /// <summary>Paints every item that reaches into <paramref name="area"/>, clipped to it.</summary>
    private void Paint(PixelRect area, bool whole)
    {
        partial = !whole;
        clip = area;
        drawIndex = 0;
        // Art that slides past the stage's edge must not show on the bars.
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Walk();
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        partial = false;
    }

    /// <summary>
    /// One quad or line of text about to be drawn. While signing it is hashed into the frame's
    /// signature and listed with the pixels it can touch, and false is returned; while painting,
    /// it says whether the item reaches the area being painted.
    /// </summary>
    internal bool Item(in FrameSignature look, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float margin, PixelRect cover = default)
    {
        if (!signing)
        {
            int index = drawIndex++;
            return !partial || index >= items.Count || items.BoundsAt(index).Overlaps(clip);
        }
        FrameSignature item = look;
        item.Add(scissor.X);
        item.Add(scissor.Y);
        item.Add(scissor.Width);
        item.Add(scissor.Height);
        signature.Add(item.Value);
        items.Add(item.Value, PixelRect.Around(a, b, c, d, margin).Intersect(scissor), cover.Intersect(scissor));
        return false;
    }

    /// <summary>A quad as Raylib places it: turned clockwise about its top-left corner.</summary>
    internal bool Quad(uint textureId, object? picture, Rectangle source, Rectangle dest, float degrees, RayColor tint)
    {
        var look = default(FrameSignature);
        if (signing)
        {
            look.AddQuad(textureId, source, dest, degrees, tint);
            // A texture's number can be given again to another picture once the first is let go.
            look.Add(picture is null ? 0 : RuntimeHelpers.GetHashCode(picture));
        }
        Vector2 origin = new(dest.X, dest.Y);
        if (degrees == 0f)
        {
            Vector2 far = origin + new Vector2(dest.Width, dest.Height);
            return Item(look, origin, far, origin, far, margin: 1f, signing && tint.A == 255 ? CoverOf(textureId, source, dest) : default);
        }
        float radians = degrees / DegreesPerRadian;
        var across = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * dest.Width;
        var down = new Vector2(-MathF.Sin(radians), MathF.Cos(radians)) * dest.Height;
        return Item(look, origin, origin + across, origin + down, origin + across + down, margin: 1f);
    }

    /// <summary>
    /// The whole window pixels an unturned, untinted quad surely paints opaque: all of a plain
    /// fill, or the part of the source inside its texture's opaque inset, mapped to the screen.
    /// </summary>
    private PixelRect CoverOf(uint textureId, Rectangle source, Rectangle dest)
    {
        if (dest.Width <= 0f || dest.Height <= 0f)
        {
            return default;
        }
        float left = 0f, top = 0f, right = 1f, bottom = 1f;
        if (textureId != 0)
        {
            PixelRect texels = textures.OpaqueTexelsOf(textureId);
            if (texels.IsEmpty
                || !OpaqueShare(source.X, source.Width, texels.X, texels.X + texels.Width, out left, out right)
                || !OpaqueShare(source.Y, source.Height, texels.Y, texels.Y + texels.Height, out top, out bottom))
            {
                return default;
            }
        }
        int x0 = (int)MathF.Ceiling(dest.X + left * dest.Width);
        int y0 = (int)MathF.Ceiling(dest.Y + top * dest.Height);
        int x1 = (int)MathF.Floor(dest.X + right * dest.Width);
        int y1 = (int)MathF.Floor(dest.Y + bottom * dest.Height);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>
    /// Along one axis, the share of a source span (negative when flipped) that lies inside the
    /// opaque texels [from, to), as fractions of the drawn span.
    /// </summary>
    private static bool OpaqueShare(float start, float span, int from, int to, out float first, out float last)
    {
        first = last = 0f;
        float length = MathF.Abs(span);
        if (length <= 0f)
        {
            return false;
        }
        float low = MathF.Min(start, start + span);
        float a = (MathF.Max(low, from) - low) / length;
        float b = (MathF.Min(low + length, to) - low) / length;
        if (b <= a)
        {
            return false;
        }
        // A flipped source lays its texels on the screen the other way round.
        (first, last) = span < 0f ? (1f - b, 1f - a) : (a, b);
        return true;
    }

    /// <summary>The world under the main camera, then every enabled canvas; drawn, or only signed while signing.</summary>
    private void Walk()
    {
        DrawnLastFrame = 0;
        scissor = new PixelRect(stage.X, stage.Y, stage.Width, stage.Height);
        world.Draw(stage, this);
        DrawnLastFrame += world.DrawnLastFrame;
        IReadOnlyList<Canvas> canvases = engine!.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            GameObject root = canvas.GameObject;
            Transform? parent = root.Transform.Parent;
            Matrix4x4 parentWorld = parent is null ? Matrix4x4.Identity : parent.LocalToWorld;
            float parentAlpha = parent is null ? 1f : CanvasGroup.EffectiveAlpha(parent.GameObject);
            DrawTree(root, parentWorld, parentAlpha, isCanvasRoot: true);
        }
        DrawFocusRing();
    }

    // The keyboard's ring: a soft moonlit glow around the focused control, over everything (a
    // focused control is never covered). Sizes are in stage units, so it scales with the window.
    private const float RingGap = 12f;
    private const float RingLine = 8f;
    private const float RingGlow = 10f;
    // Nearly the full half-height: the game's buttons are round and pill-shaped.
    private const float RingRoundness = 0.9f;
    private const int RingSegments = 12;
    private const float RingEdge = 3f;
    private static readonly EngineColor RingColour = new(1f, 0.93f, 0.72f);
    private static readonly EngineColor RingShade = new(0.06f, 0.07f, 0.16f);

    private static Rectangle Grown(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private void DrawFocusRing()
    {
        if (!engine!.UI.Focus.TryGetRing(out RectF ring))
        {
            return;
        }
        float unit = stage.PixelsPerUnitX;
        Vector2 topLeft = stage.StageToWindow(new Vector2(ring.X, ring.YMax));
        Vector2 bottomRight = stage.StageToWindow(new Vector2(ring.XMax, ring.Y));
        float gap = RingGap * unit;
        var inner = new Rectangle(topLeft.X - gap, topLeft.Y - gap, bottomRight.X - topLeft.X + 2f * gap, bottomRight.Y - topLeft.Y + 2f * gap);
        RayColor line = Premultiplied(RingColour, 0.95f, EngineColor.White);
        var look = default(FrameSignature);
        if (signing)
        {
            look.AddQuad(0, default, inner, 0f, line);
            look.Add(RingSegments);
        }
        float reach = (RingLine + 2f * RingGlow) * unit + 2f;
        var a = new Vector2(inner.X, inner.Y);
        var b = new Vector2(inner.X + inner.Width, inner.Y + inner.Height);
        if (!Item(look, a, b, a, b, reach))
        {
            return;
        }
        // Outside, a faint night shade and then a soft glow, so the ring reads over a bright day as
        // over the night; then the line, with a thin shade along its inside.
        Raylib.DrawRectangleRoundedLinesEx(Grown(inner, (RingLine + 2f * RingGlow) * unit / 2f), RingRoundness, RingSegments, RingGlow * unit, Premultiplied(RingShade, 0.45f, EngineColor.White));
        Raylib.DrawRectangleRoundedLinesEx(Grown(inner, (RingLine + RingGlow) * unit / 2f), RingRoundness, RingSegments, RingGlow * unit, Premultiplied(RingColour, 0.35f, EngineColor.White));
        Raylib.DrawRectangleRoundedLinesEx(inner, RingRoundness, RingSegments, RingLine * unit, line);
        Raylib.DrawRectangleRoundedLinesEx(Grown(inner, -RingEdge * unit), RingRoundness, RingSegments, RingEdge * unit, Premultiplied(RingShade, 0.4f, EngineColor.White));
    }

    private void DrawTree(GameObject go, in Matrix4x4 parentWorld, float parentAlpha, bool isCanvasRoot)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = go.Components;
        float alpha = parentAlpha;
        bool masks = false;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is CanvasGroup group && group.Enabled && !group.IsDestroyed)
            {
                alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            }
            else if (c is RectMask mask && mask.Enabled && !mask.IsDestroyed)
            {
                masks = true;
            }
            else if (!isCanvasRoot && c is Canvas nested && nested.Enabled && !nested.IsDestroyed)
            {
                // A nested canvas is in the canvas list itself and draws in its own turn.
                return;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        Matrix4x4 world = go.Transform.LocalMatrix * parentWorld;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }
            if (c is Image image)
            {
                DrawImage(image, world, alpha);
            }
            else if (c is Text text)
            {
                DrawText(text, world, alpha);
            }
        }
        Transform transform = go.Transform;
        if (transform.ChildCount == 0)
        {
            return;
        }
        if (!masks || transform is not RectTransform maskRect)
        {
            DrawChildren(transform, world, alpha);
            return;
        }
        PixelRect outer = scissor;
        PixelRect inner = outer.Intersect(MaskRect(maskRect.Rect, world, stage));
        if (inner.IsEmpty)
        {
            return;
        }
        SetScissor(inner);
        DrawChildren(transform, world, alpha);
        SetScissor(outer);
    }

    private void DrawChildren(Transform transform, in Matrix4x4 world, float alpha)
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            DrawTree(transform.GetChild(i).GameObject, world, alpha, isCanvasRoot: false);
        }
    }

    private void SetScissor(PixelRect rect)
    {
        // Each item's hash carries the scissor it is drawn under.
        scissor = rect;
        if (signing)
        {
            return;
        }
        // A new scissor replaces the last; the batch drawn so far keeps the old one.
        PixelRect cut = rect.Intersect(clip);
        Raylib.BeginScissorMode(cut.X, cut.Y, cut.Width, cut.Height);
    }

    /// <summary>The window pixels a masking rectangle covers: the whole pixels around its corners as drawn.</summary>
    public static PixelRect MaskRect(RectF rect, in Matrix4x4 world, StageLayout stage)
    {
        Vector2 a = stage.StageToWindow(Vector2.Transform(new Vector2(rect.X, rect.Y), world));
        Vector2 b = stage.StageToWindow(Vector2.Transform(new Vector2(rect.XMax, rect.Y), world));
        Vector2 c = stage.StageToWindow(Vector2.Transform(new Vector2(rect.X, rect.YMax), world));
        Vector2 d = stage.StageToWindow(Vector2.Transform(new Vector2(rect.XMax, rect.YMax), world));
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        int x = (int)MathF.Floor(min.X);
        int y = (int)MathF.Floor(min.Y);
        return new PixelRect(x, y, (int)MathF.Ceiling(max.X) - x, (int)MathF.Ceiling(max.Y) - y);
    }

    // --- Images -----------------------------------------------------------------

    private void DrawImage(Image image, in Matrix4x4 world, float alpha)
    {
        if (image.Transform is not RectTransform rt)
        {
            return;
        }
        RayColor tint = Premultiplied(image.Color, alpha, StateTint(image));
        if (tint.A == 0)
        {
            return;
        }
        RectF rect = rt.Rect;
        Sprite? sprite = image.Sprite;
        if (sprite is not null && image.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            rect = FitAspect(rect, sprite.Width / sprite.Height);
        }
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        AxesOf(world, out float scaleX, out float scaleY, out _, out _);
        float fullPixelWidth = rect.Width * scaleX * stage.PixelsPerUnitX;
        float fullPixelHeight = rect.Height * scaleY * stage.PixelsPerUnitY;

        // Texture fractions: u from the left, v from the top of the picture.
        float u1 = 1f;
        float v0 = 0f;
        if (image.Filled)
        {
            float fill = image.FillAmount;
            if (fill <= 0f)
            {
                return;
            }
            if (image.FillMethod == FillMethod.Horizontal)
            {
                rect = rect with { Width = rect.Width * fill };
                u1 = fill;
            }
            else
            {
                rect = rect with { Height = rect.Height * fill };
                v0 = 1f - fill;
            }
        }

        if (sprite is null)
        {
            DrawQuad(world, rect, null, null, default, tint);
            DrawnLastFrame++;
            return;
        }
        if (!textures.TryGet(sprite, fullPixelWidth, fullPixelHeight, out Texture2D texture))
        {
            return;
        }
        var source = new Rectangle(0f, v0 * texture.Height, u1 * texture.Width, (1f - v0) * texture.Height);
        DrawQuad(world, rect, texture, sprite, source, tint);
        DrawnLastFrame++;
    }

    /// <summary>The largest rectangle of the given shape centred in <paramref name="rect"/>.</summary>
    public static RectF FitAspect(RectF rect, float aspect)
    {
        if (rect.Height <= 0f || aspect <= 0f)
        {
            return rect;
        }
        float boxAspect = rect.Width / rect.Height;
        if (boxAspect > aspect)
        {
            float width = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - width) / 2f, rect.Y, width, rect.Height);
        }
        float height = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - height) / 2f, rect.Width, height);
    }

    private void DrawQuad(in Matrix4x4 world, RectF rect, Texture2D? texture, object? picture, Rectangle source, RayColor tint)
    {
        AxesOf(world, out float scaleX, out float scaleY, out float degrees, out bool mirrored);
        // The corner that lands top-left on screen: the top-left one, or the bottom-left one when
        // the transform mirrors (the picture is then flipped to match).
        var corner = new Vector2(rect.X, mirrored ? rect.Y : rect.YMax);
        Vector2 at = stage.StageToWindow(Vector2.Transform(corner, world));
        var dest = new Rectangle(at.X, at.Y, rect.Width * scaleX * stage.PixelsPerUnitX, rect.Height * scaleY * stage.PixelsPerUnitY);
        if (texture is Texture2D t)
        {
            if (mirrored)
            {
                // Raylib reads a negative source height as the same rows, flipped.
                source.Height = -source.Height;
            }
            if (Quad(t.Id, picture, source, dest, degrees, tint))
            {
                Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, degrees, tint);
            }
        }
        else if (Quad(0, null, default, dest, degrees, tint))
        {
            Raylib.DrawRectanglePro(dest, Vector2.Zero, degrees, tint);
        }
    }

    /// <summary>Scale along each local axis, the on-screen rotation (degrees, clockwise) and whether it mirrors.</summary>
    public static void AxesOf(in Matrix4x4 world, out float scaleX, out float scaleY, out float screenDegrees, out bool mirrored)
    {
        scaleX = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        scaleY = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        mirrored = world.M11 * world.M22 - world.M12 * world.M21 < 0f;
        // Stage y points up and the screen's down, so a turn anticlockwise on the stage is negative on screen.
        screenDegrees = world.M12 == 0f && world.M11 >= 0f ? 0f : -MathF.Atan2(world.M12, world.M11) * DegreesPerRadian;
    }

    // --- Text -------------------------------------------------------------------

    private void DrawText(Text text, in Matrix4x4 world, float alpha)
    {
        byte[] utf8 = text.Utf8;
        if (utf8.Length <= 1 || text.Transform is not RectTransform rt || text.FontSize <= 0f)
        {
            return;
        }
        EngineColor state = StateTint(text);
        RayColor tint = Premultiplied(text.Color, alpha, state);
        if (tint.A == 0)
        {
            return;
        }
        RectF rect = rt.Rect;
        TextLines lines = LayoutOf(text, rect.Width);
        if (text.Shadow is EngineColor shadow)
        {
            RayColor shadowTint = Premultiplied(shadow, alpha * ShadowTapAlpha, state);
            if (shadowTint.A > 0)
            {
                float size = lines.DrawnSize;
                Vector2 offset = ShadowOffset * size;
                float spread = ShadowSpread * size;
                DrawLines(text, lines, rect, world, offset + new Vector2(-spread, -spread), shadowTint);
                DrawLines(text, lines, rect, world, offset + new Vector2(spread, -spread), shadowTint);
                DrawLines(text, lines, rect, world, offset + new Vector2(-spread, spread), shadowTint);
                DrawLines(text, lines, rect, world, offset + new Vector2(spread, spread), shadowTint);
            }
        }
        DrawLines(text, lines, rect, world, Vector2.Zero, tint);
        DrawnLastFrame++;
    }

    private void DrawLines(Text text, TextLines lines, RectF rect, in Matrix4x4 world, Vector2 offset, RayColor tint)
    {
        float size = lines.DrawnSize;
        float unitsPerFontUnit = size / font.BaseSize;
        float blockHeight = lines.Count * size;
        AxesOf(world, out _, out float scaleY, out float degrees, out _);
        float pixelSize = size * scaleY * stage.PixelsPerUnitY;
        if (pixelSize < 1f)
        {
            return;
        }
        float spacing = font.SpacingPerUnit * pixelSize;

        float top = text.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => rect.YMax,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => rect.Y + blockHeight,
            _ => rect.YMax - (rect.Height - blockHeight) / 2f,
        };
        int column = (int)text.Alignment % 3;
        byte[] utf8 = text.Utf8;
        for (int i = 0; i < lines.Count; i++)
        {
            int length = lines.Length(i);
            if (length == 0)
            {
                continue;
            }
            float width = lines.Width(i) * unitsPerFontUnit;
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2f,
                _ => rect.XMax - width,
            };
            Vector2 local = new Vector2(x, top - i * size) + offset;
            Vector2 at = stage.StageToWindow(Vector2.Transform(local, world));
            if (degrees == 0f)
            {
                // Whole pixels keep unrotated letters crisp.
                at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            }
            var look = default(FrameSignature);
            if (signing)
            {
                // The text's version stands for its letters; the rest is where and how they land.
                look.Add(RuntimeHelpers.GetHashCode(text));
                look.Add(text.Version);
                look.Add(i);
                look.AddPixels(at.X);
                look.AddPixels(at.Y);
                look.AddPixels(pixelSize * 8f);
                look.AddDegrees(degrees);
                look.Add(tint);
            }
            // The line's box as drawn, with room for letters that reach past it.
            Vector2 bottom = local - new Vector2(0f, size);
            Vector2 across = new(width, 0f);
            if (!Item(look,
                stage.StageToWindow(Vector2.Transform(local, world)),
                stage.StageToWindow(Vector2.Transform(local + across, world)),
                stage.StageToWindow(Vector2.Transform(bottom, world)),
                stage.StageToWindow(Vector2.Transform(bottom + across, world)),
                margin: 2f + 0.4f * pixelSize))
            {
                continue;
            }
            if (lineBuffer.Length < length + 1)
            {
                lineBuffer = new byte[Math.Max(length + 1, lineBuffer.Length * 2)];
            }
            Array.Copy(utf8, lines.Start(i), lineBuffer, 0, length);
            lineBuffer[length] = 0;
            fixed (byte* bytes = lineBuffer)
            {
                Raylib.DrawTextPro(font.Font, (sbyte*)bytes, at, Vector2.Zero, degrees, pixelSize, spacing, tint);
            }
        }
    }

    /// <summary>The text's lines for a wrap width, laid out again only when the text or the box changed.</summary>
    private TextLines LayoutOf(Text text, float width)
    {
        if (!layouts.TryGetValue(text, out TextLines? lines))
        {
            lines = new TextLines();
            layouts[text] = lines;
        }
        lines.LastUsedFrame = frame;
        if (lines.Version != text.Version || lines.WrapWidth != width || lines.FontSize != text.FontSize || lines.Wrapped != text.Wrap)
        {
            float maxWidth = width * font.BaseSize / text.FontSize;
            TextWrapper.Layout(text.Utf8.AsSpan(0, text.Utf8.Length - 1), maxWidth, text.Wrap, font, lines);
            lines.Version = text.Version;
            lines.WrapWidth = width;
            lines.FontSize = text.FontSize;
            lines.Wrapped = text.Wrap;
            lines.DrawnSize = TextWrapper.FittedSize(text.FontSize, lines.MaxWidth, font.BaseSize, width, text.Wrap);
        }
        return lines;
    }

    private void SweepLayouts()
    {
        foreach (KeyValuePair<Text, TextLines> pair in layouts)
        {
            if (pair.Key.IsDestroyed || frame - pair.Value.LastUsedFrame > LayoutSweepFrames)
            {
                staleLayouts.Add(pair.Key);
            }
        }
        for (int i = 0; i < staleLayouts.Count; i++)
        {
            layouts.Remove(staleLayouts[i]);
        }
        staleLayouts.Clear();
    }

    // --- Colour -----------------------------------------------------------------

    /// <summary>The tint a control gives the graphic it shows its state with; white for others.</summary>
    private static EngineColor StateTint(Graphic graphic)
    {
        for (Transform? t = graphic.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable s && s.TargetGraphic == graphic && !s.IsDestroyed)
                {
                    return s.StateTint;
                }
            }
        }
        return EngineColor.White;
    }

    /// <summary>Colour × alpha × tint as premultiplied bytes.</summary>
    public static RayColor Premultiplied(EngineColor color, float alpha, EngineColor tint)
    {
        float a = Math.Clamp(color.A * tint.A * alpha, 0f, 1f);
        return new RayColor(
            ToByte(color.R * tint.R * a),
            ToByte(color.G * tint.G * a),
            ToByte(color.B * tint.B * a),
            ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        layouts.Clear();
        if (composed.Id != 0)
        {
            Raylib.UnloadRenderTexture(composed);
            composed = default;
        }
        if (reference.Id != 0)
        {
            Raylib.UnloadRenderTexture(reference);
            reference = default;
        }
    }
}
