using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Tallowfen.CrossPromotion;

namespace Mossling.Game.Tests.kit;

/// <summary>Which games the card and the strip pick from a catalogue, over many draws.</summary>
public sealed class CrossPromoChoiceTests : IDisposable
{
    private const string Me = "Zinnabark";
    private readonly HeadlessHost host = new();
    private WispCrossInterstatial card = null!;
    private WispCrossPromo strip = null!;

    public CrossPromoChoiceTests()
    {
        host.Engine.Scenes.SetBuildList([new SceneDefinition("ChoiceProbe", _ =>
        {
            // No picture addresses in these catalogues, so nothing is downloaded.
            card = new GameObject("Card").AddComponent(new WispCrossInterstatial { gameName = Me, tutorialFinishedPrefKey = "Never" });
            var holder = new GameObject("Strip");
            strip = holder.AddComponent(new WispCrossPromo { gameName = Me });
            for (int i = 0; i < WispCrossPromo.BannerCount; i++)
            {
                var banner = new GameObject("Banner" + i);
                banner.Transform.SetParent(holder.Transform);
                banner.AddComponent(new Image());
                strip.banners[i] = banner;
            }
        })]);
        host.Engine.Scenes.LoadScene("ChoiceProbe");
        host.Frame();
    }

    private static WispGame[] Catalogue(params (string Name, int Promotion)[] games) =>
        games.Select(g => new WispGame { name = g.Name, cross_promotion = g.Promotion }).ToArray();

    private HashSet<string?> CardPicks(WispGame[] games)
    {
        var picked = new HashSet<string?>();
        for (int draw = 0; draw < 200; draw++)
        {
            card._game = null;
            card.OnGamesAreReady(games);
            picked.Add(card._game?.name);
        }
        return picked;
    }

    public static TheoryData<(string, int)[], string?[]> CardCases() => new()
    {
        // Two featured, one of them this game: the other, every time.
        { [("Hoppadill", 2), (Me, 2), ("Brambleton", 1)], ["Hoppadill"] },
        // None featured, two eligible besides this one: one of them, never this game.
        { [(Me, 1), ("Brambleton", 1), ("Nightjar", 1), ("Lumenkit", 0)], ["Brambleton", "Nightjar"] },
        // Nothing eligible: no card at all.
        { [("Lumenkit", 0), (Me, 0)], [null] },
        // The only featured game is this one: another eligible game instead.
        { [(Me, 2), ("Brambleton", 1), ("Lumenkit", 0)], ["Brambleton"] },
        // Only this game is there to promote: it stands, as nothing else can be had.
        { [(Me, 2)], [Me] },
    };

    [Theory]
    [MemberData(nameof(CardCases))]
    public void The_card_promotes_another_game_whenever_one_can_be_had((string, int)[] games, string?[] expected)
    {
        Assert.Equal(expected.ToHashSet(), CardPicks(Catalogue(games)));
    }

    public static TheoryData<string[], int> StripCases() => new()
    {
        { [Me], 0 },
        { ["Hoppadill"], 1 },
        { [Me, "Hoppadill"], 1 },
        { ["Hoppadill", Me], 1 },
        { ["Hoppadill", "Brambleton"], 2 },
        { [Me, "Hoppadill", "Brambleton"], 2 },
        { ["Hoppadill", "Brambleton", "Lumenkit", Me, "Nightjar"], 3 },
    };

    [Theory]
    [MemberData(nameof(StripCases))]
    public void The_strip_shows_what_a_small_catalogue_has_and_never_this_game_or_a_game_twice(string[] names, int shown)
    {
        WispGame[] games = Catalogue(names.Select(n => (n, 1)).ToArray());
        for (int draw = 0; draw < 100; draw++)
        {
            strip.HandleGames(games);
            string[] onShow = strip.gameNames.Where((n, i) => strip.banners[i]!.ActiveSelf).ToArray();
            Assert.Equal(shown, onShow.Length);
            Assert.DoesNotContain(Me, onShow);
            Assert.Equal(onShow.Length, onShow.Distinct().Count());
        }
    }

    public void Dispose() => host.Dispose();
}
