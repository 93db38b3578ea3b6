namespace JellyRain.Engine.Content;

/// <summary>Malformed content: names the file and the place in it. Shown to people as one line, never as a stack trace.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string place, string problem)
        : base($"{file}: {place}: {problem}")
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    public string File { get; }
    public string Place { get; }
    public string Problem { get; }
}
