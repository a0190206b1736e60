using PocketPutt.Game.Boot;
using PocketPutt.Platform.Links;

namespace PocketPutt.Game.Home;

/// <summary>Addresses the game links to; kept here so that no screen carries its own copy.</summary>
public static class GameLinks
{
    /// <summary>Overrides the store page, for builds published elsewhere.</summary>
    public const string StorePageVariable = "POCKETPUTT_STORE_URL";

    public const string DefaultStorePage = "https://pocketputt.example/rate";

    /// <summary>What the notice strip says when the store page would not open.</summary>
    public const string CannotOpenNotice = "Could not open the store page";

    /// <summary>The game's page in the store, where players rate it.</summary>
    public static string StorePage { get; set; } = Environment.GetEnvironmentVariable(StorePageVariable) is { Length: > 0 } url ? url : DefaultStorePage;

    /// <summary>Opens the store page; when it cannot be opened (no browser, a bad address) the player is told so on screen.</summary>
    public static bool OpenStorePage()
    {
        if (LinkOpener.Open(StorePage))
        {
            return true;
        }

        NoticeBoard.Instance?.Show(CannotOpenNotice);
        return false;
    }
}
