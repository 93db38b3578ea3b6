namespace JellyRain.Engine.Physics;

/// <summary>
/// Where the time of one physics step went, in milliseconds. Collide, Solve and Continuous are the library's own
/// phases (contact update, island solver with the broad-phase pair search, time-of-impact pass); Sync, WriteBack
/// and Notify are this engine's work before the step, after it, and in the game's physics notifications.
/// </summary>
public readonly record struct PhysicsTimings(
    double SyncMs,
    double CollideMs,
    double SolveMs,
    double ContinuousMs,
    double WriteBackMs,
    double NotifyMs,
    double TotalMs);
