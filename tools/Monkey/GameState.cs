/*
 * Takes a snapshot of the player's progress and judges it. A snapshot comes either from the live
 * managers or from a preferences store, and both give the same shape, so DifferenceFrom can set
 * what is in memory against what was saved. Broken tests one snapshot by itself, while LostAgainst
 * compares it with an earlier one. These three return null when all is well and otherwise a text
 * naming the first thing found, so the order of their tests decides what is reported.
 */
using System.Globalization;
using JellyRain.Game;

namespace JellyRain.Monkey;

/// <summary>The saved part of the game's state as the managers hold it now.</summary>
public sealed record GameState(
    int NowLevel,
    int UnlockedLevel,
    IReadOnlyList<int> Stars,
    int Tickets,
    int Gold,
    int NeedGold,
    IReadOnlyList<int> Skins,
    int UsedSkin)
{
    public const int MaxLevel = 80;
    public const int SkinPositions = 18;
    /// <summary>
    /// Both the first price and the step between prices: Broken accepts 500, 1000 or 1500 but not
    /// 750.
    /// </summary>
    public const int DefaultNeedGold = 500;

    /// <summary>The managers' state, or null while one of them is missing (before start-up, after shut-down).</summary>
    public static GameState? FromManagers()
    {
        var levels = LevelManager.Instance;
        var tickets = TicketsManager.Instance;
        var gold = GoldManager.Instance;
        var skins = SkinsManager.Instance;
        if (levels == null || tickets == null || gold == null || skins == null) return null;
        // The lists are copied with ToArray, so later play cannot change a snapshot that is kept
        // for comparison.
        return new GameState(
            levels.GetNowLevel(),
            levels.GetUnlockedLevel(),
            levels.GetStarsList().ToArray(),
            tickets.GetTicketsCount(),
            gold.GetGold(),
            gold.GetNeedGold(),
            skins.GetSkinsList().ToArray(),
            skins.GetUsedSkinIndex());
    }

    /// <summary>
    /// The state a preferences store holds, read the way the game reads it on start-up (absent keys
    /// give the defaults). Returns null with a reason when the values are not ones the game writes.
    /// </summary>
    public static GameState? FromSaved(IReadOnlyDictionary<string, object> saved, out string? problem)
    {
        problem = null;
        // An absent key gives the fallback, but a present value must be an int; anything else
        // throws, and the catch below turns that into the reason.
        int Int(string key, int fallback)
        {
            if (!saved.TryGetValue(key, out var v)) return fallback;
            if (v is int i) return i;
            throw new FormatException($"\"{key}\" holds {Show(v)}, not a whole number");
        }
        List<int> List(string key, string fallback)
        {
            string text = fallback;
            if (saved.TryGetValue(key, out var v))
            {
                if (v is not string s) throw new FormatException($"\"{key}\" holds {Show(v)}, not a text");
                text = s;
            }
            var list = new List<int>();
            // NumberStyles.None takes digits only, so a sign, a space or an empty piece is
            // refused: "1,,2" fails on its middle piece, and an empty text fails as one empty
            // piece. No number in the list can be negative.
            foreach (var piece in text.Split(','))
            {
                if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                    throw new FormatException($"\"{key}\" = \"{text}\" has the piece \"{piece}\", not a number");
                list.Add(n);
            }
            return list;
        }
        try
        {
            // The default is 18 zeros, one for each skin position.
            var skins = List("SkinsList", string.Join(",", Enumerable.Repeat("0", SkinPositions)));
            int used = 0;
            // The position counts from 1 and 0 means no skin in use, so the states 0,2,0 give 2.
            // With several 2s the last one wins; Broken reports such a list before it looks at
            // UsedSkin.
            for (int i = 0; i < skins.Count; i++) if (skins[i] == 2) used = i + 1;
            // An empty store gives level 1 of 1, one star entry of 0, no gold or tickets and a
            // price of 500, which passes every test in Broken.
            return new GameState(
                Int("NowLevel", 1),
                Int("UnlockedLevel", 1),
                List("StarsList", "0"),
                Int("TicketsCount", 0),
                Int("GoldCount", 0),
                Int("NeedGold", DefaultNeedGold),
                skins,
                used);
        }
        catch (FormatException ex)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>What breaks the game's rules in this state, or null when it holds them all.</summary>
    public string? Broken()
    {
        // Tested first because the star list is measured against UnlockedLevel next; past this
        // line UnlockedLevel lies between 1 and 80.
        if (NowLevel < 1 || NowLevel > UnlockedLevel || UnlockedLevel > MaxLevel)
            return $"levels out of order: nowLevel {NowLevel}, unlockedLevel {UnlockedLevel} (needs 1 <= now <= unlocked <= {MaxLevel})";
        if (Stars.Count != UnlockedLevel) return $"the star list has {Stars.Count} entries for {UnlockedLevel} unlocked levels";
        for (int i = 0; i < Stars.Count; i++)
        {
            if (Stars[i] < 0 || Stars[i] > 3) return $"level {i + 1} has {Stars[i]} stars";
        }
        if (Tickets < 0 || Tickets > 3) return $"{Tickets} tickets held (0 to 3 allowed)";
        if (Gold < 0) return $"gold is negative: {Gold}";
        if (NeedGold < DefaultNeedGold || NeedGold % DefaultNeedGold != 0) return $"the price of the next skin is {NeedGold}";
        if (Skins.Count != SkinPositions) return $"{Skins.Count} skin states instead of {SkinPositions}";
        int inUse = 0;
        for (int i = 0; i < Skins.Count; i++)
        {
            if (Skins[i] < 0 || Skins[i] > 2) return $"skin {i + 1} has the state {Skins[i]}";
            if (Skins[i] == 2) inUse++;
        }
        if (inUse > 1) return $"{inUse} skins are in use at once: {string.Join(",", Skins)}";
        // At most one 2 is left at this point, so its first index is the only one. A snapshot from
        // FromSaved took UsedSkin from the same list and agrees here; the test matters for the
        // managers, which report the two separately.
        int expectedUsed = inUse == 0 ? 0 : Skins.ToList().IndexOf(2) + 1;
        if (UsedSkin != expectedUsed) return $"the skin in use is {UsedSkin} but the states say {expectedUsed}: {string.Join(",", Skins)}";
        return null;
    }

    /// <summary>Progress that this state lost against an earlier one, or null when nothing was lost.</summary>
    public string? LostAgainst(GameState earlier)
    {
        if (UnlockedLevel < earlier.UnlockedLevel) return $"unlockedLevel fell from {earlier.UnlockedLevel} to {UnlockedLevel}";
        // Only the levels both states have are compared: 3,2 followed by 3,2,0 is no loss, while
        // 3,1,0 reports level 2.
        for (int i = 0; i < Math.Min(Stars.Count, earlier.Stars.Count); i++)
        {
            if (Stars[i] < earlier.Stars[i]) return $"the best stars of level {i + 1} fell from {earlier.Stars[i]} to {Stars[i]}";
        }
        for (int i = 0; i < Math.Min(Skins.Count, earlier.Skins.Count); i++)
        {
            // Only a return to 0 counts as a loss; going from 2 to 1 passes, since the skin is
            // merely no longer in use. A drop in gold or tickets is not reported by this method at
            // all.
            if (earlier.Skins[i] > 0 && Skins[i] == 0) return $"skin {i + 1} was locked again";
        }
        if (NeedGold < earlier.NeedGold) return $"the price of the next skin fell from {earlier.NeedGold} to {NeedGold}";
        return null;
    }

    /// <summary>The first difference from another state, or null when they are equal.</summary>
    public string? DifferenceFrom(GameState other)
    {
        if (NowLevel != other.NowLevel) return $"NowLevel {NowLevel} vs {other.NowLevel}";
        if (UnlockedLevel != other.UnlockedLevel) return $"UnlockedLevel {UnlockedLevel} vs {other.UnlockedLevel}";
        // Compared entry by entry, because the record's own equality would compare the list
        // references, and two snapshots hold separate lists.
        if (!Stars.SequenceEqual(other.Stars)) return $"StarsList {string.Join(",", Stars)} vs {string.Join(",", other.Stars)}";
        if (Tickets != other.Tickets) return $"TicketsCount {Tickets} vs {other.Tickets}";
        if (Gold != other.Gold) return $"GoldCount {Gold} vs {other.Gold}";
        if (NeedGold != other.NeedGold) return $"NeedGold {NeedGold} vs {other.NeedGold}";
        // UsedSkin has no test of its own: when both states pass Broken, equal skin lists mean the
        // same skin in use.
        if (!Skins.SequenceEqual(other.Skins)) return $"SkinsList {string.Join(",", Skins)} vs {string.Join(",", other.Skins)}";
        return null;
    }

    /// <summary>
    /// Replaces the text a record generates, which would show the type names of the lists instead
    /// of their entries.
    /// </summary>
    public override string ToString() =>
        $"level {NowLevel}/{UnlockedLevel}, stars {string.Join(",", Stars)}, tickets {Tickets}, gold {Gold}, price {NeedGold}, skins {string.Join(",", Skins)}";

    /// <summary>
    /// Quotes mark a text, so a stored "5" can be told from the number 5 in a problem message.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "nothing",
        string s => $"the text \"{s}\"",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "?",
    };
}
