namespace Mossling.Game;

/// <summary>
/// Every loose preference key beside "Save". Patterns are plain concatenations of a literal,
/// an animal identifier and a decimal number with no leading zeros.
/// </summary>
public static class PrefKeys
{
    public const string Save = "Save";
    public const string LoadedAnimal = "LoadedAnimal";
    public const string FirstTimeApp = "FirstTimeApp";
    public const string LastRoom = "LastRoom";
    public const string MusicLevel = "MUSIC_LEVEL";
    public const string BagCoins = "BagCoins";
    public const string HearthCoins = "HearthCoins";
    public const string BankSecondsRemaining = "BankSecondsRemaining";
    public const string StepTutorial = "StepTutorial";
    public const string MainVolume = "MainVolume";
    public const string NightFadeMinutes = "NightFadeMinutes";
    public const string NightVolumeLimit = "NightVolumeLimit";
    public const string NotifLock = "NOTIFLOCK";
    public const string SocialShareEnabled = "SOCIAL_SHARE_ENABLED";
    public const string CrossPromotionJson = "WISP_CROSS_PROMOTION_JSON_STRING";
    public const string CrossPromotionLastUpdated = "WISP_CROSS_PROMOTION_LAST_UPDATED";
    public const string WebLink = "WebLink";
    public const string ImgInterstitial = "ImgIntersitial";

    public static string Basket(string animal) => "Basket_" + animal;

    public static string SetFood(string animal, int dish) => "SetFood_" + animal + "_Id" + Num(dish);

    public static string FoodTime(string animal, int dish) => "FoodTime_" + animal + "_Id" + Num(dish);

    /// <summary>A night visitor's arrival flag, keyed by the active scene's name.</summary>
    public static string Visitor(string sceneName, int visitor) => sceneName + "_" + Num(visitor);

    public static string ClothesBought(string animal, int item) => "ClothesBought_" + animal + "_ID_" + Num(item);

    public static string ClothesEquiped(string animal, int item) => "ClothesEquiped_" + animal + "_ID_" + Num(item);

    /// <summary>A story bought on the shelf (1); the record has no member for stories.</summary>
    public static string StoryBought(int story) => "Cuento_" + Num(story);

    public static string MainSound(int buttonId) => "MainSound_" + Num(buttonId);

    public static string MainSoundActive(int buttonId) => "MainSoundActive_" + Num(buttonId);

    public static string ExtraSfx(string animal, int n) => animal + "_SFX_" + Num(n);

    public static string SecretGems(int roomId, int secretId) => "SecretGems_R" + Num(roomId) + "_S" + Num(secretId);

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
