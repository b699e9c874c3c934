using System.Numerics;
using Mossling.Content.Scenes;
using Mossling.Content.Scenes.Animals;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Input;
using Mossling.Engine.UI;
using Mossling.Game.Tests.scenes;

namespace Mossling.Game.Tests.minigame;

/// <summary>The sheep game played in the real animal scene: in through its button, the sheep's run and leaps, the count, the greetings, and out again.</summary>
public class SheepGameTests
{
    /// <summary>The animal scene with the game opened through its button, up to the moment its root shows.</summary>
    private static AnimalSceneRun InTheGame(string animal = "Panda")
    {
        var run = new AnimalSceneRun(animal);
        run.Game.Advance(1f);
        Assert.True(run.Game.Host.Click("SheepButton"));
        Assert.True(run.Game.Host.RunUntil(() => run.Manager.uIAnimal!.miniGame!.ActiveSelf, 1.5f));
        return run;
    }

    private static SheepController Sheep(AnimalSceneRun run) => run.Engine.FindObjectOfType<SheepController>()!;

    private static MiniGameController Panel(AnimalSceneRun run) => run.Engine.FindObjectOfType<MiniGameController>()!;

    private static void TapJumpPad(AnimalSceneRun run) => run.Game.Host.TapAt(run.StageOf("JumpPad") + new Vector2(0, -150));

    /// <summary>Plays frames until the sheep's drawn place passes <paramref name="x"/> going right.</summary>
    private static void RunTo(AnimalSceneRun run, float x) =>
        Assert.True(run.Game.Host.RunUntil(() => Sheep(run).Transform.Position.X >= x, 8f), "The sheep never got there.");

    /// <summary>The highest the sheep's feet rise over the next <paramref name="seconds"/>, over the path.</summary>
    private static float HighestOver(AnimalSceneRun run, float seconds)
    {
        float top = 0f;
        for (float t = 0f; t < seconds; t += run.Game.Host.FrameSeconds)
        {
            run.Game.Host.Frame();
            top = MathF.Max(top, Sheep(run).sheep!.Position.Y - SheepMeadow.Start.Y);
        }
        return top;
    }

    [Fact]
    public void The_button_fades_into_the_game_over_the_hidden_scene_with_the_sleeping_animal_and_a_count_of_nought()
    {
        using AnimalSceneRun run = InTheGame("Zorro");
        MiniGameController panel = Panel(run);

        Assert.True(run.Engine.Find("MiniGamePanel")!.ActiveSelf);
        Assert.False(run.Manager.animalScene!.GameObject.ActiveSelf);
        Assert.False(run.Engine.Find("SheepButton") is { ActiveSelf: true });
        Assert.True(GameManager.Instance!.inMiniGame);
        // Watched as it runs by itself, so the window draws it at its full rate.
        Assert.True(run.Engine.Screen.SmoothMotion);
        Assert.Equal("0", panel.jumpCounterText!.Value);
        run.Game.Advance(0.1f);
        Assert.Equal("Art/Animals/Zorro/animal-sleep", panel.animal!.Sprite!.Key);
        // The fade clears a second after the game shows.
        run.Game.Advance(1.5f);
        Assert.Equal(0f, ((FadeLook)run.Manager.uIAnimal!.fade!.Look!).Progress);
    }

    [Fact]
    public void A_leap_over_the_fence_counts_once_a_run_past_it_counts_nothing_and_the_sheep_comes_round_again()
    {
        using AnimalSceneRun run = InTheGame();
        MiniGameController panel = Panel(run);
        SheepController sheep = Sheep(run);

        RunTo(run, SheepMeadow.FenceX - 1.1f);
        TapJumpPad(run);
        run.Game.Advance(1.2f);
        // Many physics steps inside the zone over the fence, one count.
        Assert.Equal((1, "1"), (panel.jumpCounter, panel.jumpCounterText!.Value));
        Assert.True(sheep.isGround);

        // Past the right-hand zone it runs on for a second, then starts again at the left.
        RunTo(run, SheepMeadow.RightZoneX - 0.9f);
        run.Game.Advance(0.9f);
        // Out of sight past the right edge (the stage is 5.4 units either side).
        Assert.True(sheep.Transform.Position.X > 5.4f + 0.9f);
        run.Game.Advance(0.2f);
        Assert.True(sheep.Transform.Position.X < SheepMeadow.Start.X + 0.5f);

        // Running under the zone, past the fence, counts nothing.
        RunTo(run, SheepMeadow.FenceX + 1.5f);
        Assert.Equal(1, panel.jumpCounter);
        // A leap far from the fence counts nothing either.
        TapJumpPad(run);
        run.Game.Advance(1.2f);
        Assert.Equal(1, panel.jumpCounter);

        // Round again, and over the fence with the jump button this time.
        Assert.True(run.Game.Host.RunUntil(() => sheep.Transform.Position.X < 0f, 8f));
        RunTo(run, SheepMeadow.FenceX - 1.1f);
        Assert.True(run.Game.Host.Click("JumpButton"));
        run.Game.Advance(1.2f);
        Assert.Equal((2, "2"), (panel.jumpCounter, panel.jumpCounterText!.Value));
    }

