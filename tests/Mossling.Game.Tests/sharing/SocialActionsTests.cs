/*
 * Drives the hub's share menu against a recording network client and checks which calls reach it,
 * what the player is told and how many gems are paid. Hub installs the client during setup,
 * OpenShareMenu clicks through to the menu, and a test then presses a control and, where the
 * parental gate opens, answers or leaves it. The client replies only when a test calls Answer, so
 * the state in between can be checked as well. Actions leaves out the start-up calls, which makes
 * an empty list mean that nothing was asked of the network.
 */
using Mossling.Engine.Platform;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;

namespace Mossling.Game.Tests.sharing;

/// <summary>The share menu's social actions, played through the real hub on a network client that answers when told.</summary>
public class SocialActionsTests
{
    /// <summary>
    /// The gems the returning player's save starts with. The tests add the bonus to it, so it must
    /// agree with the save from ParentalGateTests.Returning.
    /// </summary>
    private const int Gems = 55;

    /// <summary>
    /// The client has to be in place during setup because the hub calls Init on it as it starts.
    /// The started callback runs there too, so passing FinishInit(true) gives a client whose start
    /// succeeds.
    /// </summary>
    private static HubSession Hub(bool accounts = true, Action<RecordingSocialNetwork>? started = null) =>
        new(ParentalGateTests.Returning(), setup: e =>
        {
            var client = new RecordingSocialNetwork { HasAccounts = accounts };
            e.Application.Social = client;
            started?.Invoke(client);
        });

    private static RecordingSocialNetwork Client(HubSession hub) => (RecordingSocialNetwork)hub.Engine.Application.Social;

    /// <summary>From the carousel, through the settings' menu, into the share menu.</summary>
    private static void OpenShareMenu(HubSession hub)
    {
        hub.Go(7);
        hub.Click("OnButton");
        hub.Click("ShareButton");
        // Checked here so that a broken path to the menu fails at once, not later at some button
        // of the menu.
        Assert.True(HubSession.IsOpen(hub.Manager.MenuCompartirAnim));
    }

    private static string Shown(HubSession hub, string name) => hub.Object(name).GetComponent<Text>()!.Value;

    /// <summary>The calls made on the client besides starting it.</summary>
    private static IEnumerable<string> Actions(HubSession hub) => Client(hub).Calls.Where(c => c is not ("Init" or "ActivateApp"));

    /// <summary>
    /// Runs the start once with success and once with failure; pausing under the network's cover
    /// must work in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hub_starts_the_client_once_and_the_game_rests_while_the_network_covers_it(bool starts)
    {
        using HubSession hub = Hub();
        RecordingSocialNetwork client = Client(hub);
        Assert.Equal(["Init"], client.Calls);

        client.FinishInit(starts);
        // ActivateApp waits for a successful answer to Init; a failure is only logged.
        Assert.Equal(starts ? ["Init", "ActivateApp"] : ["Init"], client.Calls);
        Assert.Equal(!starts, hub.Engine.Log.Lines.Contains("Couldn't initialize"));

        client.Cover(true);
        // Covering the game stops its time altogether, and uncovering brings the scale back to 1.
        Assert.Equal(0f, hub.Engine.Time.TimeScale);
        client.Cover(false);
        Assert.Equal(1f, hub.Engine.Time.TimeScale);

        // Back in the hub: a started client is only told the game is open again; one that failed is started again.
        hub.Reload();
        Assert.Equal(starts ? ["Init", "ActivateApp", "ActivateApp"] : ["Init", "Init"], client.Calls);
    }

    /// <summary>
    /// Outcome, gems paid and note shown. A success without a post id earns the bonus, while one
    /// with an id gets thanks only; a cancelled or failed post gets neither.
    /// </summary>
    public static TheoryData<string, int, string> ShareOutcomes => new()
    {
        { "went through", Manager.ShareBonusGems, FaceBookManager.BonusNote },
        { "went through as post 7001", 0, FaceBookManager.ThanksNote },
        { "cancelled", 0, FaceBookManager.NothingSharedNote },
        { "failed", 0, FaceBookManager.NothingSharedNote },
    };

    /// <summary>
    /// Sends one post past the gate, presses the button again while it waits, then answers it and
    /// checks gems, note, log and button.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShareOutcomes))]
    public void A_post_pays_the_share_bonus_once_only_when_it_went_through_without_a_post_of_its_own(string outcome, int bonus, string note)
    {
        using HubSession hub = Hub(started: c => c.FinishInit(true));
        OpenShareMenu(hub);
        hub.Click("ShareLink");
        // The press alone has only opened the gate; the client hears of the post after the answer.
        Assert.Empty(Actions(hub));
        ParentalGateTests.Answer(hub);

        RecordingSocialNetwork client = Client(hub);
        Assert.Equal([new SocialLinkPost(Content.Settings.Links.Current.GamePage, "Check it out!", "Mossling! Now in IOS and ANDROID", Content.Settings.Links.Current.BannerPicture)], client.Posts);
        // A second tap while the post is on its way asks for nothing.
        hub.Click("ShareLink");
        Assert.False(hub.Manager.Gate!.IsOpen);
        // One request is still unanswered, so the second tap neither opened the gate nor queued
        // another post.
        Assert.Equal(1, client.Waiting);

        client.Answer(outcome switch
        {
            "went through" => new SocialResult(),
            "went through as post 7001" => new SocialResult(PostId: "7001"),
            "cancelled" => new SocialResult(Cancelled: true),
            _ => SocialResult.Failed("offline"),
        });
        hub.Game.Advance(0.5f);

        // The stored save and the running manager are checked separately, so a bonus shown but not
        // saved would fail.
        Assert.Equal(Gems + bonus, hub.Stored.Estrellas);
        Assert.Equal(Gems + bonus, hub.Manager.Estrellas);
        Assert.Equal(note, Shown(hub, "ShareNote"));
        // A cancelled post has no error text, so its log line ends right after the colon and
        // space.
        Assert.Contains(outcome switch
        {
            "went through" => "ShareLink success!",
            "went through as post 7001" => "7001",
            "cancelled" => "ShareLink Error: ",
            _ => "ShareLink Error: offline",
        }, hub.Engine.Log.Lines);
        // Once paid, the share rests until the hub is left.
        Assert.Equal(bonus == 0, hub.Manager.BotonCompartirFacebook!.Interactable);
        Assert.Equal(bonus > 0, hub.Object("MenusCanvas").GetComponent<Mossling.Engine.Audio.AudioSource>()!.IsPlaying);
    }

