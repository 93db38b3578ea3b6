using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// The one live instance of a manager, kept per world in the world's services, so that two games
/// can run side by side in one process (the editor's Check plays levels on worker threads while the
/// game goes on) and each new game starts with none. The static reads go to the world the calling
/// thread runs (<see cref="World.Current"/>); a manager registers itself in its own world when it
/// is created, and marks that world's slot when it is destroyed: from then on <see cref="Instance"/>
/// yields nothing in that world, as the game shuts down.
/// </summary>
internal static class Singleton<T> where T : Component
{
    /// <summary>The live manager of this world, destroyed or not.</summary>
    public static T? Current => SlotOf(World.Current)?.Instance;

    /// <summary>The manager of this world has been destroyed: the game is shutting down.</summary>
    public static bool Quitting => SlotOf(World.Current)?.Quitting ?? false;

    /// <summary>The live manager of this world, or null once it is shutting down (or there is none).</summary>
    public static T? Instance => SlotOf(World.Current) is { Quitting: false } slot ? slot.Instance : null;

    /// <summary>Called when the manager is created: it becomes its world's instance.</summary>
    public static void Register(T manager) => SlotIn(manager.World).Instance = manager;

    /// <summary>Called when the manager is destroyed: its world's instance yields nothing from now on.</summary>
    public static void Quit(T manager) => SlotIn(manager.World).Quitting = true;

    /// <summary>Called when a manager that may come again is destroyed: its world has none until the next one is created.</summary>
    public static void Forget(T manager)
    {
        var slot = SlotIn(manager.World);
        if (slot.Instance == manager) slot.Instance = null;
    }

    private static Slot? SlotOf(World? world) => world?.Services.Get<Slot>();

    private static Slot SlotIn(World world)
    {
        var slot = world.Services.Get<Slot>();
        if (slot == null)
        {
            slot = new Slot();
            world.Services.Set(slot);
        }
        return slot;
    }

    private sealed class Slot
    {
        public T? Instance;
        public bool Quitting;
    }
}
