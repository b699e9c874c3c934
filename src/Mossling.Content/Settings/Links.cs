namespace Mossling.Content.Settings;

/// <summary>The web pages the game opens in the browser; settings of the build.</summary>
/// <param name="SiblingGamePage">The page of our sibling game, Hoppadill.</param>
/// <param name="SocialPage">The game's own page on the social network.</param>
public sealed record Links(string SiblingGamePage, string SocialPage)
{
    public static Links Current { get; } = new(
        SiblingGamePage: "https://tallowfen.example/hoppadill",
        SocialPage: "https://tallowfen.example/mossling/community");
}
