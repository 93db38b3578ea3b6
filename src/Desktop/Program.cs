/*
 * Hands the game definition, a Raylib platform and the console streams to HostProgram.Run, whose
 * result becomes the exit code.
 */
using JellyRain.Desktop.Platform;
using JellyRain.Engine.Hosting;
using JellyRain.Game;

namespace JellyRain.Desktop;

public static class Program
{
    public static int Main(string[] args) => HostProgram.Run(
        args,
        GameComponents.Definition,
        new RaylibPlatform(),
        Console.Out,
        Console.Error);
}