    [Fact]
    public void Presses_while_in_the_air_or_twice_in_one_frame_make_one_leap_and_a_leap_before_the_run_starts_still_rises()
    {
        using AnimalSceneRun run = InTheGame();
        SheepController sheep = Sheep(run);
        run.Game.Advance(0.3f);
        Assert.False(sheep.startGame);

        // Standing at the start, before the run (and behind the fade, so by the key): it leaps straight up.
        run.Engine.Input.QueueKeyDown(Key.Space);
        run.Game.Advance(0.35f);
        Assert.False(sheep.startGame);
        Assert.Equal(SheepMeadow.Start.X, sheep.Transform.Position.X, 2);
        Assert.True(sheep.sheep!.Position.Y - SheepMeadow.Start.Y > 1.2f);
        run.Game.Advance(1.5f);

        TapJumpPad(run);
        float single = HighestOver(run, 1.2f);
        Assert.InRange(single, 1.5f, 2.2f);

        // A second press half-way up does nothing.
        run.Game.Advance(0.5f);
        TapJumpPad(run);
        run.Game.Advance(0.2f);
        TapJumpPad(run);
        Assert.Equal(single, HighestOver(run, 1.2f), 1);

        // Two taps that land in the same frame, before the next physics step.
        Vector2 pad = run.StageOf("JumpPad");
        run.Engine.Input.Tap(pad);
        run.Engine.Input.Tap(pad + new Vector2(30, 0));
        Assert.Equal(single, HighestOver(run, 1.2f), 1);
    }

    [Fact]
    public void The_sheep_is_drawn_moving_evenly_at_a_fast_monitors_rate()
    {
        using AnimalSceneRun run = InTheGame();
        run.Game.Host.FrameSeconds = 1f / 144f;
        RunTo(run, -3f);
        Transform sheep = Sheep(run).Transform;
        float last = sheep.Position.X;
        for (int i = 0; i < 100; i++)
        {
            run.Game.Host.Frame();
            Assert.Equal(SheepMeadow.SheepSpeed / 144f, sheep.Position.X - last, 3);
            last = sheep.Position.X;
        }
    }

    [Fact]
    public void The_greeting_waits_five_seconds_then_fades_through_hello_good_bye_good_night_and_hello_again()
    {
        using AnimalSceneRun run = InTheGame();
        Text greeting = Panel(run).messageText!;
        (float At, string Text)[] expected =
        [
            (4.8f, SheepMeadow.FirstLine),
            (6.3f, "Hello"),
            (12.9f, "Good bye"),
            (19.6f, "Good Night"),
            (26.3f, "Hello"),
        ];
        float now = 0f;
        foreach ((float at, string text) in expected)
        {
            run.Game.Advance(at - now);
            now = at;
            Assert.Equal(text, greeting.Value);
        }
        // Half-way through a fade the text is half seen, and white.
        run.Game.Advance(5.8f);
        Assert.InRange(greeting.Color.A, 0.25f, 0.75f);
        Assert.Equal((1f, 1f, 1f), (greeting.Color.R, greeting.Color.G, greeting.Color.B));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_through_the_close_button_or_the_back_key_fades_out_and_opens_the_scene_afresh(bool backKey)
    {
        using AnimalSceneRun run = InTheGame();
        run.Game.Advance(2f);
        AnimalManager before = run.Manager;

        if (backKey)
        {
            run.Engine.Input.QueueKeyDown(Key.Escape);
            run.Game.Host.Frame();
        }
        else
        {
            Assert.True(run.Game.Host.Click("CloseMiniGame"));
        }
        run.Game.Advance(0.9f);
        Assert.Equal(1f, ((FadeLook)run.Manager.uIAnimal!.fade!.Look!).Progress);
        Assert.True(run.Game.Host.RunUntil(() => run.Engine.FindObjectOfType<AnimalManager>() is { } m && m != before, 1f));

        Assert.Equal(AnimalScene.Name, run.Game.ActiveScene);
        Assert.False(GameManager.Instance!.inMiniGame);
        Assert.False(run.Engine.Screen.SmoothMotion);
        Assert.False(run.Manager.uIAnimal!.miniGame!.ActiveSelf);
        Assert.False(run.Engine.Find("MiniGamePanel") is { ActiveSelf: true });
        Assert.True(run.Engine.Find("SheepButton")!.ActiveSelf);
        Assert.True(run.Engine.Find("HomeButton")!.ActiveSelf);
        run.Game.Advance(0.5f);
        Assert.True(run.Manager.animalScene!.GameObject.ActiveSelf);
    }
}
