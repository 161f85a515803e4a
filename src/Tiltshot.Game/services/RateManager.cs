using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Opens the game's store page and the maker's page of games with the system's handler for addresses.</summary>
public sealed class RateManager : Component
{
    public static RateManager? instance;

    /// <summary>The game's page in the store; configuration.</summary>
    public string androidAppStoreUrl = "";
    /// <summary>The maker's page of games; configuration.</summary>
    public string moreGamesUrl = "";

    protected override void Awake() => instance = this;

    // The platform opens http and https addresses only, with no shell between.
    public void rateGame() => Runtime.Platform.OpenUrl(androidAppStoreUrl);

    public void moreGames() => Runtime.Platform.OpenUrl(moreGamesUrl);
}
