namespace PocketPutt.Game.Home;

/// <summary>Addresses the game links to; kept here so that no screen carries its own copy.</summary>
public static class GameLinks
{
    public const string DefaultStorePage = "https://play.google.com/store/apps/details?id=com.pocketputt.game";

    /// <summary>The game's page in the app store, where players rate it.</summary>
    public static string StorePage { get; set; } = DefaultStorePage;
}
