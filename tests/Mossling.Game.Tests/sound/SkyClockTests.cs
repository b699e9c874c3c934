/*
 * Sets the device clock to chosen times and checks what the animal scene makes of them: the period
 * of the day, the sky and cloud art, and the text of the small clock. A test changes run.Clock.Now
 * and then steps the host, since the scene reacts only when frames run. Period changes are counted
 * from log lines, and how far a look has eased in is read from a sprite's alpha. The last two
 * tests leave the hour alone and follow the drifting cloud layers round the stage.
 */
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game.Tests.scenes;

namespace Mossling.Game.Tests.sound;

/// <summary>The animal scene's sky and small clock, played on the headless host with the device clock set by hand.</summary>
public class SkyClockTests
{
    /// <summary>
    /// A fixed date keeps the tests independent of the machine's own clock.
    /// </summary>
    private static readonly DateTime Today = new(2026, 3, 14);

    /// <summary>
    /// The day offset lets a test cross midnight: At(0, 0, day: 1) is one minute after At(23, 59).
    /// </summary>
    private static DateTime At(int hour, int minute, int day = 0) => Today.AddDays(day).AddHours(hour).AddMinutes(minute);

    /// <summary>
    /// Counts over the whole run and is never reset, so expected numbers grow as periods come round
    /// again.
    /// </summary>
    private static int Said(AnimalSceneRun run, string line) => run.Engine.Log.Count(line);

    private static TimeControl Sky(AnimalSceneRun run) => run.Engine.FindObjectOfType<TimeControl>()!;

    /// <summary>
    /// Looks at the first cloud alone, as a sample of the art the layers were given.
    /// </summary>
    private static string CloudArt(AnimalSceneRun run) => Sky(run).cloudsSprites[0].Sprite!.Key;

    private static float Alpha(AnimalSceneRun run, string name) => run.Engine.Find(name)!.GetComponent<SpriteRenderer>()!.Color.A;

    [Fact]
    public void Each_period_is_applied_once_when_its_hour_begins()
    {
        using var run = new AnimalSceneRun(now: At(5, 59));
        // A minute before six the scene is still in the night it opened with, so Night has been
        // logged once and Day not at all.
        run.Game.Advance(0.5f);
        Assert.Equal((1, 0), (Said(run, "Night"), Said(run, "Day")));
        Assert.True(Sky(run).NightComprobator);
        Assert.Equal("Art/Scene/cloud-0-night", CloudArt(run));

        run.Clock.Now = At(6, 0);
        run.Game.Advance(1f);
        Assert.Equal((1, 1), (Said(run, "Night"), Said(run, "Day")));
        Assert.Equal((true, false, false), (Sky(run).DayComprobator, Sky(run).SunsetComprobator, Sky(run).NightComprobator));
        // PresentTime holds the whole hour without the minutes: 6 here, and 5 for 5:59 at the end
        // of the test.
        Assert.Equal(6f, Sky(run).PresentTime);
        Assert.Equal("Art/Scene/cloud-0-day", CloudArt(run));

        // One minute before the boundary nothing may change; the next step to 18:00 is what brings
        // the sunset.
        run.Clock.Now = At(17, 59);
        run.Game.Advance(1f);
        Assert.Equal((1, 0), (Said(run, "Day"), Said(run, "Sunset")));

        run.Clock.Now = At(18, 0);
        run.Game.Advance(1f);
        Assert.Equal((1, 1), (Said(run, "Day"), Said(run, "Sunset")));
        Assert.Equal("Art/Scene/cloud-0-sunset", CloudArt(run));
        // The wash eases in over a few seconds, then holds.
        run.Game.Advance(SkyLookSeconds);
        Assert.Equal((1f, 0f), (Alpha(run, "SunsetSky"), Alpha(run, "NightSky")));

        run.Clock.Now = At(20, 0);
        run.Game.Advance(1f + SkyLookSeconds);
        // This is the second Night of the run, the first being the one the scene opened in at
        // 5:59.
        Assert.Equal((1, 2), (Said(run, "Sunset"), Said(run, "Night")));
        Assert.Equal((false, false, true), (Sky(run).DayComprobator, Sky(run).SunsetComprobator, Sky(run).NightComprobator));
        Assert.Equal((0f, 1f, 1f), (Alpha(run, "SunsetSky"), Alpha(run, "NightSky"), Alpha(run, "Stars")));

        // Midnight is still the same night.
        run.Clock.Now = At(23, 59);
        run.Game.Advance(1f);
        run.Clock.Now = At(0, 0, day: 1);
        run.Game.Advance(1f);
        run.Clock.Now = At(5, 59, day: 1);
        run.Game.Advance(1f);
        // The counts have not moved since 20:00, so neither the new date nor the hour falling from
        // 23 to 0 applied the night again.
        Assert.Equal((2, 1), (Said(run, "Night"), Said(run, "Day")));
        Assert.Equal(5f, Sky(run).PresentTime);
    }

