namespace JellyRain.Game.Tests.Flow;

/// <summary>A host that writes down every call the game makes across the bridge, in order.</summary>
public sealed class RecordingHostBridge : IHostBridge
{
    private int handles;

    public List<string> Calls { get; } = new();

    /// <summary>Makes the activity field read as empty, as on a host that has no activity yet.</summary>
    public bool NoActivity { get; set; }

    public object FindClass(string className)
    {
        var handle = $"class#{++handles}";
        Calls.Add($"FindClass {className} -> {handle}");
        return handle;
    }

    public object? GetStaticObject(object classHandle, string fieldName)
    {
        Calls.Add($"GetStatic {classHandle}.{fieldName}");
        return NoActivity ? null : $"activity#{++handles}";
    }

    public void Call(object target, string methodName, params object[] args) =>
        Calls.Add($"Call {target}.{methodName}({Describe(args)})");

    public object? CallStaticObject(object classHandle, string methodName, params object[] args)
    {
        var plugin = $"plugin#{++handles}";
        Calls.Add($"CallStatic {classHandle}.{methodName}({Describe(args)}) -> {plugin}");
        return plugin;
    }

    /// <summary>Each argument with its kind, as the host would choose its method by them.</summary>
    private static string Describe(object[] args) => string.Join(", ", args.Select(a => a switch
    {
        int i => $"int {i}",
        long[] longs => $"long[] {{{string.Join(", ", longs)}}}",
        string s => $"string \"{s}\"",
        _ => $"{a.GetType().Name} {a}",
    }));
}
