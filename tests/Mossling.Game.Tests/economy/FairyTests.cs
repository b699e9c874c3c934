using Mossling.Content.Kit;
using Mossling.Engine;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.economy;

/// <summary>The fairy's hourly visit and the free-coins button, on the real hub with the recording SDK and a device clock set by the test.</summary>
public sealed class FairyTests
{
    private static readonly DateTime Evening = new(2026, 3, 14, 20, 5, 0, DateTimeKind.Local);

    private static SaveData Returning() => new() { Coins = 100, PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, LastHourFairy = 19 };

    private sealed class Visit : IDisposable
    {
        public Visit(SaveData save, DateTime now, Action<GameEngine>? setup = null)
        {
            Hub = new HubSession(save, setup: e =>
            {
                KitObject.UseSdk(e, () => Sdk);
                setup?.Invoke(e);
            }, now: now);
            Sdk.IsRewardedVideoAvailable = true;
            // Past the counter's refresh, on the main screen.
            Hub.Go(7);
        }

        public RecordingAdSdk Sdk { get; } = new();

        public HubSession Hub { get; }

        public GameObject Fairy => Hub.Object("Fairy");

        public GameObject FreeCoins => Hub.Object("FreeCoinsButton");

        public DateTime Now { get => Hub.Game.Host.Clock.Now; set => Hub.Game.Host.Clock.Now = value; }

        public void Video(string callbacks)
        {
            foreach (string callback in callbacks.Split(' '))
            {
                Sdk.Fire(callback);
            }
            Hub.Game.Advance(0.35f);
        }

        /// <summary>Away and back: the game loses the focus and regains it.</summary>
        public void Refocus()
        {
            Hub.Engine.NotifyFocus(false);
            Hub.Game.Advance(0.1f);
            Hub.Engine.NotifyFocus(true);
            Hub.Game.Advance(0.1f);
        }

        public void Dispose() => Hub.Dispose();
    }

    [Fact]
    public void The_fairy_visits_once_in_each_clock_hour_the_hub_is_opened_also_across_midnight_and_a_day_later_only_the_hour_counts()
    {
        using var visit = new Visit(Returning(), Evening);
        var seen = new List<string>();
        void Look(string at) => seen.Add(at + (visit.Fairy.ActiveSelf ? " fairy" : " none"));

        Look("20:05");
        foreach ((TimeSpan later, string at) in new[]
        {
            (TimeSpan.FromMinutes(45), "20:50"),
            (TimeSpan.FromMinutes(10), "21:00"),
            (TimeSpan.FromMinutes(150), "23:30"),
            (TimeSpan.FromMinutes(35), "00:05"),
            (TimeSpan.FromMinutes(40), "00:45"),
            (TimeSpan.FromHours(20), "20:45"),
            (TimeSpan.FromDays(1), "20:45 a day later"),
        })
        {
            visit.Now += later;
            visit.Hub.Reload();
            visit.Hub.Go(7);
            Look(at);
        }

        Assert.Equal(["20:05 fairy", "20:50 none", "21:00 fairy", "23:30 fairy", "00:05 fairy", "00:45 none", "20:45 fairy", "20:45 a day later none"], seen);
        Assert.Equal(20, visit.Hub.Stored.LastHourFairy);
    }