    /// <summary>
    /// Half a second more than the ease itself, so alphas can be compared with exactly 0 and 1.
    /// </summary>
    private const float SkyLookSeconds = Mossling.Content.Building.SkyLook.Seconds + 0.5f;

    /// <summary>
    /// One hour from inside each period, well away from the boundaries at 6, 18 and 20.
    /// </summary>
    [Theory]
    [InlineData(3, "Night")]
    [InlineData(12, "Day")]
    [InlineData(19, "Sunset")]
    public void A_scene_opened_within_a_period_shows_it_on_its_first_frame(int hour, string period)
    {
        using var run = new AnimalSceneRun(now: At(hour, 0));
        Assert.Equal(1, Said(run, period));
        // Half a second is shorter than the ease of a later change, so a full alpha here means the
        // look was set directly.
        run.Game.Advance(0.5f);
        // At once, not eased in from the day.
        Assert.Equal(period == "Night" ? 1f : 0f, Alpha(run, "NightSky"));
        Assert.Equal(period == "Sunset" ? 1f : 0f, Alpha(run, "SunsetSky"));
        // The sum rules out a scene that first applies one period and then corrects itself to
        // another.
        Assert.Equal(1, Said(run, "Night") + Said(run, "Day") + Said(run, "Sunset"));
    }

    /// <summary>
    /// Feeds the theory below one case for each animal in the menu's order, so an animal added
    /// there is tested as well.
    /// </summary>
    public static TheoryData<string> Animals => new(AnimalIds.MenuOrder);

    [Theory]
    [MemberData(nameof(Animals))]
    public void Each_animal_has_the_sky_of_the_hour_in_the_shared_scene_and_in_its_own(string animal)
    {
        using var run = new AnimalSceneRun(animal, now: At(3, 0));
        Assert.Equal(1, Said(run, "Night"));
        Assert.Equal("3 : 00 AM", run.Engine.FindObjectOfType<Hour>()!.Timetext!.Value);

        // The clock moves on before the load, so the animal's own scene has to open in the sunset
        // rather than inherit the night.
        run.Clock.Now = At(18, 30);
        run.Engine.Scenes.LoadScene(animal);
        run.Game.RunUntilScene(animal);
        run.Game.Advance(0.5f);
        Assert.Equal((1, 1f), (Said(run, "Sunset"), Alpha(run, "SunsetSky")));
        Assert.Equal("6 : 30 PM", run.Engine.FindObjectOfType<Hour>()!.Timetext!.Value);
    }

