global using System.Numerics;
global using JellyRain.Engine;

// Every test here runs the game in processes of its own (the desktop program, the monkey, the save
// victim), never in this one, so the test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 8)]
