namespace JellyRain.ArtGen;
public static class Props { public static void Generate(Output o, string font) { } }
