/*
 * Checks on which visits the hub offers the daily gem and what taking it leaves behind. Most
 * sessions start from a chosen save and a chosen clock, and the popup follows from comparing the
 * recorded day of the month with today's. A fresh install goes through a full game run instead,
 * and the last test keeps one session, reloading it before and after the date changes.
 */
namespace Mossling.Game.Tests.core;

public class DailyGemTests
{
    private static readonly DateTime March14 = new(2026, 3, 14, 20, 0, 0, DateTimeKind.Local);

    public static TheoryData<bool, int, DateTime, bool> Visits => new()
    {
        // First-visit guidance not over (a fresh install): never, even though no day was recorded.
        { false, 0, March14, false },
        { true, 0, March14, true },
        { true, 13, March14, true },
        { true, 14, March14, false },
        // The same day of the month one month later counts as the same day.
        { true, 14, new DateTime(2026, 4, 14, 9, 0, 0, DateTimeKind.Local), false },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void The_popup_opens_when_the_day_of_the_month_differs_and_the_first_visit_is_over(bool firstVisitOver, int recordedDay, DateTime now, bool opens)
    {
        using var hub = new HubSession(new SaveData { PrimeraVez = firstVisitOver, Day = recordedDay, Estrellas = 3 }, now: now);

        Assert.Equal(opens, HubSession.IsOpen(hub.Manager.StarDayAnim));
        Assert.Equal(now.Day, hub.Manager.DayNow);
    }

    [Fact]
    public void A_fresh_install_lands_without_the_popup()
    {
        using var game = new Support.GameHost();
        game.RunUntilScene("Selection");
        game.Advance(1f);

        Manager manager = Manager.Instance!;
        Assert.False(manager.StarDayAnim!.GetBool("Activo"));
        Assert.True(manager.GrupoMainMenu!.ActiveSelf);
        Assert.Equal("20", manager.EstrellasText!.Value);
    }

    [Fact]
    public void Taking_the_gem_closes_the_popup_until_the_day_of_the_month_changes()
    {
        using var hub = new HubSession(new SaveData { PrimeraVez = true, Day = 13, Estrellas = 3 }, now: March14);
        hub.Click("TakeGem");

        // Taking the gem pays 3 + 1 = 4 and records day 14 in the same step; that recorded day is
        // what keeps the popup shut on the reload below.
        Assert.Equal((4, 14), (hub.Stored.Estrellas, hub.Stored.Day));
        Assert.Equal("4", hub.Manager.EstrellasText!.Value);
        Assert.False(hub.Manager.StarDayAnim!.GetBool("Activo"));

        hub.Reload();
        Assert.False(HubSession.IsOpen(hub.Manager.StarDayAnim));

        // Only the clock moves: the record still says 14, today is the 15th, so the popup returns.
        // The balance stays at 4 because offering a gem pays nothing until it is taken.
        hub.Game.Host.Clock.Now = March14.AddDays(1);
        hub.Reload();
        Assert.True(HubSession.IsOpen(hub.Manager.StarDayAnim));
        Assert.Equal(4, hub.Manager.Estrellas);
    }
}
