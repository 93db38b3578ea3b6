namespace JellyRain.Engine.Physics;

/// <summary>
/// Where the time of one physics step went, in milliseconds. Collide, Solve and Continuous are the simulation's
/// phases: on the engine's own solver the broad phase with the contact update, the solver with sleep, and 0 (it
/// needs no separate time-of-impact pass); on Aether its contact update, its island solver with the broad-phase
/// pair search, and its time-of-impact pass. Sync, WriteBack and Notify are the work before the step, after it,
/// and in the game's physics notifications. SyncBytes and SimulationBytes are what the step allocated on its thread:
/// taking in new and changed colliders (a body joining gets its records there), and everything after that up to
/// the notifications (the simulation itself, with the poses written back).
/// </summary>
public readonly record struct PhysicsTimings(
    double SyncMs,
    double CollideMs,
    double SolveMs,
    double ContinuousMs,
    double WriteBackMs,
    double NotifyMs,
    double TotalMs,
    long SyncBytes = 0,
    long SimulationBytes = 0);
