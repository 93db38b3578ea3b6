global using System.Numerics;
global using JellyRain.Engine;

// The game's managers are singletons held in statics, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
