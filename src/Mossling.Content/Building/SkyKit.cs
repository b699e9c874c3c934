using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Tweening;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>
/// The sky over a place's background: a sunset wash and a night wash with its moon and stars,
/// laid over the day picture, and two drifting cloud layers. <see cref="TimeControl"/> picks the
/// period; <see cref="SkyLook"/> turns its triggers into the washes.
/// </summary>
public static class SkyKit
{
    // Between the background (0) and the animal (10), so the sky changes behind everything that lives there.
    public const int SunsetOrder = 1;
    public const int NightOrder = 2;
    public const int StarsOrder = 3;
    public const int CloudOrder = 4;

    /// <summary>Drift in world units per second: a layer crosses the stage in a couple of minutes.</summary>
    public const float CloudSpeed = 0.12f;

    // The stage is 10.8 units wide. A layer's clouds reach 4.7 units either side of its origin,
    // so it starts over once wholly past the right edge and comes back wholly beyond the left.
    public const float WrapX = 10.2f;
    public static readonly Vector3 Restart = new(-WrapX, 0f, 0f);

    private static readonly (int Shape, Vector2 At, float Scale)[] LayerClouds0 = [(0, new Vector2(-1.9f, 5.7f), 1f), (1, new Vector2(2.6f, 6.6f), 0.85f)];
    private static readonly (int Shape, Vector2 At, float Scale)[] LayerClouds1 = [(1, new Vector2(-2.4f, 3.9f), 0.75f), (0, new Vector2(2.2f, 4.6f), 0.8f)];

    /// <summary>Where the night's moon rises, in the 1080 x 1920 picture's pixels, unless the place's own picture already holds one.</summary>
    public static readonly Vector2 MoonPixel = new(760, 640);

    /// <param name="moonPixel">Where the place's own picture has its moon (pixels), so the night's moon rises over it rather than beside it.</param>
    public static TimeControl Build(Transform parent, Vector2? moonPixel = null)
    {
        var sky = new GameObject("Sky", parent);
        SpriteRenderer sunset = SceneKit.Sprite("SunsetSky", sky.Transform, Ui.Art("Scene/sky-sunset"), Vector2.Zero, 1f, SunsetOrder);
        SpriteRenderer night = SceneKit.Sprite("NightSky", sky.Transform, Ui.Art("Scene/sky-night"), Vector2.Zero, 1f, NightOrder);
        SpriteRenderer stars = SceneKit.Sprite("Stars", sky.Transform, Ui.Art("Scene/sky-stars"), Vector2.Zero, 1f, StarsOrder);
        Vector2 moonAt = moonPixel ?? MoonPixel;
        var moonWorld = new Vector2(moonAt.X - 540f, 960f - moonAt.Y) / SpriteRenderer.PixelsPerUnit;
        SpriteRenderer moon = SceneKit.Sprite("Moon", sky.Transform, Ui.Art("Scene/sky-moon"), moonWorld, 1f, StarsOrder);
        Animator animator = sky.AddComponent(new Animator { Look = new SkyLook { Sunset = sunset, Night = night, Stars = stars, Moon = moon } });

        var control = new TimeControl
        {
            BackgroundTime = animator,
            speed = CloudSpeed,
            wrapX = WrapX,
            restart = Restart,
        };
        control.clouds0 = Layer("Clouds0", parent, -1.5f, LayerClouds0, control);
        control.clouds1 = Layer("Clouds1", parent, 4.5f, LayerClouds1, control);
        sky.AddComponent(control);
        return control;
    }

    private static Transform Layer(string name, Transform parent, float startX, (int Shape, Vector2 At, float Scale)[] clouds, TimeControl control)
    {
        var layer = new GameObject(name, parent);
        layer.Transform.LocalPosition = new Vector3(startX, 0f, 0f);
        foreach ((int shape, Vector2 at, float scale) in clouds)
        {
            string art = "Scene/cloud-" + (shape == 0 ? "0" : "1") + "-";
            control.cloudsSprites.Add(SceneKit.Sprite("Cloud", layer.Transform, Ui.Art(art + "day"), at, scale, CloudOrder));
            control.dayClouds.Add(Ui.Art(art + "day"));
            control.sunsetClouds.Add(Ui.Art(art + "sunset"));
            control.nightClouds.Add(Ui.Art(art + "night"));
        }
        return layer.Transform;
    }
}

/// <summary>
/// The background's day, sunset and night states: each trigger eases the washes towards its
/// period over a few seconds; the first one, as the scene opens, shows it at once.
/// </summary>
public sealed class SkyLook : AnimatorLook
{
    public const float Seconds = 4f;

    public SpriteRenderer? Sunset;
    public SpriteRenderer? Night;
    public SpriteRenderer? Stars;
    public SpriteRenderer? Moon;

    private float sunset;
    private float night;
    private float sunsetTarget;
    private float nightTarget;
    private bool settled;

    protected override void OnAttach(Animator animator) => Show();

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        bool chosen = true;
        if (animator.ConsumeTrigger(TimeControl.DayTrigger))
        {
            (sunsetTarget, nightTarget) = (0f, 0f);
        }
        else if (animator.ConsumeTrigger(TimeControl.SunsetTrigger))
        {
            (sunsetTarget, nightTarget) = (1f, 0f);
        }
        else if (animator.ConsumeTrigger(TimeControl.NightTrigger))
        {
            (sunsetTarget, nightTarget) = (0f, 1f);
        }
        else
        {
            chosen = false;
        }
        if (chosen && !settled)
        {
            settled = true;
            (sunset, night) = (sunsetTarget, nightTarget);
        }
        float step = deltaSeconds / Seconds;
        sunset = Toward(sunset, sunsetTarget, step);
        night = Toward(night, nightTarget, step);
        Show();
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private void Show()
    {
        float eased = Easing.Evaluate(Ease.InOutSine, night);
        Paint(Sunset, Easing.Evaluate(Ease.InOutSine, sunset));
        Paint(Night, eased);
        Paint(Stars, eased);
        Paint(Moon, eased);
    }

    private static void Paint(SpriteRenderer? renderer, float alpha)
    {
        if (renderer is null)
        {
            return;
        }
        renderer.Color = renderer.Color.WithAlpha(alpha);
        renderer.Enabled = alpha > 0f;
    }

    protected override void OnCloned(CloneContext context)
    {
        Sunset = Sunset is null ? null : context.Remap(Sunset);
        Night = Night is null ? null : context.Remap(Night);
        Stars = Stars is null ? null : context.Remap(Stars);
        Moon = Moon is null ? null : context.Remap(Moon);
    }
}
