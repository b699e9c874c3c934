/*
 * Presses the button that doubles today's gem and plays the ad SDK's part by firing its callbacks
 * by hand. Each session starts with 3 gems and yesterday's day recorded, so the popup is open. The
 * tests then look at the balance, the recorded day, the popup and the number of videos requested,
 * for videos that end well, end badly, aren't ready, or end after the hub was reloaded.
 */
using Mossling.Content.Kit;
using Mossling.Engine.UI;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.core;

/// <summary>Today's gem doubled by a video, pressed in the real hub with the recording SDK behind the ads.</summary>
public class DoubleDailyGemTests
{
    private static readonly DateTime March14 = new(2026, 3, 14, 20, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Day 13 against a clock on March 14 makes the gem due. The same SDK object is handed to the
    /// game and kept by the test, which fires callbacks on it and counts its calls.
    /// </summary>
    private static HubSession Due(RecordingAdSdk sdk) =>
        new(new SaveData { PrimeraVez = true, Regalo = true, Day = 13, Estrellas = 3 }, engine => KitObject.UseSdk(engine, () => sdk), now: March14);

    [Theory]
    // Played to the end: paid once whichever order the two reports come in.
    [InlineData("rewarded closed", 5)]
    [InlineData("closed rewarded", 5)]
    // Closed early, or the video failed: nothing paid, and today's gem is still offered.
    [InlineData("closed", 3)]
    [InlineData("opened started closed", 3)]
    [InlineData("failed", 3)]
    public void The_double_button_pays_two_gems_only_for_a_video_watched_to_the_end(string callbacks, int gems)
    {
        var sdk = new RecordingAdSdk { IsRewardedVideoAvailable = true };
        using HubSession hub = Due(sdk);

        hub.Click("DoubleGem");
        Assert.Equal(1, sdk.Count("ShowRewardedVideo"));
        // The words are fired one by one in the order written, so "closed rewarded" covers a
        // reward that is reported only after the video has closed.
        foreach (string callback in callbacks.Split(' '))
        {
            sdk.Fire(callback);
        }
        hub.Game.Advance(0.35f);

        bool paid = gems > 3;
        // The balance goes from 3 to 5 when paid and stays at 3 otherwise, but the recorded day
        // remains 13 in both cases: the doubled gem doesn't use up the day.
        Assert.Equal((gems, 13), (hub.Stored.Estrellas, hub.Stored.Day));
        Assert.Equal(gems.ToString(), hub.Manager.EstrellasText!.Value);
        Assert.Equal(!paid, hub.Manager.StarDayAnim!.GetBool("Activo"));

        if (paid)
        {
            // The day was not recorded: the next visit today offers the single gem again.
            hub.Reload();
            Assert.True(HubSession.IsOpen(hub.Manager.StarDayAnim));
        }
        // The single gem is on offer on both paths: after the reload when paid (5 + 1 = 6), or in
        // the popup that never closed (3 + 1 = 4). Only this claim records day 14.
        hub.Click("TakeGem");
        Assert.Equal((gems + 1, 14), (hub.Stored.Estrellas, hub.Stored.Day));
        Assert.False(hub.Manager.StarDayAnim!.GetBool("Activo"));
        Assert.Equal(1, sdk.Count("ShowRewardedVideo"));
    }

    [Fact]
    public void The_double_button_waits_greyed_until_a_video_is_ready()
    {
        var sdk = new RecordingAdSdk();
        using HubSession hub = Due(sdk);
        Button twice = hub.Object("DoubleGem").GetComponent<Button>()!;

        Assert.False(twice.Interactable);
        // Clicking the greyed button must neither reach the SDK nor close the popup.
        hub.Click("DoubleGem");
        Assert.Equal(0, sdk.Count("ShowRewardedVideo"));
        Assert.True(HubSession.IsOpen(hub.Manager.StarDayAnim));

        sdk.IsRewardedVideoAvailable = true;
        // The property is set before the callback fires, so the game finds a video ready whether
        // it reads the flag or reacts to the report.
        sdk.Fire("available");
        hub.Game.Advance(0.1f);
        Assert.True(twice.Interactable);
        hub.Click("DoubleGem");
        Assert.Equal(1, sdk.Count("ShowRewardedVideo"));
    }

    [Fact]
    public void A_video_that_ends_after_the_hub_was_left_pays_nothing_and_the_gem_is_still_offered()
    {
        var sdk = new RecordingAdSdk { IsRewardedVideoAvailable = true };
        using HubSession hub = Due(sdk);
        hub.Click("DoubleGem");

        // Reloading destroys the manager that asked for the video, while its reward callback is
        // still waiting. The reports fired next must find no living receiver and be dropped with a
        // log line.
        hub.Reload();
        sdk.Fire("rewarded");
        sdk.Fire("closed");
        hub.Game.Advance(0.35f);

        Assert.Equal((3, 13), (hub.Stored.Estrellas, hub.Stored.Day));
        Assert.True(HubSession.IsOpen(hub.Manager.StarDayAnim));
        Assert.Contains("Video reward dropped: VideoFinalizadoEstrellaDoble belongs to a destroyed object", hub.Engine.Log.Lines);
    }
}
