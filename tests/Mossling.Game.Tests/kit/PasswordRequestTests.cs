/*
 * Types passwords, claims them from the local server and checks both the pay and the error path.
 * Start builds a probe scene with only the parts the request needs, and its listeners fill the
 * granted list and the error count that the tests read. Claim types and presses the button, after
 * which the real-time clock runs frames until an answer comes. The last two tests use the kit's
 * real test scene through a CrossPromoRun and read its board and the stored save instead, without
 * calling Start.
 */
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Kit;
using Mossling.Engine;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game.Tests.Support;
using Mossling.StandIn;
using Tallowfen.Http;
using Tallowfen.NetPromo;

namespace Mossling.Game.Tests.kit;

/// <summary>The self-contained password request in a probe scene with the kit, wired as a scene would wire it.</summary>
public sealed class PasswordRequestTests : IDisposable
{
    private readonly ServicesStandIn server = Services.Start();
    /// <summary>
    /// Filled by Start, which a test on the probe scene has to call first. The tests in the kit's
    /// own scene leave it null.
    /// </summary>
    private GameHost game = null!;
    private NetClock clock = null!;
    private readonly List<RewardResponse> granted = new();
    private int errors;

    private void Start(string baseUrl)
    {
        game = new GameHost(engine =>
        {
            Services.Use(engine, baseUrl);
            engine.Scenes.SetBuildList([new SceneDefinition("PasswordProbe", KitObject.InEveryScene(_ =>
            {
                var controller = new GameObject("GameController") { Tag = "GameController" };
                // The reward is paid into this save, which Record finds again by the tag on its
                // object.
                controller.AddComponent(new SaveLoad());
                // The game's name for the service comes through the catalogue's fetcher, as in the hub.
                var card = new GameObject("Card").AddComponent(new WispCrossInterstatial { gameName = ServicesStandIn.ThisGame, tutorialFinishedPrefKey = "Never" });
                // The card is here for its game name only, so the download of a catalogue is
                // turned off.
                new GameObject("Cross").AddComponent(new WispCrossActions { downloadOnEnable = false, _hInsertitial = card });
                GameObject canvas = Ui.Canvas("Canvas", 0);
                GameObject fieldNode = Ui.Node("Password", canvas, new Vector2(0, 200), new Vector2(600, 100));
                var field = fieldNode.AddComponent(new TextField());
                GameObject accept = Ui.Node("Accept", canvas, new Vector2(0, -200), new Vector2(300, 120));
                accept.AddComponent(new Image());
                var request = canvas.AddComponent(new HttpPasswordRequest { _acceptButton = accept.AddComponent(new Button()), _inputField = field });
                request.OnRequestSuccess.AddListener(response =>
                {
                    granted.Add(response);
                    (int gems, int coins) = RewardResponseParser.Totals(response);
                    // The response is first summed into gems and coins, then paid in one grant.
                    // Gems end up in Estrellas, which the tests compare.
                    RewardPurse.Grant(GameEngine.Current, gems, coins, "password");
                });
                request.OnRequestError.AddListener(() => errors++);
            }))]);
        }, start: false);
        game.Engine.Scenes.LoadScene("PasswordProbe");
        game.RunUntilScene("PasswordProbe");
        clock = new NetClock(game.Host);
    }

    private void Claim(string typed)
    {
        // Characters are only queued here. The frame below hands them to the field; without it the
        // button would be pressed while the field is still empty.
        foreach (char c in typed)
        {
            game.Engine.Input.QueueChar(c);
        }
        game.Host.Frame();
        Assert.True(game.Host.Click("Accept"));
    }

    private SaveData Record => game.Engine.FindWithTag("GameController")!.GetComponent<SaveLoad>()!.Progreso;

    /// <summary>
    /// Counts the claims that reached the server, whether they were granted or refused.
    /// </summary>
    private int Claims => server.Seen.Count(r => r.Path.EndsWith(ServiceAddresses.ClaimPath, StringComparison.Ordinal));

    [Fact]
    public void The_right_password_is_granted_once_and_reaches_the_service_escaped()
    {
        Start(server.BaseUrl);
        Claim(ServicesStandIn.Password);
        // A second tap while the claim is on its way asks nothing more.
        Assert.True(game.Host.Click("Accept"));
        // Waits for either outcome, so that an unwanted error fails the test at once and not after
        // the whole time limit.
        Assert.True(clock.Until(() => granted.Count + errors > 0));
        // A second answer or grant would show up in this time.
        clock.For(0.2);
        RewardResponse response = Assert.Single(granted);
        Assert.Equal(1, response.success);
        Assert.Equal(ServicesStandIn.PasswordGems, response.data![0].quantity);
        Assert.Equal(ServicesStandIn.PasswordGems, Record.Estrellas);
        Assert.Equal(0, errors);
        Assert.Equal(1, Claims);
        // Escaped once by the request and once more by the form: the service receives the escaped text.
        Assert.Contains("&name=owl%2520feather&", server.Seen.Single(r => r.Path == ServiceAddresses.ClaimPath).Body);
    }

