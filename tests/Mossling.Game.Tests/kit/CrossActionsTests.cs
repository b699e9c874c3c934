/*
 * Loads a one-object scene holding `WispCrossActions`, with or without a card to take the game's
 * name from, and records what it announces and when. `Open` has to come first in each test, since
 * it subscribes to the event, builds the scene and sets `actions`. Time then moves only through
 * `host.Advance`, so announcement times can be checked closely.
 */
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Scenes;
using Tallowfen.CrossPromotion;

namespace Mossling.Game.Tests.kit;

/// <summary>The catalogue's fetcher on its own in a probe scene: what it announces, when, and the game's name.</summary>
public sealed class CrossActionsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<(WispGame[]? Games, double At)> announced = new();
    private WispCrossActions actions = null!;

    private void Open(bool download, bool withCard)
    {
        host.Engine.MakeCurrent();
        // Subscribed before the scene loads so that no announcement is missed.
        CrossPromotionState.SuccessGamesEvent += games => announced.Add((games, EngineTime.ToSeconds(host.Engine.Time.UnscaledTicks)));
        host.Engine.Scenes.SetBuildList([new SceneDefinition("ActionsProbe", _ =>
        {
            WispCrossInterstatial? card = withCard ? new GameObject("Card").AddComponent(new WispCrossInterstatial { gameName = "Zinnabark", tutorialFinishedPrefKey = "Never" }) : null;
            actions = new GameObject("Cross").AddComponent(new WispCrossActions { downloadOnEnable = download, _hInsertitial = card });
        })]);
        host.Engine.Scenes.LoadScene("ActionsProbe");
        // A frame of zero length runs the load without using up any of the time measured later.
        host.Frame(0f);
    }

    [Fact]
    public void Without_downloading_and_without_a_cache_none_is_announced_a_fifth_of_a_second_later()
    {
        Open(download: false, withCard: true);
        host.Advance(0.15f);
        Assert.Empty(announced);
        host.Advance(0.1f);
        (WispGame[]? games, double at) = Assert.Single(announced);
        Assert.Null(games);
        // The upper bound allows for one frame of a sixtieth: 0.2 + 0.017 is still below 0.22.
        Assert.InRange(at, 0.2, 0.22);
        Assert.Equal(0, host.Engine.Web.InFlight);
        Assert.Equal("Zinnabark", actions.GameName);
    }

    [Fact]
    public void With_no_card_assigned_the_game_has_no_name_and_says_so()
    {
        Open(download: true, withCard: false);
        Assert.Equal("", actions.GameName);
        Assert.Contains("CrossInstertitial was not Assigned.", host.Engine.Log.Lines);
        // No catalogue address either: nothing was sent.
        Assert.Equal(0, host.Engine.Web.InFlight);
        // Well past the fifth of a second after which the other path announces.
        host.Advance(0.5f);
        Assert.Empty(announced);
    }

    public void Dispose() => host.Dispose();
}