    /// <summary>
    /// Hours past twelve lose twelve and show PM, so 15:07 reads 3 : 07 PM, while the minutes keep
    /// their zero.
    /// </summary>
    [Fact]
    public void The_clock_reads_the_hour_in_twelves_without_a_leading_zero_and_the_minutes_in_two_digits()
    {
        (int Hour, int Minute, string Shown)[] table =
        [
            (15, 7, "3 : 07 PM"),
            (9, 30, "9 : 30 AM"),
            (9, 5, "9 : 05 AM"),
            (12, 45, "12 : 45 AM"),
            (0, 5, "0 : 05 AM"),
            (23, 59, "11 : 59 PM"),
            (13, 0, "1 : 00 PM"),
        ];
        using var run = new AnimalSceneRun(now: At(8, 0));
        Text clock = run.Engine.FindObjectOfType<Hour>()!.Timetext!;
        Assert.Equal("8 : 00 AM", clock.Value);
        foreach ((int hour, int minute, string shown) in table)
        {
            // The rows are not in time order and each gets a single frame, so the text must be
            // worked out afresh from the clock, backwards as well as forwards.
            run.Clock.Now = At(hour, minute);
            run.Game.Host.Frame();
            Assert.Equal(shown, clock.Value);
        }
    }

    [Fact]
    public void A_cloud_layer_that_reaches_the_far_edge_starts_over_from_the_near_side()
    {
        using var run = new AnimalSceneRun(now: At(10, 0));
        TimeControl sky = Sky(run);
        Transform layer = sky.clouds0!;

        // The plain case, with the layer's own numbers.
        (sky.speed, sky.wrapX, sky.restart) = (2f, 40f, new Vector3(-40f, 0f, -10f));
        layer.LocalPosition = new Vector3(39.9f, 0f, 0f);
        // 39.9 + 2 x 0.1 = 40.1, just past the wrap at 40, so this frame sends the layer to the
        // restart point.
        run.Game.Host.Frame(0.1f);
        // The whole restart vector is taken, its depth of -10 included, and the overshoot of 0.1
        // is not carried over.
        Assert.Equal(new Vector3(-40f, 0f, -10f), layer.Position);
        run.Game.Host.Frame(0.5f);
        // Half a second at speed 2 moves the layer one unit, from -40 to -39.
        Assert.Equal(-39f, layer.Position.X, 3);
    }

    [Fact]
    public void On_the_stage_a_cloud_layer_starts_over_only_while_wholly_out_of_sight()
    {
        // The stage reaches this far to either side of the centre, in world units.
        const float HalfStage = 5.4f;
        using var run = new AnimalSceneRun(now: At(10, 0));
        Transform layer = Sky(run).clouds1!;
        (float Left, float Right) before = Extent(layer);
        int wraps = 0;
        // Half an hour of drifting: the layer goes round more than once.
        for (int second = 0; second < 1800; second++)
        {
            // Each frame lasts a full second, so between two looks the layer drifts by one
            // second's worth of CloudSpeed.
            run.Game.Host.Frame(1f);
            (float Left, float Right) now = Extent(layer);
            // The clouds drift to the right, so a left edge that has gone down can only mean a
            // restart.
            if (now.Left < before.Left)
            {
                wraps++;
                // The edge was last seen one step before the restart, so it may still be up to
                // CloudSpeed short of the stage's right side.
                Assert.True(before.Left >= HalfStage - Mossling.Content.Building.SkyKit.CloudSpeed, $"left the stage from {before.Left}");
                Assert.True(now.Right <= -HalfStage, $"came back at {now.Right}");
            }
            before = now;
        }
        // The checks on leaving and coming back run only on a restart; this makes sure they ran at
        // least twice.
        Assert.True(wraps > 1);
    }

    /// <summary>The layer's clouds from the left edge of the leftmost to the right edge of the rightmost, in world units.</summary>
    private static (float Left, float Right) Extent(Transform layer)
    {
        (float left, float right) = (float.MaxValue, float.MinValue);
        // Starting from the extreme values lets the first cloud set both edges. A cloud 2 units
        // wide at scale 1.5 reaches 1.5 to each side of its centre.
        foreach (SpriteRenderer cloud in layer.GameObject.GetComponentsInChildren<SpriteRenderer>())
        {
            float half = cloud.Size.X * cloud.Transform.LocalScale.X / 2f;
            left = MathF.Min(left, cloud.Transform.Position.X - half);
            right = MathF.Max(right, cloud.Transform.Position.X + half);
        }
        return (left, right);
    }
}
