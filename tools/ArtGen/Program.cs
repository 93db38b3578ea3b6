/*
 * Parses the command line, checks the assets folder and the font, then runs the generators on one
 * shared Output and lists what it collected. Bad arguments or missing inputs end with exit code 2
 * before any generator starts. Contact sheets come last, after the generators have filled the
 * output root that Preview is given.
 */
using JellyRain.ArtGen;

// Writes the game's generated art and sound below an assets folder.
//   dotnet run --project tools/ArtGen -- <repo>/assets [--preview <dir>] [--only sprites|audio]
// Every run gives the same files: all randomness is seeded.

string? assets = null, preview = null, only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--preview" when i + 1 < args.Length: preview = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        // The first bare word becomes the assets folder. A second one, or an option left at the
        // end without its value, matches none of the cases and lands in the usage error.
        case var a when !a.StartsWith("--", StringComparison.Ordinal) && assets is null: assets = a; break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'");
            return Usage();
    }
}
if (assets is null) return Usage();
if (only is not null and not ("sprites" or "audio"))
{
    Console.Error.WriteLine($"--only takes 'sprites' or 'audio', not '{only}'");
    return 2;
}
if (!Directory.Exists(assets))
{
    Console.Error.WriteLine($"assets folder '{assets}' does not exist");
    return 2;
}
var font = Path.Combine(assets, "Fonts", "Main.ttf");
// Only the logo needs the font, so a run with --only audio skips this check.
if (only != "audio" && !File.Exists(font))
{
    Console.Error.WriteLine($"font '{font}' is missing: the logo is set in it");
    return 2;
}

var o = new Output(Path.GetFullPath(assets));
if (only != "audio")
{
    Candies.Generate(o);
    Scenes.Generate(o);
    Icons.Generate(o);
    Props.Generate(o, font);
    FeelIcons.Generate(o);
}
if (only != "sprites")
    Sounds.Generate(o);

foreach (var (path, info) in o.Written)
    Console.WriteLine($"{path}  ({info})");
Console.WriteLine($"{o.Written.Count} files written below {o.Root}");

if (preview is not null)
{
    Directory.CreateDirectory(preview);
    Preview.Generate(o.Root, preview);
    Console.WriteLine($"contact sheets written to {preview}");
}
return 0;

static int Usage()
{
    Console.Error.WriteLine("usage: ArtGen <assets folder> [--preview <dir>] [--only sprites|audio]");
    return 2;
}
