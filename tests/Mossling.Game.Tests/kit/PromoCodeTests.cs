/*
 * Plays the settings' promo code field from key press to payment, with a local server answering
 * the claims. A test opens the field through Open, types by keypad or keyboard, presses claim,
 * then lets the run's clock go on until the reply shows or the record changes. It then compares
 * three sides: what the field and status say, what the record holds, and which claims the server
 * saw. The expected sums rest on a starting record of 20 gems and 400 coins.
 */
using Mossling.Content.Scenes.Selection;
using Mossling.Engine;
using Mossling.Engine.UI;
using Mossling.StandIn;
using Tallowfen.Http;
using Tallowfen.NetPromo;

namespace Mossling.Game.Tests.kit;

/// <summary>The settings' promo code, typed on its keypad or a keyboard, against the local stand-in of the reward service.</summary>
public sealed class PromoCodeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own server and a claim
    /// count that starts at nought. The stall is far longer than the waits below, while the slow
    /// answer is short enough to sit through.
    /// </summary>
    private readonly ServicesStandIn server = ServicesStandIn.Start(options: new StandInOptions { Stall = TimeSpan.FromSeconds(60), Slow = TimeSpan.FromSeconds(0.8) });

    /// <summary>
    /// Matched by the end of the path, because a fault address puts its own segment in front of the
    /// claim path.
    /// </summary>
    private int Claims => server.Seen.Count(r => r.Path.EndsWith(ServiceAddresses.ClaimPath, StringComparison.Ordinal));

    /// <summary>
    /// Goes through the real buttons and returns with the field open; the clicks must come in this
    /// order. The caller owns the run and disposes it.
    /// </summary>
    private static CrossPromoRun Open(string baseUrl)
    {
        var run = new CrossPromoRun(baseUrl);
        run.Hub.Click("Play");
        run.Hub.Game.Advance(1f);
        run.Hub.Click("OnButton");
        run.Hub.Click("PromoCodeButton");
        Assert.True(run.Hub.Object(HubPromoCode.Name).ActiveSelf);
        return run;
    }

    private static TextField Field(CrossPromoRun run) => run.Hub.Object(HubPromoCode.FieldName).GetComponent<TextField>()!;

    private static string Status(CrossPromoRun run) => run.Hub.Object("PromoStatus").GetComponent<Text>()!.Value;

    /// <summary>
    /// Clicks one key per character, so the code may hold only characters that have a key on the
    /// pad.
    /// </summary>
    private static void TypeOnKeypad(CrossPromoRun run, string code)
    {
        foreach (char c in code)
        {
            run.Hub.Click("PromoKey" + c);
        }
    }

    /// <summary>
    /// Queues the whole text and then plays a single frame, which has to take in all of it. Unlike
    /// the keypad, this can enter spaces and lower case.
    /// </summary>
    private static void TypeOnKeyboard(CrossPromoRun run, string text)
    {
        foreach (char c in text)
        {
            run.Engine.Input.QueueChar(c);
        }
        run.Hub.Game.Host.Frame();
    }

    private static int Gems(CrossPromoRun run) => run.Hub.Record.Estrellas;

    private static int Coins(CrossPromoRun run) => run.Hub.Record.Coins;

    /// <summary>
    /// Gems and coins are what the row adds: MOONBEAM takes 20 gems to 45 and leaves the 400 coins
    /// alone. ELSEWHERE adds nothing and is the one row with a status beside its reply.
    /// </summary>
    [Theory]
    [InlineData("MOONBEAM", 25, 0, "Moonbeams! 25 gems for you.", "")]
    [InlineData("STARDUST", 5, 100, "Stardust! 5 gems and 100 coins.", "")]
    [InlineData("ELSEWHERE", 0, 0, WispNetInputField.WrongGame, HubPromoCode.OtherGame)]
    public void A_code_pays_what_the_service_grants_this_game_once_however_often_it_is_claimed(string code, int gems, int coins, string reply, string status)
    {
        // A slow answer, so the field is seen waiting however quickly this machine talks to itself.
        using CrossPromoRun run = Open(server.BaseUrl + "/fault/slow");
        TypeOnKeypad(run, code);
        run.Hub.Click(HubPromoCode.ClaimName);
        Assert.Equal(HubPromoCode.Checking, Status(run));
        // A second tap while the claim is on its way sends nothing more.
        run.Hub.Click(HubPromoCode.ClaimName);
        Assert.True(run.Clock.Until(() => Field(run).ShowsMessage));
        Assert.Equal(reply, Field(run).Value);
        Assert.Equal(status, Status(run));
        Assert.Equal(20 + gems, Gems(run));
        Assert.Equal(400 + coins, Coins(run));
        // The number on screen is checked apart from the record, since a payment could reach one
        // and not the other.
        Assert.Equal((20 + gems).ToString(System.Globalization.CultureInfo.InvariantCulture), run.Hub.Manager.EstrellasText!.Value);
        Assert.Equal(1, Claims);
        // The form, field by field in order, with the install's random identity.
        string uuid = run.Engine.Prefs.GetString(InstallIdentity.Key);
        Assert.Matches("^[0-9a-f]{32}$", uuid);
        // Single throws if two claims were seen, so this has to run before the code is claimed
        // again below.
        Assert.Equal("uuid=" + uuid + "&reward=" + code + "&gameName=Zinnabark", server.Seen.Single(r => r.Path.EndsWith(ServiceAddresses.ClaimPath, StringComparison.Ordinal)).Body);

        // The reply shown is not sent as a code; typing starts a new one.
        run.Hub.Click(HubPromoCode.ClaimName);
        Assert.Equal(1, Claims);
        TypeOnKeypad(run, code);
        // Equal to the code alone, so the first key replaced the reply instead of adding to it.
        Assert.Equal(code, Field(run).Value);
        run.Hub.Click(HubPromoCode.ClaimName);
        // Waiting for the second claim as well as a message keeps the first reply from passing for
        // the second.
        Assert.True(run.Clock.Until(() => Claims == 2 && Field(run).ShowsMessage));
        // Leaves a moment for a wrong second payment to land before the sums are compared.
        run.Clock.For(0.2);
        Assert.Equal(20 + gems, Gems(run));
        Assert.Equal(400 + coins, Coins(run));
        // ELSEWHERE granted 0 + 0, so only the rows that paid expect to be told the code is used
        // up.
        if (gems + coins > 0)
        {
            Assert.Equal("This code was already used here.", Field(run).Value);
        }
    }

    [Fact]
    public void An_answer_that_comes_after_the_field_closed_still_pays_once()
    {
        using CrossPromoRun run = Open(server.Fault("slow"));
        TypeOnKeypad(run, "MOONBEAM");
        run.Hub.Click(HubPromoCode.ClaimName);
        // Closes the field while the slow answer is still on its way, so the payment cannot depend
        // on the field being open.
        run.Hub.PressBack();
        run.Hub.Game.Advance(0.5f);
        Assert.False(run.Hub.Object(HubPromoCode.Name).ActiveSelf);
        // The field is closed, so the record is watched for the answer instead of a message.
        Assert.True(run.Clock.Until(() => Gems(run) != 20));
        // Time for a second payment to show: once gives 20 + 25 = 45, twice would give 70.
        run.Clock.For(0.3);
        Assert.Equal(45, Gems(run));
        // The stored save must hold the payment too, not only the record in play.
        Assert.Equal(45, run.Hub.Stored.Estrellas);
    }

    /// <summary>
    /// The third row differs from the first only in the case of its first letter: it is no cheat
    /// word, so it goes to the service as a code and fails there. An empty field sends nothing and
    /// logs nothing.
    /// </summary>
    [Theory]
    [InlineData("BringTENYeS", WispNetInputField.CheaterText, "Cheater", false)]
    [InlineData("PlayZorbTv", WispNetInputField.CheaterText, "Cheater", false)]
    [InlineData("bringTENYeS", WispNetInputField.FailedText, null, true)]
    [InlineData("goodnight MOSS", "goodnight MOSS", "Secret:_goodnight MOSS", false)]
    [InlineData("", "", null, false)]
    public void Cheat_words_and_secret_phrases_are_known_before_anything_is_sent(string typed, string shown, string? analyticsEvent, bool sent)
    {
        using CrossPromoRun run = Open(server.BaseUrl);
        TypeOnKeyboard(run, typed);
        Assert.Equal(typed, Field(run).Value);
        run.Hub.Click(HubPromoCode.ClaimName);
        // The result is left unchecked because the assertions below report the actual text. Where
        // the typed and shown texts are equal this can hold at once, hence the further wait before
        // counting claims.
        run.Clock.Until(() => Field(run).Value == shown && run.Engine.Web.InFlight == 0, 3);
        run.Clock.For(0.2);
        Assert.Equal(shown, Field(run).Value);
        Assert.Equal(sent ? 1 : 0, Claims);
        Assert.Equal(analyticsEvent is null ? 0 : 1, run.Events.Events.Count);
        // A cheat word travels as the event's Code value, while a secret phrase is part of the
        // event's name.
        if (analyticsEvent == "Cheater")
        {
            Assert.Equal(1, run.Events.Count("Cheater", "Code", typed));
        }
        else if (analyticsEvent is not null)
        {
            Assert.Equal(1, run.Events.Count(analyticsEvent));
        }
        Assert.Equal(20, Gems(run));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_reward_service_shows_a_calm_failure_and_pays_nothing(string fault)
    {
        using CrossPromoRun run = Open(Services.FaultBase(server, fault));
        string saved = run.Engine.Prefs.GetString(PrefKeys.Save);
        // Noted before the claim, so that any movement of the field on failure must end where it
        // began.
        var home = ((RectTransform)run.Hub.Object(HubPromoCode.FieldName).Transform).AnchoredPosition;
        TypeOnKeypad(run, "MOONBEAM");
        run.Hub.Click(HubPromoCode.ClaimName);
        // The limit is well under the server's 60 second stall, so a stalled claim has to be given
        // up by the game itself.
        Assert.True(run.Clock.Until(() => Field(run).ShowsMessage, 20));
        Assert.Equal(WispNetInputField.FailedText, Field(run).Value);
        Assert.Equal(HubPromoCode.CouldNotCheck, Status(run));
        run.Hub.Game.Advance(0.7f);
        Assert.Equal(home, ((RectTransform)run.Hub.Object(HubPromoCode.FieldName).Transform).AnchoredPosition);
        // Compares the whole save text, which catches any stored change and not just gems or
        // coins.
        Assert.Equal(saved, run.Engine.Prefs.GetString(PrefKeys.Save));
        Assert.Equal(20, Gems(run));
        Assert.Equal(400, Coins(run));
        Assert.Empty(run.Engine.Exceptions);
        // Not a speed goal: a loop that waited on the network would show the whole deadline here.
        Assert.True(run.Clock.LongestFrame < TimeSpan.FromSeconds(0.5), $"a frame took {run.Clock.LongestFrame.TotalMilliseconds} ms");
    }

    public static TheoryData<string> Faults() => new(Services.Faults);

    [Fact]
    public void Without_a_reward_service_the_settings_offer_no_code()
    {
        // Built directly because Open would click a button that must not exist. Inactive objects
        // are searched too, so hiding the button or the panel would not be enough.
        using var run = new CrossPromoRun(null);
        Assert.DoesNotContain(run.Engine.AllObjects(activeOnly: false), o => o.Name is "PromoCodeButton" or HubPromoCode.Name);
    }

    public void Dispose() => server.Dispose();
}
