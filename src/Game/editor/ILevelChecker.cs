namespace JellyRain.Game.Editor;

/// <summary>
/// Plays a level file with the level checker's players and sums up the plays. The game itself
/// cannot play a level headless on its own behalf, so the host hands one in through the world's
/// services (the desktop game does; a game without one says the Check is not available).
/// </summary>
public interface ILevelChecker
{
    /// <summary>
    /// The verdict over <paramref name="runs"/> seeds from 1, played on up to <paramref name="threads"/>
    /// threads; <paramref name="progress"/> hears (done, total) from those threads.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled.</exception>
    CheckVerdict Check(string levelFile, string assetsRoot, int runs, int threads, Action<int, int> progress, CancellationToken cancel);
}
