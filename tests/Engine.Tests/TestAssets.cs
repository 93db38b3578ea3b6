/*
 * Gives a content test its own folder under the system temp path, with a GUID in its name so that
 * test runs do not collide. Write creates missing subfolders and returns the same object for
 * chaining; Dispose deletes the tree and lets an IOException pass, so a locked file cannot fail a
 * test.
 */
namespace JellyRain.Engine.Tests;

/// <summary>A throw-away assets folder for content tests.</summary>
public sealed class TestAssets : IDisposable
{
    public TestAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "jr-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public TestAssets Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
