namespace PocketPutt.Game.Home;

/// <summary>Addresses the game links to; kept here so that no screen carries its own copy.</summary>
public static class GameLinks
{
    /// <summary>Overrides the store page, for builds published elsewhere.</summary>
    public const string StorePageVariable = "POCKETPUTT_STORE_URL";

    public const string DefaultStorePage = "https://pocketputt.example/rate";

    /// <summary>The game's page in the store, where players rate it.</summary>
    public static string StorePage { get; set; } = Environment.GetEnvironmentVariable(StorePageVariable) is { Length: > 0 } url ? url : DefaultStorePage;
}
