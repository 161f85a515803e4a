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

    public const string RateTitle = "Rate Tiltshot", MoreTitle = "More games";
    public const string NotOpened = "The page cannot be opened: no program here opens web pages.";

    // The platform opens http and https addresses only, with no shell between. A machine with no
    // program for web pages would otherwise answer a press with nothing at all.
    public void rateGame() => Open(androidAppStoreUrl, RateTitle);

    public void moreGames() => Open(moreGamesUrl, MoreTitle);

    private void Open(string address, string title)
    {
        if (!Runtime.Services.Require<IPlatform>().OpenUrl(address)) Runtime.Services.Get<ISystemAlert>()?.Show(title, NotOpened);
    }
}
