namespace JellyRain.LevelCheck;

/// <summary>The scripted players the checker knows.</summary>
public enum Player
{
    /// <summary>Holds the finger while any mark is white and lifts it once the line is full (with a human's reaction time).</summary>
    Hold,

    /// <summary>Pours in short taps and waits for each to settle, with shorter taps once the pile reaches the line.</summary>
    Taps,

    /// <summary>A habit: holds until the line is full, lets go and never pours again.</summary>
    Fill,

    /// <summary>A habit that ignores the level: taps of a fixed length at a fixed period, stopping only while the line is full.</summary>
    Rhythm,

    /// <summary>The level's solution as its designer wrote it in the level file.</summary>
    Solution,
}

/// <summary>Who plays in a check of one level and seed.</summary>
public enum CheckPlayers
{
    /// <summary>The hold player and the careful player.</summary>
    HoldAndCareful,

    /// <summary>Those two and the level's solution.</summary>
    WithSolution,

    /// <summary>Every player: the habits (fill, the rhythms) and the solution too.</summary>
    Everyone,
}

/// <summary>How one play of one level ended.</summary>
/// <param name="Level">Level number, 1 to 80.</param>
/// <param name="Seed">Seed of the game's random numbers for this play.</param>
/// <param name="Player">Who played.</param>
/// <param name="Won">The success countdown completed.</param>
/// <param name="Stars">Stars of a won play (3 minus the fails); 0 when not won.</param>
/// <param name="Fails">Bullets that reached a fail area while the level was in play (0 to 3).</param>
/// <param name="Seconds">Game time from the start of the level to the win, or to the loss or the time limit.</param>
/// <param name="Bullets">Bullets fired.</param>
/// <param name="Ticket">The stream reached the ticket pickup, which the checker shows in every play.</param>
/// <param name="Problem">What went wrong beyond losing: a broken level file, a component fault, the time limit.</param>
/// <param name="Pieces">What the level's pieces did during the play (springs, the cannon's mouth, candies lost from view).</param>
/// <param name="Style">The rhythm of a <see cref="Player.Rhythm"/> player ("0.15/0.75": tap and period in seconds).</param>
public sealed record LevelRun(int Level, int Seed, Player Player, bool Won, int Stars, int Fails, float Seconds, int Bullets, bool Ticket, string? Problem, PieceReport? Pieces = null, string? Style = null)
{
    /// <summary>The player as the tables name it: "hold", "taps", "fill", "rhythm 0.15/0.75", "solution".</summary>
    public string Name => Player == Player.Rhythm ? $"rhythm {Style}" : Player.ToString().ToLowerInvariant();

    public bool Lost => !Won;

    /// <summary>A won play that kept every star.</summary>
    public bool Perfect => Won && Stars == 3;
}

/// <summary>
/// One check of one level with one seed: the hold player and the careful (tap) player with the same
/// seed, and in a full check the other habits and the level's solution (<paramref name="Others"/>).
/// Taps is missing only when the level could not be played at all.
/// </summary>
public sealed record LevelCheckResult(LevelRun Hold, LevelRun? Taps, IReadOnlyList<LevelRun>? Others = null)
{
    /// <summary>The players that ignore what the level asks: the hold player, and in a full check the fill player and the rhythms.</summary>
    public IEnumerable<LevelRun> Habits => Others == null ? [Hold] : [Hold, .. Others.Where(r => r.Player != Player.Solution)];

    /// <summary>The level's solution played, in a full check of a level that has one.</summary>
    public LevelRun? Solution => Others?.FirstOrDefault(r => r.Player == Player.Solution);

    public int Level => Hold.Level;

    public int Seed => Hold.Seed;

    /// <summary>Either player won.</summary>
    public bool Won => Hold.Won || Taps?.Won == true;

    /// <summary>The careful player's play (the hold player's when the level could not be played).</summary>
    public LevelRun Careful => Taps ?? Hold;

    /// <summary>The play that counts: the hold player's when it won, else the careful player's.</summary>
    public LevelRun Final => Hold.Won || Taps == null ? Hold : Taps;

    /// <summary>A level file or game fault, as opposed to a level that is merely hard.</summary>
    public string? Problem => Hold.Problem ?? Taps?.Problem;

    /// <summary>The piece faults of the hold, careful and solution plays, each once.</summary>
    public IReadOnlyList<string> PieceFaults =>
        new[] { Hold, Taps, Solution }.SelectMany(r => r?.Pieces?.Faults(lost: r.Problem == null && !r.Won) ?? []).Distinct().ToList();
}