    [Fact]
    public void On_the_first_run_the_fairy_waits_five_minutes_and_the_first_run_flag_is_consumed()
    {
        using var visit = new Visit(Returning(), Evening, e => e.Prefs.SetInt(PrefKeys.FirstTimeApp, 1));

        Assert.False(visit.Fairy.ActiveSelf);
        Assert.Equal(0, visit.Hub.Engine.Prefs.GetInt(PrefKeys.FirstTimeApp, -1));
        Assert.Equal(20, visit.Hub.Stored.LastHourFairy);
        visit.Hub.Game.Advance(Hearth.FirstVisitDelay - 5f);
        Assert.False(visit.Fairy.ActiveSelf);
        visit.Hub.Game.Advance(5f);
        Assert.True(visit.Fairy.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_fairy_offers_her_coins_for_a_video_and_only_a_video_played_to_the_end_pays_them()
    {
        using var visit = new Visit(Returning(), Evening);
        visit.Hub.Game.Advance(8f);
        visit.Hub.Click("Fairy");
        Assert.True(HubSession.IsOpen(visit.Hub.Manager.MenuHada));

        visit.Hub.Click("WatchFairyVideo");
        visit.Video("closed");
        Assert.Equal(100, visit.Hub.Stored.Coins);
        Assert.True(visit.Hub.Object("WatchFairyVideo").ActiveInHierarchy);
        Assert.False(visit.Hub.Object("ClaimFairyCoins").ActiveInHierarchy);

        visit.Hub.Click("WatchFairyVideo");
        visit.Video("rewarded closed");
        // Closing her menu before collecting keeps the coins waiting in it.
        visit.Hub.PressBack();
        visit.Hub.Game.Advance(0.6f);
        visit.Hub.Manager.CargarMenuHada();
        visit.Hub.Game.Advance(0.6f);
        visit.Hub.Click("ClaimFairyCoins");

        Assert.Equal(2, visit.Sdk.Count("ShowRewardedVideo"));
        Assert.Equal(100 + Manager.FairyCoins, visit.Hub.Stored.Coins);
        Assert.Equal((100 + Manager.FairyCoins).ToString(), visit.Hub.Manager.CoinsText!.Value);
        Assert.False(visit.Hub.Manager.MenuHada!.GetBool("Activo"));
    }

    [Fact]
    public void The_fairy_drifts_across_clear_of_every_control_and_rests_again_when_she_reaches_the_far_side()
    {
        using var visit = new Visit(Returning(), Evening);
        var fairy = visit.Fairy.GetComponent<Fairy>()!;
        var clashes = new List<string>();
        float flight = (fairy.limit - fairy.restingPosition.X) / fairy.speed;
        for (float t = 0; t < flight - 2f; t += 0.5f)
        {
            RectF at = HubSession.OnStage(visit.Fairy);
            clashes.AddRange(visit.Hub.ShownButtons().Where(b => b != visit.Fairy && HubSession.Overlap(at, HubSession.OnStage(b))).Select(b => t + " s: " + b.Name));
            visit.Hub.Game.Advance(0.5f);
        }
        Assert.Empty(clashes);
        Assert.True(visit.Fairy.ActiveSelf);

        visit.Hub.Game.Advance(3f);
        Assert.False(visit.Fairy.ActiveSelf);
        Assert.Equal(fairy.restingPosition, ((RectTransform)visit.Fairy.Transform).AnchoredPosition);
        // Coming back within the hour brings no second visit.
        visit.Refocus();
        Assert.False(visit.Fairy.ActiveSelf);
    }

    // Times of the last video, then each check as "HH:MM shown|hidden" after regaining the focus.
    [Theory]
    [InlineData(10, 45, "10:50 hidden, 11:10 hidden, 11:15 shown, 12:05 hidden, 12:15 shown")]
    [InlineData(10, 10, "10:39 hidden, 10:40 shown, 11:05 shown")]
    [InlineData(0, 0, "00:10 hidden, 00:29 hidden, 00:30 shown")]
    public void The_free_coins_button_rests_thirty_minutes_after_a_video_by_the_device_clock(int hour, int minute, string checks)
    {
        SaveData save = Returning();
        save.horaPublicidad = hour;
        save.minutosPublicidad = minute;
        using var visit = new Visit(save, Evening.Date.AddHours(hour).AddMinutes(minute));

        var seen = new List<string>();
        foreach (string check in checks.Split(", "))
        {
            string[] parts = check.Split(' ', ':');
            visit.Now = Evening.Date.AddHours(int.Parse(parts[0])).AddMinutes(int.Parse(parts[1]));
            visit.Refocus();
            seen.Add(check[..6] + (visit.FreeCoins.ActiveSelf ? "shown" : "hidden"));
        }
        Assert.Equal(checks, string.Join(", ", seen));
    }

    [Fact]
    public void While_the_first_visits_guidance_shows_the_fairy_and_the_free_coins_button_make_way_for_it()
    {
        SaveData save = Returning();
        save.PrimeraVez = false;
        save.Regalo = false;
        using var visit = new Visit(save, Evening, e => e.Prefs.SetInt(PrefKeys.StepTutorial, 4));
        visit.Hub.Game.Advance(1f);
        Assert.True(visit.Fairy.ActiveSelf && visit.FreeCoins.ActiveSelf);
        string[] visitors = ["Fairy", "FreeCoinsButton"];
        Assert.Empty(visit.Hub.ShownButtons().Select(b => b.Name).Intersect(visitors));
        // Faded, it takes no press.
        visit.Hub.Game.Host.Click("FreeCoinsButton");
        visit.Hub.Game.Advance(0.2f);
        Assert.Equal(0, visit.Sdk.Count("ShowRewardedVideo"));

        visit.Hub.Click("GiftButton");
        visit.Hub.Click("OpenGift");
        visit.Hub.PressBack();
        visit.Hub.Go(8);
        visit.Hub.Click("FriendZorro");
        visit.Hub.Click("BotonDesbloquear");
        visit.Hub.PressBack();
        visit.Hub.Go(7);
        visit.Hub.Game.Advance(1f);
        Assert.False(visit.Hub.Object("GuideBubble").ActiveInHierarchy && CanvasGroup.EffectiveAlpha(visit.Hub.Object("GuideBubble")) > 0.01f);
        Assert.Contains("FreeCoinsButton", visit.Hub.ShownButtons().Select(b => b.Name));
    }

    [Fact]
    public void The_free_coins_button_pays_through_the_purse_after_a_whole_video_only_and_then_rests()
    {
        using var visit = new Visit(Returning(), Evening);
        Assert.True(visit.FreeCoins.ActiveSelf);

        visit.Hub.Click("FreeCoinsButton");
        visit.Video("closed");
        Assert.Equal(100, visit.Hub.Stored.Coins);
        Assert.True(visit.FreeCoins.ActiveSelf);

        visit.Hub.Click("FreeCoinsButton");
        visit.Video("rewarded closed");
        Assert.Equal(100 + AdsManager.RewardCoins, visit.Hub.Stored.Coins);
        Assert.Equal((100 + AdsManager.RewardCoins).ToString(), visit.Hub.Manager.CoinsText!.Value);
        Assert.Equal((20, 5), (visit.Hub.Stored.horaPublicidad, visit.Hub.Stored.minutosPublicidad));
        Assert.False(visit.FreeCoins.ActiveSelf);

        // Not offered again while the game keeps the focus, only when it comes back to it.
        visit.Now += TimeSpan.FromMinutes(31);
        visit.Hub.Game.Advance(1f);
        Assert.False(visit.FreeCoins.ActiveSelf);
        visit.Refocus();
        Assert.True(visit.FreeCoins.ActiveSelf);
    }
}
