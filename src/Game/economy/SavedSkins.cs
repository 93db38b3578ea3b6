using JellyRain.Engine;
using JellyRain.Engine.Storage;

namespace JellyRain.Game;

/// <summary>
/// The skin states as saved under "SkinsList": 18 values (0 locked, 1 unlocked, 2 in use) for skins
/// 1 to 18, at most one of them 2. A shorter text leaves the skins after it locked. Text the game
/// cannot have written is brought to the nearest valid state and written back (docs/save-data.md).
/// </summary>
internal sealed class SavedSkins
{
    public const string SkinsListKey = "SkinsList";

    public const int Positions = Config.allSkinsCount - 1;

    public int[] States { get; } = new int[Positions];

    /// <summary>Which skin the cannon fires: the number of the one marked 2, or 0 (the default skin) when none is.</summary>
    public int UsedSkinIndex { get; private set; }

    public List<string> Repairs { get; } = new();

    public static SavedSkins Read(Preferences prefs)
    {
        var skins = new SavedSkins();
        string? text = SavedData.ReadText(prefs, SkinsListKey, skins.Repairs);
        if (text != null) skins.ReadFrom(text, prefs.IsInt(SkinsListKey));
        return skins;
    }

    public void WriteBack(Preferences prefs)
    {
        if (Repairs.Count > 0) SavedData.WriteTextIfDifferent(prefs, SkinsListKey, SavedData.ListToText(States), null);
    }

    private void ReadFrom(string text, bool storedAsNumber)
    {
        if (storedAsNumber) Repairs.Add($"{SkinsListKey} held a number instead of a text");
        var pieces = text.Split(',');
        if (pieces.Length > Positions) Repairs.Add($"{SkinsListKey} had {pieces.Length} entries, the ones after the {Positions}th dropped");

        for (int i = 0; i < Math.Min(pieces.Length, Positions); i++) States[i] = SavedData.ReadListEntry(pieces[i], $"{SkinsListKey} skin {i + 1}", 2, Repairs);

        // Only one skin can be in use: the last one marked so wins, as it always has on reading.
        for (int i = 0; i < Positions; i++)
        {
            if (States[i] != 2) continue;
            if (UsedSkinIndex > 0)
            {
                States[UsedSkinIndex - 1] = 1;
                Repairs.Add($"{SkinsListKey} skin {UsedSkinIndex} was in use beside skin {i + 1} -> 1");
            }
            UsedSkinIndex = i + 1;
        }
    }
}
