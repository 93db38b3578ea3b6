/*
 * Hands the level checker's game and a Raylib platform to the engine's host, whose result becomes
 * the exit code.
 */
using JellyRain.Desktop.Platform;
using JellyRain.Engine.Hosting;
using JellyRain.LevelCheck;

namespace JellyRain.Desktop;

public static class Program
{
    public static int Main(string[] args) => HostProgram.Run(
        args,
        LevelChecker.Game,
        new RaylibPlatform(),
        Console.Out,
        Console.Error);
}
