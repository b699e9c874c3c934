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
        Drift(clouds0, step);
        Drift(clouds1, step);
    }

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

    private void Drift(Transform? layer, float step)
    {
        if (layer is null)
        {
            return;
        }
        // Along the layer's own x axis, as a turned layer would drift.
        Vector3 axis = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, layer.LocalToWorld));
        layer.Position += axis * step;
        if (layer.LocalPosition.X >= wrapX)
        {
            layer.Position = restart;
        }
    }
}
