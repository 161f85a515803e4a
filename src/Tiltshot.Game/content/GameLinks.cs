namespace Tiltshot.Game;

/// <summary>The game's addresses on the web: its store page and the maker's page of games.</summary>
public static class GameLinks
{
    public const string StorePage = "https://tiltshot.example.org/store";
    public const string MoreGames = "https://tiltshot.example.org/games";
    /// <summary>The text shared with a picture of the game.</summary>
    public const string ShareMessage = "Can you beat my score in Tiltshot? " + StorePage;
}
