namespace Mossling.Content.Settings;

/// <summary>The web pages the game opens in the browser or posts; settings of the build.</summary>
/// <param name="SiblingGamePage">The page of our sibling game, Hoppadill.</param>
/// <param name="SocialPage">The game's own page on the social network, where friends are invited too.</param>
/// <param name="GamePage">The game's page on the studio's web site, the link a share posts.</param>
/// <param name="BannerPicture">A banner picture of the game on the studio's web host, shown with a post.</param>
public sealed record Links(string SiblingGamePage, string SocialPage, string GamePage, string BannerPicture)
{
    public static Links Current { get; } = new(
        SiblingGamePage: "https://tallowfen.example/hoppadill",
        SocialPage: "https://tallowfen.example/mossling/community",
        GamePage: "https://tallowfen.example/mossling",
        BannerPicture: "https://tallowfen.example/mossling/banner.png");
}
