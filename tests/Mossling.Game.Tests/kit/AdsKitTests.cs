/*
 * Requests enter at the facade `run.Ads`, pass through `run.Adapter` and reach the recording
 * `run.Sdk`, whose `Fire` plays SDK callbacks back by name. The outcome is read from the asker's
 * reward count, the master volume, the SDK's call list and the engine log. Each test builds its
 * own `KitRun` and disposes of it at the end. Availability has to be set before `ShowVideoAd`,
 * because a request made with nothing ready is dropped and later callbacks then have no one to
 * pay.
 */
using Mossling.Engine;
using Tallowfen.CentrilizedManager;

namespace Mossling.Game.Tests.kit;

/// <summary>The locator, the registry, the ads facade and its adapter, with the recording SDK firing callbacks.</summary>
public sealed class AdsKitTests
{
    /// <summary>
    /// Both signals are needed and their order is free: "closed rewarded" pays 1, while "rewarded
    /// rewarded" pays 0 because no close came. Repeats add nothing, so "rewarded rewarded closed
    /// closed" still pays 1.
    /// </summary>
    [Theory]
    [InlineData("rewarded closed", 1)]
    [InlineData("closed rewarded", 1)]
    [InlineData("ended rewarded closed", 1)]
    [InlineData("closed", 0)]
    [InlineData("ended", 0)]
    [InlineData("rewarded", 0)]
    [InlineData("rewarded rewarded", 0)]
    [InlineData("rewarded rewarded closed closed", 1)]
    [InlineData("failed", 0)]
    [InlineData("opened started failed rewarded", 0)]
    public void A_rewarded_video_pays_its_asker_once_and_only_when_it_was_both_rewarded_and_closed(string callbacks, int rewards)
    {
        using var run = new KitRun();
        run.Sdk.IsRewardedVideoAvailable = true;

        run.Ads.ShowVideoAd(run.Asker.Reward);
        Assert.Equal(0f, run.Engine.Audio.MasterVolume);
        foreach (string callback in callbacks.Split(' '))
        {
            run.Sdk.Fire(callback);
        }

        Assert.Equal(rewards, run.Asker.Rewards);
        // Holds for each row, even a lone "rewarded" with no close after it, so the second showing
        // below starts from a clear flag.
        Assert.False(run.Adapter.adPlaying);
        Assert.Equal(1, run.Sdk.Count("ShowRewardedVideo"));
        // A second showing that completes pays nothing more unless asked for again.
        run.Ads.ShowVideoAd(run.Asker.Reward);
        run.Sdk.Fire("rewarded");
        run.Sdk.Fire("closed");
        // A half-finished first showing must not count towards the second: the row "rewarded" goes
        // from 0 to 1 here, and "closed rewarded" from 1 to 2.
        Assert.Equal(rewards + 1, run.Asker.Rewards);
    }

