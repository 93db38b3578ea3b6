namespace JellyRain.Game;

/// <summary>
/// The game's calls into the application that hosts it (on a phone: its Java classes and objects).
/// Handles are opaque: whatever the bridge returns from <see cref="FindClass"/> or as an object is
/// handed back to it unchanged. Arguments are 32-bit integers, arrays of 64-bit integers and strings;
/// the host picks its method by name and by the kinds of the arguments in order. No result of a call
/// is checked by the game, and every call must return normally, also on a host that cannot do what
/// is asked. A host hands its bridge to the game through <c>World.Services</c>.
/// </summary>
public interface IHostBridge
{
    /// <summary>A new handle to the class of that name.</summary>
    object FindClass(string className);

    /// <summary>The value of a static object field of a class (the current activity of the player class, say).</summary>
    object? GetStaticObject(object classHandle, string fieldName);

    /// <summary>Calls an instance method that returns nothing.</summary>
    void Call(object target, string methodName, params object[] args);

    /// <summary>Calls a static method of a class that returns an object.</summary>
    object? CallStaticObject(object classHandle, string methodName, params object[] args);
}
