namespace JellyRain.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("JellyRain");
        return 0;
    }
}
