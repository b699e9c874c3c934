using System.Numerics;

namespace Mossling.Engine.Graphics;

/// <summary>
/// An orthographic camera looking down the z axis at the world. It shows
/// <see cref="OrthographicSize"/> world units above and below its centre over the stage's height,
/// so stage and world points convert by one scale and one offset.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 9.6f;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The first enabled camera tagged "MainCamera" in the loaded scenes.</summary>
    public static Camera? Main(Engine engine)
    {
        foreach (GameObject go in engine.AllObjects(activeOnly: true))
        {
            if (go.Tag == "MainCamera" && go.GetComponent<Camera>() is { Enabled: true } camera)
            {
                return camera;
            }
        }
        return null;
    }

    /// <summary>World units per stage unit.</summary>
    public float WorldPerStage => OrthographicSize * 2f / UI.Canvas.ReferenceResolution.Y;

    public Vector3 StageToWorld(Vector2 stagePoint)
    {
        Vector2 centre = UI.Canvas.ReferenceResolution / 2f;
        Vector3 p = Transform.Position;
        Vector2 offset = (stagePoint - centre) * WorldPerStage;
        return new Vector3(p.X + offset.X, p.Y + offset.Y, 0f);
    }

    public Vector2 WorldToStage(Vector3 worldPoint)
    {
        Vector2 centre = UI.Canvas.ReferenceResolution / 2f;
        Vector3 p = Transform.Position;
        return centre + new Vector2(worldPoint.X - p.X, worldPoint.Y - p.Y) / WorldPerStage;
    }

    /// <summary>The ray from the camera through a stage point: its world origin and direction (into the scene).</summary>
    public Ray2D StagePointToRay(Vector2 stagePoint)
    {
        Vector3 w = StageToWorld(stagePoint);
        return new Ray2D(new Vector2(w.X, w.Y), Vector2.Zero);
    }

    /// <summary>The camera's view ray through a stage point: from the camera's plane, straight into the scene.</summary>
    public Ray StagePointToViewRay(Vector2 stagePoint)
    {
        Vector3 w = StageToWorld(stagePoint);
        return new Ray(new Vector3(w.X, w.Y, Transform.Position.Z), Vector3.UnitZ);
    }
}

/// <summary>A ray in the world: an origin and a direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>A 2D ray; a zero direction asks what lies under the origin, as a tap from the camera does.</summary>
public readonly record struct Ray2D(Vector2 Origin, Vector2 Direction);
