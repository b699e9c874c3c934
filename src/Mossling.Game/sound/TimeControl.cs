using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;

namespace Mossling.Game;

/// <summary>
/// Follows the device's local hour with the scene's sky: day from 06 to 17, sunset at 18 and 19,
/// night from 20 to 05. Each period is applied once, when it begins or when the scene opens in it:
/// the background's animator gets the period's trigger and the cloud pictures their period's
/// sprites. Two cloud layers drift along x and start over from the far side.
/// </summary>
public sealed class TimeControl : Component
{
    public const string DayTrigger = "Day";
    public const string SunsetTrigger = "Sunset";
    public const string NightTrigger = "Night";

    /// <summary>The current local hour, 0 to 23.</summary>
    public float PresentTime;

    public Animator? BackgroundTime;

    public bool DayComprobator;
    public bool SunsetComprobator;
    public bool NightComprobator;

    public List<SpriteRenderer> cloudsSprites = [];
    public List<Sprite> dayClouds = [];
    public List<Sprite> sunsetClouds = [];
    public List<Sprite> nightClouds = [];

    /// <summary>Cloud drift in world units per second.</summary>
    public float speed;

    public Transform? clouds0;
    public Transform? clouds1;

    /// <summary>A layer whose local x reaches this starts over.</summary>
    public float wrapX = 40f;

    /// <summary>Where a layer starts over, in world units.</summary>
    public Vector3 restart = new(-40f, 0f, -10f);

    protected override void Update()
    {
        int h = Engine.DeviceClock.Now.Hour;
        PresentTime = h;
        if (h >= 6 && h <= 17)
        {
            if (!DayComprobator)
            {
                Apply(DayTrigger, dayClouds);
                DayComprobator = true;
                SunsetComprobator = false;
                NightComprobator = false;
            }
        }
        else if (h >= 18 && h < 20)
        {
            if (!SunsetComprobator)
            {
                Apply(SunsetTrigger, sunsetClouds);
                DayComprobator = false;
                SunsetComprobator = true;
                NightComprobator = false;
            }
        }
        else if (!NightComprobator)
        {
            Apply(NightTrigger, nightClouds);
            DayComprobator = false;
            SunsetComprobator = false;
            NightComprobator = true;
        }

        float step = speed * Time.DeltaTime;
        Drift(clouds0, step, ref drift0);
        Drift(clouds1, step, ref drift1);
    }

    // How far a layer's own position moves for one world unit along its own x axis, kept while
    // its parent, turn and scale stay as they were: worked out anew it cost a matrix inverse a frame.
    private struct DriftWay
    {
        public bool Known;
        public Matrix4x4 ParentWorld;
        public Vector3 Euler;
        public Vector3 Scale;
        public Vector3 PerUnit;
    }

    private DriftWay drift0;
    private DriftWay drift1;

    private void Apply(string period, List<Sprite> sprites)
    {
        Log(period);
        BackgroundTime?.SetTrigger(period);
        // A picture without a sprite of its own for the period keeps the one it has.
        int count = Math.Min(cloudsSprites.Count, sprites.Count);
        for (int i = 0; i < count; i++)
        {
            cloudsSprites[i].Sprite = sprites[i];
        }
    }

    private void Drift(Transform? layer, float step, ref DriftWay way)
    {
        if (layer is null)
        {
            return;
        }
        Matrix4x4 parentWorld = layer.Parent?.LocalToWorld ?? Matrix4x4.Identity;
        Vector3 euler = layer.LocalEulerAngles;
        Vector3 scale = layer.LocalScale;
        if (!way.Known || parentWorld != way.ParentWorld || euler != way.Euler || scale != way.Scale)
        {
            // Along the layer's own x axis in the world, as a turned layer would drift, brought
            // into the parent's space (a direction: the parent's own position plays no part).
            Vector3 axis = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, layer.LocalToWorld));
            Matrix4x4.Invert(parentWorld, out Matrix4x4 toParent);
            way = new DriftWay { Known = true, ParentWorld = parentWorld, Euler = euler, Scale = scale, PerUnit = Vector3.TransformNormal(axis, toParent) };
        }
        layer.LocalPosition += way.PerUnit * step;
        if (layer.LocalPosition.X >= wrapX)
        {
            layer.Position = restart;
        }
    }
}
