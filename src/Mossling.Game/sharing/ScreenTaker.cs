using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// Turns what is on screen into a picture and hands it to a callback. Every capture waits until
/// the frame has been drawn whole before reading it, so what was hidden or shown just before the
/// call is as the picture shows it. Screen points are pixels from the screen's lower-left corner.
/// </summary>
public sealed class ScreenTaker : Component
{
    // The first that woke, per running game.
    private static readonly ConditionalWeakTable<GameEngine, ScreenTaker> instances = new();

    /// <summary>The capture of the running game, or null when its scenes hold none.</summary>
    public static ScreenTaker? instance
    {
        get
        {
            if (!GameEngine.HasCurrent || !instances.TryGetValue(GameEngine.Current, out ScreenTaker? live))
            {
                return null;
            }
            return live.IsDestroyed ? null : live;
        }
    }

    protected override void Awake()
    {
        if (instance is null)
        {
            instances.AddOrUpdate(Engine, this);
        }
    }

    protected override void OnDestroy()
    {
        if (instances.TryGetValue(Engine, out ScreenTaker? live) && live == this)
        {
            instances.Remove(Engine);
        }
    }

    /// <summary>The whole screen, one frame later.</summary>
    public void CaptureScreen(Action<Picture>? callback, TextureFormat format)
    {
        Log(Name + "-CaptureScreen");
        StartCoroutine(ScreenCapture(callback, format));
    }

    /// <summary>The screen area a UI rectangle covers; the camera is not needed for the stage's own canvases.</summary>
    public void CaptureRect(RectTransform rect, Action<Picture>? callback, TextureFormat format, Camera? camera = null)
    {
        Log(Name + "-CaptureRect");
        StartCoroutine(RectCapture(rect, callback, format));
    }

    /// <summary>The screen area of a UI rectangle that lies in the world, projected with <paramref name="camera"/>.</summary>
    public void CaptureRectPerspective(RectTransform rect, Action<Picture>? callback, TextureFormat format, Camera camera)
    {
        Log(Name + "-RectCapturePerspective");
        Vector2 lowerLeft = WorldToScreen(camera, Corner(rect, 0));
        Vector2 upperRight = WorldToScreen(camera, Corner(rect, 2));
        StartCoroutine(Capture(lowerLeft, upperRight, callback, format, lettered: false));
    }

    /// <summary>The screen rectangle between two screen points.</summary>
    public void CaptureRect(Vector2 lowerLeft, Vector2 upperRight, Action<Picture>? callback, TextureFormat format, Camera? camera = null)
    {
        Log(Name + "-RectCapture");
        Log(lowerLeft.ToString());
        Log(upperRight.ToString());
        StartCoroutine(Capture(lowerLeft, upperRight, callback, format, lettered: false));
    }

    /// <summary>A stage point (1080 × 1920 units, y up) as a screen point.</summary>
    public Vector2 StageToScreen(Vector2 stage) =>
        new(stage.X * Engine.Screen.Width / Canvas.ReferenceResolution.X, stage.Y * Engine.Screen.Height / Canvas.ReferenceResolution.Y);

    private Vector2 WorldToScreen(Camera camera, Vector3 world) => StageToScreen(camera.WorldToStage(world));

    /// <summary>A corner of the rectangle as drawn, in the units of its parents' space: 0 lower-left, 1 upper-left, 2 upper-right, 3 lower-right.</summary>
    public static Vector3 Corner(RectTransform rect, int index)
    {
        RectF r = rect.Rect;
        var local = index switch
        {
            0 => new Vector2(r.X, r.Y),
            1 => new Vector2(r.X, r.YMax),
            2 => new Vector2(r.XMax, r.YMax),
            _ => new Vector2(r.XMax, r.Y),
        };
        return Vector3.Transform(new Vector3(local, 0f), rect.LocalToWorld);
    }

    private IEnumerator ScreenCapture(Action<Picture>? callback, TextureFormat format)
    {
        Log(Name + "-ScreenCapture");
        var picture = new Picture(Engine.Screen.Width, Engine.Screen.Height, format);
        Engine.Screen.Reader.WantFrame();
        yield return WaitForEndOfFrame.Instance;
        Engine.Screen.Reader.ReadPixels(picture, 0, 0);
        picture.Apply();
        callback?.Invoke(picture);
    }

    private IEnumerator RectCapture(RectTransform rect, Action<Picture>? callback, TextureFormat format)
    {
        Log(Name + "-RectCapture A");
        Vector3 first = Corner(rect, 0);
        Vector3 third = Corner(rect, 2);
        Log(Name + "-RectCapture B");
        Log(first.ToString());
        Log(third.ToString());
        // The canvases lie on the stage itself, so the main camera's view of them is the stage's.
        Vector2 lowerLeft = StageToScreen(new Vector2(first.X, first.Y));
        Vector2 upperRight = StageToScreen(new Vector2(third.X, third.Y));
        Log(lowerLeft.ToString());
        Log(upperRight.ToString());
        Log(Name + "-RectCapture C");
        yield return Capture(lowerLeft, upperRight, callback, format, lettered: true);
    }

    private IEnumerator Capture(Vector2 lowerLeft, Vector2 upperRight, Action<Picture>? callback, TextureFormat format, bool lettered)
    {
        // Whole pixels, a half to the even neighbour.
        int width = (int)Math.Round(upperRight.X - lowerLeft.X, MidpointRounding.ToEven);
        int height = (int)Math.Round(upperRight.Y - lowerLeft.Y, MidpointRounding.ToEven);
        var picture = new Picture(width, height, format);
        Engine.Screen.Reader.WantFrame();
        yield return WaitForEndOfFrame.Instance;
        Engine.Screen.Reader.ReadPixels(picture, (int)MathF.Floor(lowerLeft.X), (int)MathF.Floor(lowerLeft.Y));
        picture.Apply();
        if (lettered)
        {
            Log(Name + "-RectCapture D");
        }
        callback?.Invoke(picture);
        if (lettered)
        {
            Log(Name + "-RectCapture E");
        }
    }
}