    /// <summary>
    /// A wrong password, each kind of broken answer and a refused connection must all end in
    /// exactly one error. An empty field is different: the press is ignored, with no claim and no
    /// error.
    /// </summary>
    [Theory]
    [InlineData(null, "not the password", 1)]
    [InlineData("status500", ServicesStandIn.Password, 1)]
    [InlineData("notjson", ServicesStandIn.Password, 1)]
    [InlineData("wrongtypes", ServicesStandIn.Password, 1)]
    [InlineData("empty", ServicesStandIn.Password, 1)]
    [InlineData("refused", ServicesStandIn.Password, 1)]
    [InlineData(null, "", 0)]
    public void Anything_but_a_granted_answer_is_an_error_and_pays_nothing(string? fault, string typed, int expectedErrors)
    {
        Start(fault is null ? server.BaseUrl : Services.FaultBase(server, fault));
        Claim(typed);
        // The result is not checked, because with an empty field no error ever comes and the wait
        // runs its full five seconds. For the other cases five seconds is more than the
        // four-second deadline.
        clock.Until(() => errors > 0, 5);
        clock.For(0.2);
        Assert.Equal(expectedErrors, errors);
        Assert.Empty(granted);
        // The probe's save starts with no gems, so zero means that nothing was paid.
        Assert.Equal(0, Record.Estrellas);
        if (typed.Length == 0)
        {
            Assert.Equal(0, Claims);
        }
    }

    /// <summary>The kit's test scene of a --developer start, reached from the hub's title, its services at <paramref name="baseUrl"/> (none: offline).</summary>
    private static CrossPromoRun KitTestScene(string? baseUrl)
    {
        // This method has the same name as the scene's class, so inside this test class the class
        // is reached through Content.Scenes.
        SceneDefinition kitTest = Mossling.Content.GameContent.BuildList.Single(d => d.Name == Content.Scenes.KitTestScene.Name);
        // The door to the scene exists only in developer mode, so the mode is set in the seed,
        // before the title is built.
        var run = new CrossPromoRun(baseUrl, seed: e => e.Application.DeveloperMode = true, extraScenes: [kitTest]);
        run.Hub.Click(Content.Scenes.KitTestScene.DoorName);
        run.Hub.Game.RunUntilScene(Content.Scenes.KitTestScene.Name);
        // Lets the scene finish opening before anything is typed or pressed.
        run.Hub.Game.Advance(1.2f);
        return run;
    }

    private static void ClaimInKitTest(CrossPromoRun run, string typed)
    {
        foreach (char c in typed)
        {
            run.Engine.Input.QueueChar(c);
        }
        // As in Claim, the typed characters reach the field in this frame, before the press.
        run.Hub.Game.Host.Frame();
        Assert.True(run.Hub.Game.Host.Click(Content.Scenes.KitTestScene.PasswordClaimName));
    }

    /// <summary>
    /// Looks the panel up anew at each call, and throws if the test scene is not loaded.
    /// </summary>
    private static IReadOnlyList<string> Board(CrossPromoRun run) => run.Engine.FindObjectOfType<ManagersTest>()!.Lines;

    [Fact]
    public void In_the_kit_test_scene_the_password_pays_its_gems_once_and_a_second_claim_is_an_error()
    {
        using CrossPromoRun run = KitTestScene(server.BaseUrl);
        ClaimInKitTest(run, ServicesStandIn.Password);
        Assert.True(run.Clock.Until(() => Board(run).Count > 0));
        Assert.Equal("An owl brings you " + ServicesStandIn.PasswordGems + " gems!", Board(run)[^1]);
        // The save made by CrossPromoRun starts with 20, and the password's gems come on top.
        Assert.Equal(20 + ServicesStandIn.PasswordGems, run.Hub.Stored.Estrellas);

        // The service grants a password once per install: the next claim is the panel's error, and pays nothing.
        ClaimInKitTest(run, ServicesStandIn.Password);
        // Waits for a second line, because the first one is still on the board and would end a
        // wait for any line at once.
        Assert.True(run.Clock.Until(() => Board(run).Count > 1));
        Assert.Equal(ManagersTest.PasswordError, Board(run)[^1]);
        Assert.Equal(20 + ServicesStandIn.PasswordGems, run.Hub.Stored.Estrellas);
        // The second claim did go out and was refused by the service; the game does not hold it
        // back itself.
        Assert.Equal(2, Claims);
        Assert.Equal(Content.Scenes.KitTestScene.Name, run.Engine.Scenes.ActiveScene!.Name);
        Assert.Empty(run.Engine.Exceptions);
    }

    [Fact]
    public void In_the_kit_test_scene_of_an_offline_game_the_password_claim_is_greyed_and_asks_nothing()
    {
        using CrossPromoRun run = KitTestScene(null);
        // With no address set there is nobody to ask, so the button is grey from the start.
        Assert.False(run.Engine.Find(Content.Scenes.KitTestScene.PasswordClaimName)!.GetComponent<Button>()!.Interactable);
        // The click itself still counts as having hit the button, as the check inside the helper
        // requires, but it must have no effect.
        ClaimInKitTest(run, ServicesStandIn.Password);
        run.Clock.For(0.5);
        Assert.Empty(Board(run));
        Assert.Equal(0, run.Engine.Web.InFlight);
        Assert.Equal(20, run.Hub.Stored.Estrellas);
    }

    public void Dispose()
    {
        // The null check is for the tests that never called Start.
        game?.Dispose();
        server.Dispose();
    }
}
