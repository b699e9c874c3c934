/*
 * Sends real requests through one HttpRequestCore component and checks how their answers come
 * back. The constructor loads a probe scene that holds the component and shortens the request
 * deadline. Each test then sends requests and runs frames on the clock, since callbacks arrive
 * while the game runs and not inside the call. Most tests run a few frames more after the answer,
 * so that a second callback would be caught.
 */
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Net;
using Mossling.Engine.Scenes;
using Mossling.StandIn;
using Tallowfen.Http;

namespace Mossling.Game.Tests.kit;

/// <summary>The HTTP core against a real local server: callbacks once, in completion order, never for an owner that is gone.</summary>
public sealed class HttpRequestCoreTests : IDisposable
{
    /// <summary>
    /// The stall of 60 seconds outlasts the four-second deadline, so only the deadline can end it.
    /// The slow answer takes 0.6 seconds, long enough for another request to overtake it or for its
    /// owner to go away first.
    /// </summary>
    private readonly ServicesStandIn server = ServicesStandIn.Start(options: new StandInOptions { Stall = TimeSpan.FromSeconds(60), Slow = TimeSpan.FromSeconds(0.6) });
    private readonly HeadlessHost host = new();
    private readonly NetClock clock;
    private readonly HttpRequestCore core;

    public HttpRequestCoreTests()
    {
        clock = new NetClock(host);
        HttpRequestCore? made = null;
        host.Engine.Scenes.SetBuildList([new SceneDefinition("NetProbe", _ => made = new GameObject("Core").AddComponent(new HttpRequestCore()))]);
        host.Engine.Scenes.LoadScene("NetProbe");
        // The scene is built during this frame; before it, the variable is still null.
        host.Frame();
        core = made!;
        // Set before any test sends a request, so that the deadline holds for each one.
        host.Engine.Web.Timeout = Services.TestTimeout;
    }

    private string Catalogue(string? fault = null) => (fault is null ? server.BaseUrl : server.Fault(fault)) + ServiceAddresses.CataloguePath;

    [Fact]
    public void A_request_without_a_callback_sends_nothing()
    {
        // All three ways of sending are tried with a null callback, the two kinds of form
        // included.
        core.HTTPGET(Catalogue(), null);
        core.HTTPPOST(server.BaseUrl + ServiceAddresses.ClaimPath, new KeyValuePair<string, string>[] { new("uuid", "x") }, null);
        core.HTTPPOST(server.BaseUrl + ServiceAddresses.ClaimPath, new WebFormSection[] { new("uuid", "x"u8.ToArray()) }, null);
        clock.For(0.3);
        Assert.Empty(server.Seen);
        Assert.Equal(0, host.Engine.Web.InFlight);
    }

    [Fact]
    public void An_unreachable_host_still_calls_back_once_with_a_network_error()
    {
        var calls = new List<WebRequest>();
        core.HTTPGET("http://127.0.0.1:" + ServicesStandIn.FreePort() + "/api/game/", calls.Add);
        Assert.True(clock.Until(() => calls.Count > 0));
        clock.For(0.2);
        WebRequest only = Assert.Single(calls);
        Assert.True(only.IsDone);
        Assert.True(only.IsNetworkError);
        // The two error flags are kept apart: no answer at all is a network error, an answer with
        // a failing status is an HTTP error.
        Assert.False(only.IsHttpError);
        Assert.NotEqual("", only.Error);
    }

    [Fact]
    public void Overlapping_requests_are_answered_in_the_order_they_finish()
    {
        var order = new List<string>();
        // The slow request is sent first, so an order by sending would give the opposite list.
        core.HTTPGET(Catalogue("slow"), _ => order.Add("slow"));
        core.HTTPGET(Catalogue(), _ => order.Add("quick"));
        Assert.True(clock.Until(() => order.Count == 2));
        Assert.Equal(["quick", "slow"], order);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_owner_that_goes_away_never_hears_its_answer(bool destroy)
    {
        int calls = 0;
        core.HTTPGET(Catalogue("slow"), _ => calls++);
        // At 0.1 seconds the request is under way and its answer, due after 0.6, is still to come.
        clock.For(0.1);
        if (destroy)
        {
            GameObject.Destroy(core.GameObject);
        }
        else
        {
            core.GameObject.SetActive(false);
        }
        // The answer comes while the owner is away, however long a loaded machine takes to send it.
        Assert.True(clock.Until(() => host.Engine.Web.InFlight == 0));
        clock.For(0.2);
        if (!destroy)
        {
            // Switching the owner on again must not deliver the answer that came while it was off:
            // it is dropped, not kept for later.
            core.GameObject.SetActive(true);
            clock.For(0.2);
        }
        Assert.Equal(0, calls);
        Assert.Equal(0, host.Engine.Web.InFlight);
    }

    [Fact]
    public void A_form_reaches_the_service_encoded_whatever_it_holds()
    {
        WebRequest? answer = null;
        // These characters have a meaning of their own in a form or an address, or lie outside
        // ASCII. Left unencoded, the & would end the field after "a".
        const string awkward = "a&b=c d+é%20?/#";
        core.HTTPPOST(server.BaseUrl + "/echo", new KeyValuePair<string, string>[] { new("uuid", awkward), new("reward", "MOON BEAM") }, r => answer = r);
        Assert.True(clock.Until(() => answer is not null));
        SeenRequest seen = Assert.Single(server.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal(awkward, seen.Form["uuid"]);
        Assert.Equal("MOON BEAM", seen.Form["reward"]);
        // The server has no answer for this path but still records the request, so the form can be
        // checked and the 404 reaches the callback like any other answer.
        Assert.True(answer!.IsHttpError);
        Assert.Equal(404, answer.StatusCode);
    }

    /// <summary>
    /// An endless or oversized answer and a cut connection count as network errors. A status of 500
    /// and a redirect loop count as HTTP errors, and no case sets both flags.
    /// </summary>
    [Theory]
    [InlineData("stall", true, false)]
    [InlineData("huge", true, false)]
    [InlineData("status500", false, true)]
    [InlineData("redirectloop", false, true)]
    [InlineData("reset", true, false)]
    public void A_broken_service_ends_in_one_callback_and_never_holds_the_loop(string fault, bool network, bool http)
    {
        var calls = new List<WebRequest>();
        core.HTTPGET(Catalogue(fault), calls.Add);
        // The stall ends only at the four-second deadline, so the limit here has to be well above
        // that.
        Assert.True(clock.Until(() => calls.Count > 0, 20));
        clock.For(0.2);
        WebRequest only = Assert.Single(calls);
        Assert.Equal(network, only.IsNetworkError);
        Assert.Equal(http, only.IsHttpError);
        Assert.NotEqual("", only.Error);
        // Not a speed goal: a loop that waited on the network would show the whole deadline here.
        Assert.True(clock.LongestFrame < TimeSpan.FromSeconds(0.5), $"a frame took {clock.LongestFrame.TotalMilliseconds} ms");
        Assert.Empty(host.Engine.Exceptions);
    }

    public void Dispose()
    {
        // The game goes first, then the server its requests talk to.
        host.Dispose();
        server.Dispose();
    }
}