    [Fact]
    public void The_game_is_quiet_while_a_video_plays_and_its_sound_comes_back_however_the_video_ends()
    {
        using var run = new KitRun();
        run.Sdk.IsRewardedVideoAvailable = true;

        foreach (string ending in new[] { "rewarded closed", "closed", "failed" })
        {
            run.Ads.ShowVideoAd(run.Asker.Reward);
            Assert.Equal(0f, run.Engine.Audio.MasterVolume);
            foreach (string callback in ending.Split(' '))
            {
                run.Sdk.Fire(callback);
            }
            // The message makes a failure name the ending that left the sound off. The next
            // round's check for silence also proves something only if the volume is back at 1
            // here.
            Assert.True(run.Engine.Audio.MasterVolume == 1f, ending);
        }

        // Nothing ready: the request is dropped and the sound never goes.
        run.Sdk.IsRewardedVideoAvailable = false;
        run.Ads.ShowVideoAd(run.Asker.Reward);
        Assert.Equal(1f, run.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Only_the_latest_request_is_paid_and_a_second_show_while_one_plays_is_ignored()
    {
        using var run = new KitRun();
        run.Sdk.IsRewardedVideoAvailable = true;
        int first = 0;
        run.Ads.ShowVideoAd(() => first++);
        run.Ads.ShowVideoAd(run.Asker.Reward);
        run.Sdk.Fire("rewarded");
        run.Sdk.Fire("closed");

        // The second call replaced the waiting reward but started no second video, so the one
        // video already showing pays the later asker and the first gets nothing.
        Assert.Equal((0, 1), (first, run.Asker.Rewards));
        Assert.Equal(1, run.Sdk.Count("ShowRewardedVideo"));
        // An end with nothing pending leaves the volume as it is.
        run.Engine.Audio.MasterVolume = 0.4f;
        // Calling the adapter directly goes round the facade, so no reward is waiting when the
        // callbacks come. A volume of 0.4 would expose both a mute to 0 and a restore to 1.
        run.Adapter.ShowVideo();
        run.Sdk.Fire("rewarded");
        run.Sdk.Fire("closed");
        Assert.Equal(0.4f, run.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void A_video_that_ends_after_its_asker_was_destroyed_with_its_scene_pays_no_one_and_the_sound_comes_back()
    {
        using var run = new KitRun();
        run.Sdk.IsRewardedVideoAvailable = true;
        // Kept in a local so that the checks after the scene change look at the old asker,
        // whatever `run.Asker` gives by then.
        VideoAsker asker = run.Asker;
        run.Ads.ShowVideoAd(asker.Reward);

        run.Load(KitRun.Second);
        run.Sdk.Fire("rewarded");
        run.Sdk.Fire("closed");

        Assert.True(asker.IsDestroyed);
        Assert.Equal(0, asker.Rewards);
        Assert.Equal(1f, run.Engine.Audio.MasterVolume);
        Assert.Contains("Video reward dropped: Reward belongs to a destroyed object", run.Engine.Log.Lines);
    }

    [Fact]
    public void The_kit_lives_across_scenes_and_its_facade_is_subscribed_once_with_one_warning()
    {
        using var run = new KitRun();
        ToolAdsManager ads = run.Ads;
        run.Load(KitRun.Second);
        run.Load(KitRun.First);

        // Coming back to the first scene must neither replace the kit nor leave a second one
        // beside it: same facade, one `WispManager`, one SDK subscriber.
        Assert.Same(ads, run.Ads);
        Assert.Single(run.Engine.FindObjectsOfType<WispManager>());
        Assert.Equal(1, run.Sdk.Subscribers);
        Assert.Equal(2, run.Engine.Log.Count("Init On Ads Manager"));
        Assert.Equal(1, run.Engine.Log.Count("AdsManager is null/Empty"));
        Assert.Contains("Init 3d9a2e60 rewardedvideo,interstitial,offerwall", run.Sdk.Calls);
        Assert.Contains("ClientSideCallbacks True", run.Sdk.Calls);

        // Disabled and initialised again, it still listens once.
        ads.Enabled = false;
        // Disabling drops the subscription straight away, so enabling and `Init` have to restore
        // it. `Init` is called twice to show that repeating it does no harm to the single payment
        // below.
        Assert.False(ads.itsSubscribed);
        ads.Enabled = true;
        ads.Init();
        ads.Init();
        run.Sdk.IsRewardedVideoAvailable = true;
        ads.ShowVideoAd(run.Asker.Reward);
        run.Sdk.Fire("rewarded");
        run.Sdk.Fire("closed");
        Assert.Equal(1, run.Asker.Rewards);
    }

    [Fact]
    public void A_locator_destroyed_with_its_object_is_not_handed_out_again_and_the_next_scene_brings_a_new_one()
    {
        using var run = new KitRun();
        ToolAdsManager first = run.Ads;
        Assert.Same(first, Wisp.Ads);

        GameObject.Destroy(first.GameObject);
        // The frame lets the destruction take effect before the two lookups, the locator and the
        // registry, are asked for the destroyed facade.
        run.Game.Host.Frame();
        Assert.Null(Wisp.Ads);
        Assert.Null(WispManager.GetManager<ToolAdsManager>());
        run.Load(KitRun.Second);

        // The same scene adds no second kit while one is alive, as the test above shows; here the
        // old facade is gone, so the scene's own takes its place in both lookups.
        Assert.NotSame(first, run.Ads);
        Assert.False(run.Ads.IsDestroyed);
        Assert.Same(run.Ads, WispManager.GetManager<ToolAdsManager>());
    }

    [Fact]
    public void GetManager_finds_none_without_a_match_and_the_first_registered_of_two()
    {
        // The block disposes of the first run before the second starts, so that two engines are
        // not alive together.
        using (var run = new KitRun())
        {
            Assert.Null(WispManager.GetManager<SecondTool>());
            Assert.Same(run.Ads, WispManager.GetManager<ToolAdsManager>());
        }
        using var two = new KitRun(extra: _ =>
        {
            new GameObject("ToolA").AddComponent(new SecondTool { Label = "a" });
            new GameObject("ToolB").AddComponent(new SecondTool { Label = "b" });
        });
        Assert.Equal("a", WispManager.GetManager<SecondTool>()!.Label);
        // This is the second lookup of the same tool, and the count is still 1: looking a manager
        // up does not initialise it again.
        Assert.Equal(1, WispManager.GetManager<SecondTool>()!.Inits);
    }

    [Fact]
    public void The_poll_announces_only_a_change_to_ready_and_the_sdk_announces_both()
    {
        using var run = new KitRun();
        var seen = new List<bool>();
        run.Ads.onVideoAdAvaible += seen.Add;

        // The clock reads 1.1 s when the video becomes ready, 5.1 s at the empty check and 6.1 s
        // when `true` has arrived, so the poll's round falls between the last two.
        run.Advance(1.1f);
        run.Sdk.IsRewardedVideoAvailable = true;
        run.Advance(4f);
        Assert.Empty(seen);
        run.Advance(1f);
        Assert.Equal([true], seen);
        // The poll notices this change without announcing it. Had it missed the loss, the return
        // to ready would be no change and the second `true` would not come.
        run.Sdk.IsRewardedVideoAvailable = false;
        run.Advance(5f);
        run.Sdk.IsRewardedVideoAvailable = true;
        run.Advance(5f);
        Assert.Equal([true, true], seen);
        run.Advance(10f);
        Assert.Equal([true, true], seen);

        run.Sdk.Fire("unavailable");
        run.Sdk.Fire("available");
        Assert.Equal([true, true, false, true], seen);
        Assert.True(run.Ads.IsAdAvaible());
        // About 26 seconds of polling have passed by now, yet the credits were asked for only
        // once.
        Assert.Equal(1, run.Sdk.Count("GetOfferwallCredits"));
    }

    [Fact]
    public void An_interstitial_shows_as_soon_as_it_is_loaded_and_each_callback_runs_once()
    {
        using var run = new KitRun();
        var calls = new List<string>();
        run.Ads.SetInterstitialClickAction(() => calls.Add("click"));
        run.Ads.LoadInterstitial(() => calls.Add("loaded"), () => calls.Add("shown"), () => calls.Add("closed"));
        // The whole round is fired twice against a single load request, so an action that was kept
        // after its first use would show up twice in `calls`.
        foreach (string callback in new[] { "interstitial ready", "interstitial opened", "interstitial clicked", "interstitial closed", "interstitial ready", "interstitial opened", "interstitial clicked", "interstitial closed" })
        {
            run.Sdk.Fire(callback);
        }

        Assert.Equal(["loaded", "shown", "click", "closed"], calls);
        // The second "interstitial ready" still leads to a show, so the actions run once because
        // they are used up, not because the second round is ignored.
        Assert.Equal(["LoadInterstitial", "ShowInterstitial", "ShowInterstitial"], run.Sdk.Calls.Where(c => c.Contains("Interstitial")));
    }

    [Fact]
    public void Offerwall_credits_reach_listeners_and_its_other_callbacks_only_log()
    {
        using var run = new KitRun();
        var credits = new List<int>();
        run.Ads.onOfferwallCreditAvaible += credits.Add;

        run.Sdk.Credit(new Dictionary<string, string> { ["credits"] = "12" });
        // Text that is not a number reaches no listener, which is why only 12 is expected below.
        run.Sdk.Credit(new Dictionary<string, string> { ["credits"] = "lots" });
        foreach (string callback in new[] { "offerwall opened", "offerwall closed", "offerwall show failed", "offerwall credits failed", "offerwall available", "interstitial load failed", "interstitial shown", "interstitial show failed" })
        {
            run.Sdk.Fire(callback);
        }

        Assert.Equal([12], credits);
        // Whole log lines are compared, so the adapter's text and the presence or absence of a
        // space after it both matter.
        string me = run.Adapter.ToString();
        foreach (string line in new[] { me + " OfferwallOpenedEvent", me + "OfferwallClosedEvent", me + " OfferwallShowFailedEvent", me + "GetOfferwallCreditsFailedEvent", me + " OfferwallAvailableEvent", "InterstitialAdLoadFailedEvent", "InterstitialAdShowSucceededEvent", "InterstitialAdShowFailedEvent" })
        {
            Assert.Contains(line, run.Engine.Log.Lines);
        }
    }

    [Fact]
    public void Without_an_adapter_the_facade_stores_no_interstitial_callbacks_and_answers_false_outside_the_editor()
    {
        using var run = new KitRun();
        var bare = new GameObject("BareAds").AddComponent(new ToolAdsManager());
        int called = 0;
        bare.LoadInterstitial(() => called++, () => called++, () => called++);
        bare.ShowVideoAd(() => called++);

        Assert.False(bare.IsAdAvaible());
        Assert.False(bare.IsInterstitialAvaible());
        Assert.Equal(0f, run.Engine.Audio.MasterVolume);
        // The editor flag alone turns the answer to true, with no adapter there to ask.
        bare.InEditor = true;
        Assert.True(bare.IsAdAvaible());
        Assert.Equal(0, called);
    }

    private sealed class SecondTool : WispToolManager
    {
        public string Label { get; init; } = "";

        public int Inits { get; private set; }

        public override void Init() => Inits++;
    }
}
