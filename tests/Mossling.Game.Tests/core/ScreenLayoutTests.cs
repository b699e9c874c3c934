using System.Numerics;
using Mossling.Content.Scenes;
using Mossling.Content.Scenes.Animals;
using Mossling.Engine.Graphics;
using Mossling.Engine.Physics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;
using Mossling.Game.Tests.scenes;

namespace Mossling.Game.Tests.core;

/// <summary>What every screen shares: the balances in one order, and panels whose title ribbon hides nothing.</summary>
public class ScreenLayoutTests
{
    /// <summary>How far the title ribbon of a popup's panel hangs down from the panel's top edge, in its own units.</summary>
    private const float RibbonDepth = 123f;

    /// <summary>The width of the panel's rim, up to its inner line, on the sides and at the bottom.</summary>
    private const float RimWidth = 32f;

    [Fact]
    public void The_hub_the_animal_scene_and_the_kitchen_show_coins_then_gems_side_by_side_in_the_top_row()
    {
        var save = new SaveData { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = 40 };
        using var hub = new HubSession(save);
        hub.Go(7);
        using var scene = new AnimalSceneRun();
        using var kitchen = new KitchenRun();

        foreach ((string where, GameEngine engine) in new[] { ("hub", hub.Engine), ("animal scene", scene.Engine), ("kitchen", kitchen.Engine) })
        {
            Assert.True(engine.Find("Coins") is not null && engine.Find("Gems") is not null, $"the {where} lacks a counter");
            RectF coins = HubSession.OnStage(engine.Find("Coins")!);
            RectF gems = HubSession.OnStage(engine.Find("Gems")!);
            Assert.True(coins.XMax <= gems.X, $"in the {where} the coins ({coins}) do not come before the gems ({gems})");
            Assert.Equal(coins.Center.Y, gems.Center.Y, 1);
            Assert.True(coins.Center.Y > 1700f, $"in the {where} the counters are not in the top row");
        }
        // The kitchen is entered from the animal scene and left back to it: its counters stay where they were.
        foreach (string counter in new[] { "Coins", "Gems" })
        {
            Assert.Equal(HubSession.OnStage(scene.Engine.Find(counter)!), HubSession.OnStage(kitchen.Engine.Find(counter)!));
        }
        // Nor do they cover the kitchen's title, its back button or each other.
        GameObject[] top = [.. new[] { "Title", "BackButton", "Coins", "Gems" }.Select(n => kitchen.Engine.Find(n)!)];
        string[] clashes = [.. from a in top from b in top
                               where string.CompareOrdinal(a.Name, b.Name) < 0 && HubSession.Overlap(HubSession.OnStage(a), HubSession.OnStage(b))
                               select a.Name + " / " + b.Name];
        Assert.True(clashes.Length == 0, "the kitchen's top row overlaps: " + string.Join(", ", clashes));
    }

