/*
 * Exercises three effects of the running game through pointer input and single frames: bubbles
 * fired from a wand at the sky, a white flash, and a button that shrinks while pressed. The bubble
 * and button tests begin with InTheGame, which enters the sheep game, and turn world points into
 * pointer positions. The flash test builds its own GameHost and starts the flash through
 * FlashCaller, so that the call comes from a component's Update as it would in play. Frame counts
 * matter throughout, so waits and single frames are not interchangeable.
 */
using System.Collections;
using System.Numerics;
using Mossling.Content.Scenes.Animals;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game.Tests.scenes;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.sound;

/// <summary>Starts the flash from inside a frame, as a control or the share flow does, and notes what each frame shows.</summary>
internal sealed class FlashCaller : Component
{
    /// <summary>
    /// While this is null Update does nothing and Now stays set.
    /// </summary>
    public FlashEffect? Flash;
    /// <summary>
    /// Chooses the way in: true waits on the flash in a coroutine, false just calls MakeFlash.
    /// </summary>
    public bool Waiting;
    public bool Now;
    /// <summary>
    /// Stays at -1 until the waiting coroutine goes on, so -1 also proves that nothing waited.
    /// </summary>
    public int WaitedFrame = -1;

    protected override void Update()
    {
        if (!Now || Flash is null)
        {
            return;
        }
        // Cleared before the flash starts, so one request gives one flash however many frames
        // follow.
        Now = false;
        if (Waiting)
        {
            StartCoroutine(WaitForFlash());
        }
        else
        {
            Flash.MakeFlash();
        }
    }

    private IEnumerator WaitForFlash()
    {
        // Yielding the flash's own coroutine holds this one until that has ended; the frame noted
        // next is the first one after it.
        yield return Flash!.MakeFlashCo();
        WaitedFrame = Time.FrameCount;
    }
}

/// <summary>The bubble wand in the sheep game's sky, the white flash and the jump button's pointer relay, played through the real animal scene.</summary>
public class SceneEffectTests
{
    /// <summary>
    /// Hands back a run already inside the sheep game. The caller owns it and must dispose it.
    /// </summary>
    private static AnimalSceneRun InTheGame()
    {
        var run = new AnimalSceneRun();
        run.Game.Advance(1f);
        Assert.True(run.Game.Host.Click("SheepButton"));
        // In, and the fade cleared.
        run.Game.Advance(3f);
        return run;
    }

    private static BubblesControlador Toy(AnimalSceneRun run) => run.Engine.FindObjectOfType<BubblesControlador>()!;

    private static int Bubbles(AnimalSceneRun run) => run.Engine.FindObjectsOfType<BubbleDrift>().Count;

    /// <summary>
    /// Turns a world point on the plane z = 0 into the stage position that the pointer calls take.
    /// </summary>
    private static Vector2 Sky(AnimalSceneRun run, float x, float y) => run.StageOf(new Vector3(x, y, 0f));

    [Fact]
    public void A_finger_held_on_the_sky_aims_every_frame_and_fires_nothing_until_it_lifts_then_one_bubble_flies_there()
    {
        using AnimalSceneRun run = InTheGame();
        BubblesControlador toy = Toy(run);
        LineRenderer line = toy.linea!;

        run.Press(Sky(run, 2f, 4f));
        // The finger goes from x = 2.0 to x = 2.9 in ten steps, and the last point, (2.9, 4), is
        // the one the bubble's flight is measured against below.
        for (int i = 0; i < 10; i++)
        {
            run.Engine.Input.MovePointer(Sky(run, 2f + 0.1f * i, 4f));
            run.Game.Host.Frame();
            // The line follows the finger from the wand, frame by frame.
            Assert.Equal(new Vector3(SheepMeadow.WandRing, 0f), line.GetPosition(0));
            Assert.Equal(2f + 0.1f * i, line.GetPosition(1).X, 2);
        }
        Assert.Equal(0, Bubbles(run));
        // Ten frames of aiming log the hit just once, so the message belongs to the start of an
        // aim and not to each frame of it.
        Assert.Equal(1, run.Engine.Log.Lines.Count(l => l.EndsWith("Impacto", StringComparison.Ordinal)));

        run.Release();
        Assert.Equal(1, Bubbles(run));
        Assert.False(line.HasLength);
        // A second later the count is still one: the lift fires once, and the bubble has not yet
        // faded.
        run.Game.Advance(1f);
        Assert.Equal(1, Bubbles(run));
        // Off towards the point aimed at: up and to the right of the wand.
        Vector3 bubble = run.Engine.FindObjectOfType<BubbleDrift>()!.Transform.Position;
        Vector2 aimed = new Vector2(2.9f, 4f) - SheepMeadow.WandRing;
        Vector2 flown = new Vector2(bubble.X, bubble.Y) - SheepMeadow.WandRing;
        // The distance is checked first because a direction taken from a bubble still at the wand
        // would mean little.
        Assert.True(flown.Length() > 2f);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.98
        // allows about 11 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(flown), Vector2.Normalize(aimed)) > 0.98f);
        // It fades away by itself.
        run.Game.Advance(6f);
        Assert.Equal(0, Bubbles(run));
    }

