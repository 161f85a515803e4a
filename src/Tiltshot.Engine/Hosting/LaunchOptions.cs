namespace Tiltshot.Engine;

/// <summary>How the program was started, as far as the game cares. Set before the game registers its content.</summary>
public sealed class LaunchOptions
{
    /// <summary>The built-in player should play through the real input path.</summary>
    public bool Autoplay { get; init; }

    /// <summary>No window, no sound, a fixed frame time.</summary>
    public bool Headless { get; init; }

    /// <summary>A recorded session is being replayed; the game must not add input of its own.</summary>
    public bool Replaying { get; init; }

    /// <summary>
    /// The day of the run's daily board (UTC), read once when the run opens, or the day given
    /// for it: the board DAILY plays, and the day the daily results are counted back from.
    /// </summary>
    public DateOnly Today { get; init; }

    /// <summary>A day was given for the run: the built-in player plays that day's daily games.</summary>
    public bool PlaysDaily { get; init; }

    /// <summary>A kept game is being replayed: the seed its game draws from, in place of one drawn from the run's random.</summary>
    public ulong? GameSeed { get; init; }
}