    [Fact]
    public void Everything_on_a_popup_panel_stays_below_its_title_ribbon_and_inside_its_rim()
    {
        var save = new SaveData { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = 40 };
        using var hub = new HubSession(save);
        using var scene = new AnimalSceneRun();

        var outside = new List<string>();
        foreach (GameEngine engine in new[] { hub.Engine, scene.Engine })
        {
            foreach (GameObject popup in engine.AllObjects(activeOnly: false).Where(o => o.GetComponent<Animator>() is { Look: PopupLook }))
            {
                if (popup.Transform.Find("Frame") is not Transform frame || frame.Find("Title") is null)
                {
                    continue;
                }
                Matrix4x4.Invert(frame.LocalToWorld, out Matrix4x4 toFrame);
                RectF panel = ((RectTransform)frame).Rect;
                var inside = new RectF(panel.X + RimWidth, panel.Y + RimWidth, panel.Width - 2 * RimWidth, panel.Height - RimWidth - RibbonDepth);
                foreach (Transform part in Parts(frame))
                {
                    RectF r = In(part, toFrame);
                    string name = $"{popup.Name}/{part.GameObject.Name}";
                    if (r.YMax > inside.YMax + 0.5f)
                    {
                        outside.Add($"{name} reaches {r.YMax - inside.YMax:0} up under the ribbon");
                    }
                    if (r.Y < inside.Y - 0.5f || r.X < inside.X - 0.5f || r.XMax > inside.XMax + 0.5f)
                    {
                        outside.Add($"{name} ({r}) crosses the rim ({inside})");
                    }
                }
            }
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    [Fact]
    public void The_reveal_s_turning_burst_stays_below_its_ribbon()
    {
        using var scene = new AnimalSceneRun();
        Transform frame = scene.Engine.AllObjects(activeOnly: false).First(o => o.Name == "NewCreature").Transform.Find("Frame")!;
        Matrix4x4.Invert(frame.LocalToWorld, out Matrix4x4 toFrame);
        float ribbonEdge = ((RectTransform)frame).Rect.YMax - RibbonDepth;
        Transform rays = frame.FindDeep("Rays")!;

        // The burst is drawn inside the circle its picture's square holds, so at any turn it reaches half its width from its centre...
        RectF r = In(rays, toFrame);
        float top = r.Center.Y + r.Width / 2f;
        // ...unless a window on the way up clips it.
        for (Transform? t = rays.Parent; t is not null && t != frame; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is not null)
            {
                top = MathF.Min(top, In(t, toFrame).YMax);
            }
        }
        Assert.True(top <= ribbonEdge + 0.5f, $"the rays reach {top - ribbonEdge:0} up over the ribbon");
    }

    [Theory]
    [MemberData(nameof(Animals))]
    public void No_control_of_the_animal_scene_covers_a_dish_or_the_basket(string animal)
    {
        using var scene = new AnimalSceneRun(animal);
        scene.PastStartUp();
        Camera camera = Camera.Main(scene.Engine)!;

        // Every button in sight with whatever it carries (its caption on its pill).
        RectF[] controls = [.. scene.Engine.AllObjects(activeOnly: true)
            .Where(o => o.GetComponent<Button>() is not null && o.Transform is RectTransform && CanvasGroup.EffectiveAlpha(o) > 0.5f && ((RectTransform)o.Transform).Rect.Width < 1000f)
            .SelectMany(o => Descendants(o.Transform).Prepend(o.Transform))
            .Where(t => t is RectTransform && (t.GameObject.GetComponent<Image>() is not null || t.GameObject.GetComponent<Text>() is { Value.Length: > 0 }))
            .Select(t => HubSession.OnStage(t.GameObject))];
        var covered = new List<string>();
        for (int n = 0; n < AnimalTemplates.DishCount; n++)
        {
            BoxCollider2D box = scene.Dish(n).GetComponent<BoxCollider2D>()!;
            Vector3 at = box.Transform.Position + new Vector3(box.Offset, 0f);
            Vector2 low = camera.WorldToStage(at - new Vector3(box.Size / 2f, 0f));
            Vector2 high = camera.WorldToStage(at + new Vector3(box.Size / 2f, 0f));
            var dish = new RectF(low.X, low.Y, high.X - low.X, high.Y - low.Y);
            covered.AddRange(controls.Where(c => HubSession.Overlap(c, dish)).Select(c => $"dish {n} ({dish}) under {c}"));
        }
        // Where a treat bought in the kitchen waits (shown only then).
        RectF basket = HubSession.OnStage(scene.Engine.AllObjects(activeOnly: false).First(o => o.Name == "BasketFood"));
        covered.AddRange(controls.Where(c => HubSession.Overlap(c, basket)).Select(c => $"the basket ({basket}) under {c}"));
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    public static TheoryData<string> Animals => new(AnimalIds.MenuOrder);

    /// <summary>
    /// What a panel draws below its ribbon: pictures and words, not its title, its close button, clear
    /// tap catchers, the soft lights behind a picture (whose rectangles reach far beyond what they light)
    /// or what a mask clips (the wheel's strip of prizes: only its window shows).
    /// </summary>
    private static IEnumerable<Transform> Parts(Transform frame) =>
        frame.Children.Where(c => c.GameObject.Name is not ("Title" or "Close" or "Glow" or "Sparkle")).SelectMany(c => Unmasked(c).Prepend(c)).Where(t =>
            t.GameObject.GetComponent<Text>() is { Value.Length: > 0 }
            || t.GameObject.GetComponent<Image>() is Image image && (image.Sprite is not null || image.Color.A > 0.01f));

    private static IEnumerable<Transform> Descendants(Transform t) => t.Children.SelectMany(c => Descendants(c).Prepend(c));

    private static IEnumerable<Transform> Unmasked(Transform t) =>
        t.GameObject.GetComponent<RectMask>() is not null ? [] : t.Children.SelectMany(c => Unmasked(c).Prepend(c));

    /// <summary>A part's rectangle in its panel's own units, whatever the panel's scale as it opens.</summary>
    private static RectF In(Transform part, Matrix4x4 toFrame)
    {
        RectF r = ((RectTransform)part).Rect;
        Matrix4x4 m = part.LocalToWorld * toFrame;
        Vector3 a = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        Vector3 b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
