/*
 * Follows the review prompt from the settings' rate button, through the parental gate, to its
 * stars and its closing. AskFromSettings only gets as far as the open gate; a test then answers
 * it, which opens the prompt, or cancels it. The prompt is reached through the static Wisp.RateMe,
 * and the engine's log shows how often it was called up. Each test checks both the prompt's own
 * state and what is on screen.
 */
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Platform;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;
using Tallowfen.CentrilizedManager;

namespace Mossling.Game.Tests.kit;

/// <summary>The review prompt, reached from the hub's settings through the grown-up's sum.</summary>
public sealed class ReviewPromptTests
{
    private const string CallPopupLine = "-- CallPopup --";

    private static HubSession OnMainScreen()
    {
        var hub = new HubSession(ParentalGateTests.Returning());
        hub.Go(7);
        return hub;
    }

    /// <summary>
    /// Ends with the gate open and the prompt still closed; the caller has to answer or cancel the
    /// gate next.
    /// </summary>
    private static void AskFromSettings(HubSession hub)
    {
        hub.Click("OnButton");
        hub.Click("RateButton");
    }

    /// <summary>
    /// Looked up afresh on each call, so after the hub reloads it gives whichever prompt the kit
    /// holds then. It throws if there is no kit or no prompt, so a missing prompt cannot pass for a
    /// closed one.
    /// </summary>
    private static ReviewPrompt Prompt(HubSession hub) => Wisp.RateMe?.Prompt ?? throw new InvalidOperationException("The kit knows no review prompt.");

    /// <summary>
    /// Counts matching log lines, which shows a call even if the prompt has closed again since.
    /// </summary>
    private static int CallPopups(HubSession hub) => hub.Engine.Log.Lines.Count(l => l.Contains(CallPopupLine, StringComparison.Ordinal));

    private static string Answer(HubSession hub) => hub.Object("Answer").GetComponent<Text>()!.Value;

    /// <summary>
    /// Lit and unlit stars are told apart only by comparing sprites with one another, so no sprite
    /// name is fixed here.
    /// </summary>
    private static Sprite? StarLook(HubSession hub, int star) => hub.Object("RateStar" + star).GetComponent<Image>()!.Sprite;

    [Fact]
    public void The_settings_row_asks_the_gate_and_only_then_the_prompt_shows_and_thanks_for_the_stars()
    {
        using var hub = OnMainScreen();
        AskFromSettings(hub);

        Assert.True(hub.Manager.Gate!.IsOpen);
        Assert.False(Prompt(hub).IsOpen);
        Assert.Equal(0, CallPopups(hub));

        ParentalGateTests.Answer(hub);

        ReviewPrompt prompt = Prompt(hub);
        Assert.True(prompt.IsOpen);
        // IsOpen is the prompt's own flag and Look is what the player sees; both must agree.
        Assert.True(HubSession.IsOpen(prompt.Look));
        Assert.Equal(1, CallPopups(hub));
        Assert.Equal("Tap a star", Answer(hub));
        // The done button stays hidden until a star is chosen.
        Assert.False(hub.Object("RateDone").ActiveSelf);

        hub.Click("RateStar4");
        Assert.Equal(4, prompt.Stars);
        // Lit up to the one tapped.
        Assert.All(Enumerable.Range(1, 4), n => Assert.Equal(StarLook(hub, 1), StarLook(hub, n)));
        // With star 4 tapped, stars 1 to 4 share one sprite and star 5 has another. Without this
        // line, five identical stars would pass.
        Assert.NotEqual(StarLook(hub, 1), StarLook(hub, 5));
        Assert.Equal(ReviewPromptCard.Thanks, Answer(hub));
        Assert.True(hub.Object("RateDone").ActiveInHierarchy);
        // A choice can still be lowered after the thanks: 4 becomes 2.
        hub.Click("RateStar2");
        Assert.Equal(2, prompt.Stars);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("back key")]
    public void A_cancelled_gate_shows_no_prompt(string how)
    {
        using var hub = OnMainScreen();
        AskFromSettings(hub);
        if (how == "cancel")
        {
            hub.Click("GateCancel");
        }
        else
        {
            hub.PressBack();
        }
        // Gives the gate time to close, and a prompt that wrongly follows a cancel time to appear.
        hub.Game.Advance(1f);

        Assert.False(hub.Manager.Gate!.IsOpen);
        Assert.False(Prompt(hub).IsOpen);
        Assert.False(HubSession.IsOpen(Prompt(hub).Look));
        Assert.Equal(0, CallPopups(hub));
    }

    [Theory]
    [InlineData("OK after a star")]
    [InlineData("close button")]
    [InlineData("back key")]
    public void The_prompt_closes_and_leaves_everything_as_it_was(string how)
    {
        using var hub = OnMainScreen();
        // Taken before the settings are touched, so the whole visit is covered by the comparison
        // below.
        string saved = hub.Engine.Prefs.GetString(PrefKeys.Save);
        AskFromSettings(hub);
        ParentalGateTests.Answer(hub);
        ReviewPrompt prompt = Prompt(hub);
        switch (how)
        {
            case "OK after a star":
                hub.Click("RateStar5");
                hub.Click("RateDone");
                break;
            case "close button":
                // The name Close alone does not say which panel it belongs to, so the button is
                // picked by having the prompt's look as its grandparent. Single fails the test if
                // none or several match.
                GameObject close = hub.Engine.AllObjects(activeOnly: true).Single(o => o.Name == "Close" && o.Transform.Parent?.Parent == prompt.Look!.Transform);
                // Tapped by its place on the stage, because a click by name could not say which
                // Close is meant.
                hub.Game.Host.TapAt(HubSession.OnStage(close).Center);
                break;
            default:
                hub.PressBack();
                break;
        }
        hub.Game.Advance(1f);

        Assert.False(prompt.IsOpen);
        Assert.False(HubSession.IsOpen(prompt.Look));
        Assert.Equal("Selection", hub.Game.ActiveScene);
        Assert.Equal(saved, hub.Engine.Prefs.GetString(PrefKeys.Save));
        // No address is opened by any way of closing, not even by OK after five stars.
        Assert.Empty(((RecordingPlatformServices)hub.Engine.Application.Platform).OpenedUrls);
        // Still the one call from the opening; closing must not log another.
        Assert.Equal(1, CallPopups(hub));

        // Asked again, it opens afresh with no star lit.
        AskFromSettings(hub);
        ParentalGateTests.Answer(hub);
        Assert.True(prompt.IsOpen);
        // The same prompt object is reused, so the five stars of the first case have to be cleared
        // on opening.
        Assert.Equal(0, prompt.Stars);
        Assert.Equal("Tap a star", Answer(hub));
    }

    [Fact]
    public void After_the_hub_is_opened_again_its_new_prompt_is_the_one_shown()
    {
        using var hub = OnMainScreen();
        // Builds the hub anew, after which the static kit must lead to the new prompt and not the
        // earlier one.
        hub.Reload();
        hub.Go(7);

        AskFromSettings(hub);
        ParentalGateTests.Answer(hub);

        Assert.True(Prompt(hub).IsOpen);
        Assert.Equal(1, CallPopups(hub));
    }
}
