using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Raylib_cs;
using EngineColor = Mossling.Engine.Color;
using RayColor = Raylib_cs.Color;
using Transform = Mossling.Engine.Transform;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// Draws the world under the main camera, before the UI canvases: the stage is cleared with the
/// camera's background colour, then every active sprite and line renderer of the loaded scenes is drawn in
/// ascending sorting order, ties in hierarchy order. Pictures come from the same texture cache as
/// the UI's. One walk per frame finds both the camera and the renderers; nothing is allocated once
/// the list has grown to the scene's size.
/// </summary>
public sealed class WorldRenderer
{
    private readonly SpriteTextures textures;
    private Entry[] entries = new Entry[128];
    private int count;
    private Camera? camera;
    private StageLayout stage;

    public WorldRenderer(SpriteTextures textures) => this.textures = textures;

    /// <summary>Sprites drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>
    /// Finds this frame's camera (or uses <paramref name="only"/>) and sprites. Called before the stage is cleared so the clear can
    /// use the camera's background colour instead of a second full-stage fill.
    /// </summary>
    public Camera? Gather(GameEngine engine, Camera? only = null)
    {
        DrawnLastFrame = 0;
        Array.Clear(entries, 0, count);
        count = 0;
        camera = null;
        IReadOnlyList<Scene> scenes = engine.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            IReadOnlyList<GameObject> roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                Collect(roots[r]);
            }
        }
        SortByOrder();
        if (only is not null)
        {
            camera = only;
        }
        return camera;
    }

    /// <summary>
    /// Draws what <see cref="Gather"/> found, inside the stage's scissor, with premultiplied
    /// blending already on; each quad goes through the painter, which lists it while signing and
    /// leaves out what lies outside the area being painted.
    /// </summary>
    public void Draw(StageLayout layout, SceneRenderer painter)
    {
        stage = layout;
        DrawnLastFrame = 0;
        if (camera is null)
        {
            return;
        }
        if (camera.BackgroundColor.A < 1f)
        {
            // A see-through background cannot be a clear colour; paint it over the stage instead.
            RayColor fill = SceneRenderer.Premultiplied(camera.BackgroundColor, 1f, EngineColor.White);
            if (painter.Quad(0, null, default, new Rectangle(layout.X, layout.Y, layout.Width, layout.Height), 0f, fill))
            {
                Raylib.DrawRectangle(layout.X, layout.Y, layout.Width, layout.Height, fill);
            }
        }
        if (count == 0)
        {
            return;
        }
        Matrix4x4 worldToStage = WorldToStage(camera);
        for (int i = 0; i < count; i++)
        {
            if (entries[i].Renderer is SpriteRenderer sprite)
            {
                DrawSprite(sprite, worldToStage, painter);
            }
            else
            {
                DrawLine((LineRenderer)entries[i].Renderer, worldToStage, painter);
            }
        }
    }

    /// <summary>World units to stage units: the camera's centre lands on the stage's centre.</summary>
    public static Matrix4x4 WorldToStage(Camera camera)
    {
        Vector3 eye = camera.Transform.Position;
        float perWorld = 1f / camera.WorldPerStage;
        Vector2 centre = Canvas.ReferenceResolution / 2f;
        return Matrix4x4.CreateTranslation(-eye.X, -eye.Y, 0f)
            * Matrix4x4.CreateScale(perWorld, perWorld, 1f)
            * Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f);
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }
            if (c is SpriteRenderer sprite && sprite.Sprite is not null)
            {
                Add(sprite, sprite.SortingOrder);
            }
            else if (c is LineRenderer line && line.HasLength)
            {
                Add(line, line.SortingOrder);
            }
            else if (camera is null && c is Camera cam && go.Tag == "MainCamera")
            {
                camera = cam;
            }
        }
        Transform transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i).GameObject);
        }
    }

    private void Add(Component renderer, int order)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }
        entries[count] = new Entry(renderer, order);
        count++;
    }

    /// <summary>Each segment as a thick line with round ends, in the line's colour, listed with the pixels it covers.</summary>
    private void DrawLine(LineRenderer line, in Matrix4x4 worldToStage, SceneRenderer painter)
    {
        RayColor tint = SceneRenderer.Premultiplied(line.Color, 1f, EngineColor.White);
        float thickness = line.Width / camera!.WorldPerStage * stage.PixelsPerUnitY;
        if (tint.A == 0 || thickness < 0.5f)
        {
            return;
        }
        Vector2 from = stage.StageToWindow(Vector2.Transform(Flat(line.GetPosition(0)), worldToStage));
        for (int i = 1; i < line.PositionCount; i++)
        {
            Vector2 to = stage.StageToWindow(Vector2.Transform(Flat(line.GetPosition(i)), worldToStage));
            var look = default(FrameSignature);
            look.AddPixels(from.X);
            look.AddPixels(from.Y);
            look.AddPixels(to.X);
            look.AddPixels(to.Y);
            look.AddPixels(thickness);
            look.Add(tint);
            if (painter.Item(look, from, to, from, to, margin: thickness / 2f + 1f))
            {
                Raylib.DrawLineEx(from, to, thickness, tint);
                Raylib.DrawCircleV(from, thickness / 2f, tint);
                Raylib.DrawCircleV(to, thickness / 2f, tint);
            }
            from = to;
        }
        DrawnLastFrame++;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private void DrawSprite(SpriteRenderer renderer, in Matrix4x4 worldToStage, SceneRenderer painter)
    {
        Sprite sprite = renderer.Sprite!;
        RayColor tint = SceneRenderer.Premultiplied(renderer.Color, 1f, EngineColor.White);
        if (tint.A == 0)
        {
            return;
        }
        Vector2 size = renderer.Size;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }
        Matrix4x4 toStage = renderer.Transform.LocalToWorld * worldToStage;
        SceneRenderer.AxesOf(toStage, out float scaleX, out float scaleY, out float degrees, out bool mirrored);
        float pixelWidth = size.X * scaleX * stage.PixelsPerUnitX;
        float pixelHeight = size.Y * scaleY * stage.PixelsPerUnitY;
        if (pixelWidth < 0.5f || pixelHeight < 0.5f || !textures.TryGet(sprite, pixelWidth, pixelHeight, out Texture2D texture))
        {
            return;
        }
        // The sprite is centred on its transform; draw from the corner that lands top-left on screen.
        var corner = new Vector2(-size.X / 2f, mirrored ? -size.Y / 2f : size.Y / 2f);
        Vector2 at = stage.StageToWindow(Vector2.Transform(corner, toStage));
        var dest = new Rectangle(at.X, at.Y, pixelWidth, pixelHeight);
        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        if (mirrored)
        {
            source.Y += source.Height;
            source.Height = -source.Height;
        }
        if (renderer.FlipX)
        {
            source.X += source.Width;
            source.Width = -source.Width;
        }
        if (painter.Quad(texture.Id, sprite, source, dest, degrees, tint))
        {
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, degrees, tint);
        }
        DrawnLastFrame++;
    }

    /// <summary>
    /// A stable insertion sort: the walk already lists each subtree in hierarchy order, so runs are
    /// mostly in place, and unlike the library sort with a comparer it allocates nothing.
    /// </summary>
    private void SortByOrder()
    {
        for (int i = 1; i < count; i++)
        {
            Entry e = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].Order > e.Order)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = e;
        }
    }

    private readonly record struct Entry(Component Renderer, int Order);
}
