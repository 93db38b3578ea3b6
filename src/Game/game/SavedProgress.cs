using JellyRain.Engine;
using JellyRain.Engine.Storage;

namespace JellyRain.Game;

/// <summary>
/// The level progress as saved under "NowLevel", "UnlockedLevel" and "StarsList", read back into a
/// state that keeps 1 &lt;= nowLevel &lt;= unlockedLevel &lt;= 80 and one star entry (0 to 3) per
/// unlocked level. Values the game cannot have written are brought to the nearest valid state, each
/// valid value is kept, and the repaired state is written back (rules in docs/save-data.md).
/// </summary>
internal sealed class SavedProgress
{
    public const string NowLevelKey = "NowLevel";
    public const string UnlockedLevelKey = "UnlockedLevel";
    public const string StarsListKey = "StarsList";

    private const int MaxStars = Config.failCount;

    public int NowLevel { get; private set; } = 1;
    public int UnlockedLevel { get; private set; } = 1;
    public List<int> Stars { get; } = new();

    /// <summary>What had to be repaired, one phrase each; empty for data the game wrote itself.</summary>
    public List<string> Repairs { get; } = new();

    public static SavedProgress Read(Preferences prefs)
    {
        var progress = new SavedProgress();
        progress.ReadFrom(prefs);
        return progress;
    }

    /// <summary>Makes the store equal the state read, where something had to be repaired.</summary>
    public void WriteBack(Preferences prefs)
    {
        if (Repairs.Count == 0) return;
        SavedData.WriteIntIfDifferent(prefs, NowLevelKey, NowLevel, 1);
        SavedData.WriteIntIfDifferent(prefs, UnlockedLevelKey, UnlockedLevel, 1);
        SavedData.WriteTextIfDifferent(prefs, StarsListKey, SavedData.ListToText(Stars), "0");
    }

    private void ReadFrom(Preferences prefs)
    {
        string? starsText = SavedData.ReadText(prefs, StarsListKey, Repairs);
        string[]? pieces = starsText?.Split(',');

        UnlockedLevel = ReadUnlockedLevel(prefs, pieces);
        NowLevel = ReadNowLevel(prefs);
        ReadStars(pieces, prefs.IsInt(StarsListKey));
    }

    private int ReadUnlockedLevel(Preferences prefs, string[]? starPieces)
    {
        var saved = SavedData.ReadInt(prefs, UnlockedLevelKey);
        if (saved.Readable)
        {
            int value = Math.Clamp(saved.Value, 1, Config.maxLevel);
            if (!prefs.IsInt(UnlockedLevelKey)) Repairs.Add($"{UnlockedLevelKey} held the text {saved.Shown}, read as {saved.Value}");
            if (value != saved.Value) Repairs.Add($"{UnlockedLevelKey} {saved.Value} -> {value}");
            return value;
        }

        // The star list holds one entry per unlocked level, so it is a second record of this value.
        int fromStars = starPieces == null ? 1 : Math.Clamp(starPieces.Length, 1, Config.maxLevel);
        if (saved.Present) Repairs.Add($"{UnlockedLevelKey} {saved.Shown} is not a level, taken from the star list: {fromStars}");
        else if (fromStars > 1) Repairs.Add($"{UnlockedLevelKey} missing, taken from the star list: {fromStars}");
        return fromStars;
    }

    private int ReadNowLevel(Preferences prefs)
    {
        var saved = SavedData.ReadInt(prefs, NowLevelKey);
        if (!saved.Present) return 1;
        if (!saved.Readable)
        {
            Repairs.Add($"{NowLevelKey} {saved.Shown} is not a level -> 1");
            return 1;
        }
        int value = Math.Clamp(saved.Value, 1, UnlockedLevel);
        if (!prefs.IsInt(NowLevelKey)) Repairs.Add($"{NowLevelKey} held the text {saved.Shown}, read as {saved.Value}");
        if (value != saved.Value) Repairs.Add($"{NowLevelKey} {saved.Value} -> {value}");
        return value;
    }

    private void ReadStars(string[]? pieces, bool storedAsNumber)
    {
        if (pieces == null)
        {
            Stars.Add(0);
        }
        else
        {
            if (storedAsNumber) Repairs.Add($"{StarsListKey} held a number instead of a text");
            // Entries beyond the unlocked levels are dropped below, so they are not read.
            for (int i = 0; i < Math.Min(pieces.Length, UnlockedLevel); i++) Stars.Add(SavedData.ReadListEntry(pieces[i], $"{StarsListKey} level {i + 1}", MaxStars, Repairs));
        }

        if (Stars.Count < UnlockedLevel)
        {
            Repairs.Add($"{StarsListKey} had {Stars.Count} entries for {UnlockedLevel} unlocked levels, the rest set to 0");
            while (Stars.Count < UnlockedLevel) Stars.Add(0);
        }
        else if (pieces != null && pieces.Length > UnlockedLevel)
        {
            Repairs.Add($"{StarsListKey} had {pieces.Length} entries for {UnlockedLevel} unlocked levels, the extra ones dropped");
        }
    }
}
