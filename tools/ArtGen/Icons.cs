namespace JellyRain.ArtGen;
public static class Icons { public static void Generate(Output o) { } }
