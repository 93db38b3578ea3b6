namespace JellyRain.Game;

/// <summary>
/// The game's calls into the application that hosts it (on a phone: its Java classes and objects).
/// Handles are opaque: whatever the bridge returns from <see cref="FindClass"/> or as an object is
/// handed back to it unchanged. Arguments are 32-bit integers, arrays of 64-bit integers and strings,
/// and a host tells overloads apart by the method's name together with the argument kinds, left to
/// right. The game never looks at what a call gives back, so a host that cannot vibrate or show an
/// advert simply returns; throwing would break the frame that asked. A host hands its bridge to the
/// game through <c>World.Services</c>.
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