    /// <summary>
    /// Pairs four controls with four ways of leaving the gate, which gives 16 cases.
    /// </summary>
    public static TheoryData<string, string> RefusedActions()
    {
        var table = new TheoryData<string, string>();
        foreach (string control in new[] { "ShareLink", "InviteFriends", "AskToPlay", "SignIn" })
        {
            foreach (string how in new[] { "cancel", "close", "back key", "three wrong answers" })
            {
                table.Add(control, how);
            }
        }
        return table;
    }

    [Theory]
    [MemberData(nameof(RefusedActions))]
    public void An_action_the_gate_refuses_reaches_nothing_and_pays_nothing(string control, string how)
    {
        using HubSession hub = Hub(started: c => c.FinishInit(true));
        OpenShareMenu(hub);
        hub.Click(control);
        ParentalGate gate = hub.Manager.Gate!;
        Assert.True(gate.IsOpen);
        ParentalGateTests.LeaveWithoutAnswer(hub, how);
        // A second passes before the checks, so a call or payment that came late would be seen
        // too.
        hub.Game.Advance(1f);

        Assert.False(gate.IsOpen);
        Assert.Empty(Actions(hub));
        Assert.Equal(Gems, hub.Stored.Estrellas);
        Assert.Equal(Gems, hub.Manager.Estrellas);
    }

    /// <summary>
    /// Sends three actions through the gate one after another and compares the exact strings the
    /// client recorded, in the order of the clicks.
    /// </summary>
    [Fact]
    public void Past_the_gate_the_invitations_carry_their_fixed_texts_and_signing_in_its_permissions()
    {
        using HubSession hub = Hub(started: c => c.FinishInit(true));
        OpenShareMenu(hub);
        foreach (string control in new[] { "AskToPlay", "InviteFriends", "SignIn" })
        {
            hub.Click(control);
            ParentalGateTests.Answer(hub);
        }
        // Signing out is not followed by an answer: it goes straight to the client.
        hub.Click("SignOut");

        Assert.Equal(["AppRequest Hey! Come and play this awesome game! | Quarrow Tutorial", "AppInvite ", "LogIn public_profile,email,user_friends", "LogOut"], Actions(hub));
        Client(hub).Answer(SocialResult.Failed("offline"));
        Assert.Equal(FaceBookManager.NothingSentNote, Shown(hub, "ShareNote"));
    }

    /// <summary>
    /// Names are joined without a separator. Entries with no name, a null name or no object at all
    /// are skipped, so the second case still gives "AB". An empty list gives empty text, while an
    /// answer without "data" or one that is not JSON gives the unread note.
    /// </summary>
    [Theory]
    [InlineData("""{"data":[{"name":"A"},{"name":"B"}]}""", "AB")]
    [InlineData("""{"data":[{"name":"A"},{"id":"2"},7,{"name":null},{"name":"B"}]}""", "AB")]
    [InlineData("""{"data":[]}""", "")]
    [InlineData("""{"error":{"message":"expired"}}""", FaceBookManager.FriendsUnreadNote)]
    [InlineData("not json", FaceBookManager.FriendsUnreadNote)]
    public void The_friends_who_play_are_shown_one_after_another(string answer, string shown)
    {
        using HubSession hub = Hub(started: c => c.FinishInit(true));
        OpenShareMenu(hub);
        hub.Click("FriendsPlaying");
        // The query goes out on the click itself, with no gate in between.
        Assert.Equal(["GraphQuery GET /me/friends"], Actions(hub));

        Client(hub).Answer(new SocialResult(RawResult: answer));
        Assert.Equal(shown, Shown(hub, "FriendsText"));
    }

    /// <summary>
    /// With HasAccounts false, the buttons answer with a note and neither the gate nor the client
    /// is involved.
    /// </summary>
    [Fact]
    public void Without_accounts_signing_in_and_the_friends_say_so_calmly_and_ask_nothing()
    {
        using HubSession hub = Hub(accounts: false, started: c => c.FinishInit(true));
        OpenShareMenu(hub);
        foreach (string control in new[] { "SignIn", "SignOut" })
        {
            hub.Click(control);
            Assert.Equal(FaceBookManager.NoAccountNote, Shown(hub, "ShareNote"));
            Assert.False(hub.Manager.Gate!.IsOpen);
        }
        hub.Click("FriendsPlaying");

        Assert.Equal(FaceBookManager.NoFriendsNote, Shown(hub, "FriendsText"));
        Assert.Empty(Actions(hub));
        // The note belongs to the visit: the menu opens quiet again.
        hub.PressBack();
        hub.Game.Advance(1f);
        // The menu must really have closed, or opening it again would not show that the note was
        // cleared.
        Assert.False(HubSession.IsOpen(hub.Manager.MenuCompartirAnim));
        hub.Click("OnButton");
        hub.Click("ShareButton");
        Assert.Equal("", Shown(hub, "ShareNote"));
    }
}
