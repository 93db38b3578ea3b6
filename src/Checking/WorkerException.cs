namespace JellyRain.LevelCheck;

/// <summary>A worker of a check (a thread or a process) died or answered nonsense.</summary>
public sealed class WorkerException(string message) : Exception(message);
