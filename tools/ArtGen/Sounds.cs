namespace JellyRain.ArtGen;
public static class Sounds { public static void Generate(Output o) { } }
