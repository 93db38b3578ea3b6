namespace JellyRain.Engine.Storage;

/// <summary>Where preference values live between runs.</summary>
public interface IPreferencesStorage
{
    /// <summary>The saved values; an unreadable store yields what could be kept and a message.</summary>
    Dictionary<string, object> Load(out string? problem);

    /// <summary>Replaces everything stored by <paramref name="values"/>, all of it or nothing.</summary>
    void Save(IReadOnlyDictionary<string, object> values);

    /// <summary>Why nothing may be written this run (another copy holds the data folder, a read-only folder); null when saving is allowed.</summary>
    string? ReadOnlyReason => null;
}

/// <summary>
/// A value found in the store that is neither an integer nor a text (true, null, a list, an object),
/// kept as its JSON so that it is written back unchanged unless the game replaces it.
/// </summary>
public sealed record ForeignValue(string Json)
{
    public override string ToString() => Json;
}

/// <summary>
/// The preferences store: keys to integers or strings. Every set is written through at once, unless
/// it falls inside a <see cref="Change"/>: then all the sets of that change reach storage together,
/// in one write, when the outermost change ends. Values are read from storage once, when the store
/// is made.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, object> values;
    private readonly IPreferencesStorage storage;
    private readonly Log log;
    private int openChanges;
    private bool unsaved;
    private readonly bool readOnly;
    private bool lastSaveFailed;

    /// <summary>The saved file could not be read at all (the run started from defaults).</summary>
    private readonly bool savedUnread;

    public Preferences(IPreferencesStorage storage, Log log)
    {
        this.storage = storage;
        this.log = log;
        values = storage.Load(out var problem);
        if (problem != null) log.Error(problem);
        savedUnread = problem != null && values.Count == 0;
        var reason = storage.ReadOnlyReason;
        readOnly = reason != null;
        if (reason != null) SayNotKept(reason);
    }

    /// <summary>
    /// Why progress is not being kept: set when the storage refuses every write, or when a write
    /// fails (later changes still try, each writing the whole state). Play goes on from memory.
    /// </summary>
    public string? NotKeptReason { get; private set; }

    /// <summary>The one line, shown on screen and in the log, that says progress is not kept.</summary>
    public const string NotKeptNotice = "Progress will not be kept this run";

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; <paramref name="fallback"/> when absent or not an integer.</summary>
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public bool IsInt(string key) => values.TryGetValue(key, out var v) && v is int;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        unsaved = true;
        FlushUnlessInChange();
    }

    /// <summary>The value under <paramref name="key"/> as stored (an int, a string or a <see cref="ForeignValue"/>), or null.</summary>
    public object? GetValue(string key) => values.GetValueOrDefault(key);

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    /// <summary>
    /// Groups the sets made until the returned scope is disposed into one write, so that a game
    /// operation that changes several keys reaches storage whole or not at all. Changes nest: the
    /// write happens when the outermost one ends.
    /// </summary>
    public ChangeScope Change()
    {
        openChanges++;
        return new ChangeScope(this);
    }

    /// <summary>Ends a <see cref="Change"/>; see there.</summary>
    public readonly struct ChangeScope : IDisposable
    {
        private readonly Preferences? owner;

        internal ChangeScope(Preferences owner) => this.owner = owner;

        public void Dispose()
        {
            if (owner == null || owner.openChanges == 0) return;
            owner.openChanges--;
            owner.FlushUnlessInChange();
        }
    }

    private void Set(string key, object value)
    {
        // A set that changes nothing writes nothing.
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        unsaved = true;
        FlushUnlessInChange();
    }

    private void FlushUnlessInChange()
    {
        if (openChanges > 0 || !unsaved) return;
        unsaved = false;
        if (readOnly) return;
        try
        {
            storage.Save(values);
            if (lastSaveFailed) log.Info("the preferences are saved again");
            lastSaveFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lastSaveFailed = true;
            SayNotKept($"the preferences could not be saved ({ex.Message})");
        }
    }

    /// <summary>Said once a run, in the log; the game shows <see cref="NotKeptNotice"/> on screen.</summary>
    private void SayNotKept(string reason)
    {
        if (NotKeptReason != null) return;
        NotKeptReason = reason;
        log.Error($"{NotKeptNotice}: {reason}; the saved progress {(savedUnread ? "is" : "was read and is")} left as it is");
    }
}

/// <summary>Preferences held in memory only (tests, tools).</summary>
public sealed class MemoryPreferencesStorage : IPreferencesStorage
{
    private Dictionary<string, object> saved;

    public MemoryPreferencesStorage(Dictionary<string, object>? initial = null) => saved = initial ?? new();

    /// <summary>When set, the store is never written (a data folder that cannot be used).</summary>
    public string? ReadOnlyReason { get; init; }

    public int SaveCount { get; private set; }

    /// <summary>Called with every write, as it is made (tests follow what the file goes through).</summary>
    public Action<IReadOnlyDictionary<string, object>>? Saving { get; set; }

    public IReadOnlyDictionary<string, object> Saved => saved;

    public Dictionary<string, object> Load(out string? problem)
    {
        problem = null;
        return new Dictionary<string, object>(saved);
    }

    public void Save(IReadOnlyDictionary<string, object> values)
    {
        saved = new Dictionary<string, object>(values);
        SaveCount++;
        Saving?.Invoke(saved);
    }
}