    [Fact]
    public void A_finger_dragged_off_the_sky_fires_on_its_first_frame_off_and_a_new_aim_is_needed_for_the_next()
    {
        using AnimalSceneRun run = InTheGame();
        run.Press(Sky(run, -1f, 3f));
        run.Game.Advance(0.2f);
        Assert.Equal(0, Bubbles(run));

        // Down into the meadow, still held.
        run.Engine.Input.MovePointer(Sky(run, -1f, -5f));
        run.Game.Host.Frame();
        Assert.Equal(1, Bubbles(run));
        run.Game.Advance(0.5f);
        // Lifting the finger after the shot must not fire again, as leaving the sky has already
        // ended the aim.
        run.Release();
        Assert.Equal(1, Bubbles(run));
        Assert.False(Toy(run).toque);
    }

    /// <summary>
    /// Depth 0 puts the sky exactly 10 units from the camera, which still counts as in reach; depth
    /// 0.5 makes it 10.5, which does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void Only_a_sky_within_ten_units_of_the_camera_is_aimed_at(float depth, bool aims)
    {
        using AnimalSceneRun run = InTheGame();
        // The camera stands 10 units before the picture; the sky moved deeper lies beyond the reach.
        Transform sky = run.Engine.Find("BubbleSky")!.Transform;
        // Only Z changes, so the sky still lies under the same pointer position and distance alone
        // decides.
        sky.LocalPosition = sky.LocalPosition with { Z = depth };

        run.Press(Sky(run, 0f, 5f));
        run.Game.Advance(0.2f);
        Assert.Equal(aims, Toy(run).linea!.HasLength);
        run.Release();
        // Without an aim the lift has nothing to fire, so the sky out of reach yields no bubble.
        Assert.Equal(aims ? 1 : 0, Bubbles(run));
    }

    [Theory]
    [InlineData("AnimalScene", false)]
    [InlineData("AnimalScene", true)]
    [InlineData("Selection", true)]
    public void The_flash_shows_for_two_frames_and_one_waiting_on_it_goes_on_after_it_is_gone(string scene, bool waiting)
    {
        using var game = new GameHost(engine =>
        {
            // The saved animal and the closed tips are set before any scene is loaded, so the
            // scene opens with them in place.
            engine.Prefs.SetString(PrefKeys.LoadedAnimal, "Panda");
            GameHost.TipsClosed(engine.Prefs);
        }, start: false);
        game.Engine.Scenes.LoadScene(scene);
        game.RunUntilScene(scene);
        game.Advance(1f);
        FlashEffect flash = FlashEffect.instance!;
        Image white = flash.spriteIMG!;
        Assert.False(white.Enabled);
        var caller = new GameObject("Shutter").AddComponent(new FlashCaller { Flash = flash, Waiting = waiting });
        // One frame with Now still false lets the caller join the scene before the frames are
        // counted.
        game.Host.Frame();

        caller.Now = true;
        var shown = new List<bool>();
        // The number of the first frame in the loop below, the one whose Update sees Now.
        int start = game.Engine.Time.FrameCount + 1;
        for (int i = 0; i < 4; i++)
        {
            game.Host.Frame();
            shown.Add(white.Enabled);
        }

        // If start is 100, the flash shows in frames 100 and 101 and is gone in 102, the same
        // frame in which the waiting coroutine goes on.
        Assert.Equal([true, true, false, false], shown);
        Assert.Equal(1, game.Engine.Log.Lines.Count(l => l.EndsWith("FLASHING SOUND", StringComparison.Ordinal)));
        Assert.Equal(waiting ? start + 2 : -1, caller.WaitedFrame);
    }

    [Fact]
    public void The_jump_buttons_relay_holds_its_flag_while_pressed_and_pops_on_the_click()
    {
        using AnimalSceneRun run = InTheGame();
        EventAnim relay = run.Engine.Find("JumpButton")!.GetComponent<EventAnim>()!;
        Transform face = run.Engine.Find("JumpButton")!.Transform.Find("Face")!;

        run.Press(run.StageOf("JumpButton"));
        // Long enough for the face to shrink below 0.95 while the button is held.
        run.Game.Advance(0.3f);
        Assert.True(relay.anim!.GetBool(EventAnim.ClickingFlag));
        Assert.True(face.LocalScale.X < 0.95f);

        run.Release();
        Assert.False(relay.anim.GetBool(EventAnim.ClickingFlag));
        // The pop is brief: 0.12 s after the lift the face is larger than its normal size, and
        // half a second later it is back at 1 to two decimals.
        run.Game.Advance(0.12f);
        Assert.True(face.LocalScale.X > 1f);
        run.Game.Advance(0.5f);
        Assert.Equal(1f, face.LocalScale.X, 2);
    }
}
