using System.Runtime.CompilerServices;
namespace JellyRain.Engine.Physics;

/// <summary>Two colliders that touch (or overlap, for a trigger) through one or more of the simulation's contacts.</summary>
internal sealed class ContactPair
{
    /// <summary>The collider registered first; <see cref="B"/> the other.</summary>
    public Collider2D A = null!;
    public Collider2D B = null!;
    /// <summary>
    /// The pair's neighbours in <see cref="A"/>'s and in <see cref="B"/>'s chain of pairs: the chains run through
    /// the pairs themselves, so that a wall under a growing pile never grows a list of its own in a step.
    /// </summary>
    public ContactPair? PrevInA, NextInA, PrevInB, NextInB;
    public bool IsTrigger;
    public bool Active;
    /// <summary>The simulation's touching contacts between the two (a polygon split in pieces or a chain has several).</summary>
    public int Touches;
}

internal enum PhysicsEventKind : byte
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}

/// <summary>A notification waiting for the next notification point, with the objects that get it.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider2D A, Collider2D B, GameObject? BodyObjectA, GameObject? BodyObjectB);

/// <summary>
/// Turns the simulation's begin and end of contacts into enter, stay and leave notifications. During the step
/// it only records what happened; <see cref="Deliver"/> calls the game afterwards, in the order things happened,
/// then the stays in the order the overlaps began.
/// </summary>
internal sealed class ContactTracker
{
    private readonly World world;
    private readonly PairTable byKey = new();
    /// <summary>Trigger pairs in the order their overlaps began, for the stays; collision pairs have no stays and are in no list.</summary>
    private readonly List<ContactPair> activeTriggers = new();
    private readonly Stack<ContactPair> pool = new();
    private readonly List<PhysicsEvent> queue = new();
    private readonly Collision2D collisionForA = new(null!, null!);
    private readonly Collision2D collisionForB = new(null!, null!);

    public ContactTracker(World world)
    {
        this.world = world;
    }

    /// <summary>Pairs of colliders now touching or overlapping.</summary>
    public int PairCount => byKey.Count;

    public int PendingEventCount => queue.Count;

    /// <summary>Pairs a collider is given room for when it joins: a candy in a heap touches about six others.</summary>
    private const int PairsPerCollider = 8;

    /// <summary>Colliders in the world that hold room for their pairs: counted down as they leave, so that a long
    /// session of levels loaded one after another keeps room for what is in the world, not for all that ever was.</summary>
    private int collidersReserved;

    /// <summary>Notifications the queue has room for.</summary>
    internal int QueueRoomHeld => queue.Capacity;

    /// <summary>Pair records made and not in use, ready for pairs to come.</summary>
    internal int PooledPairs => pool.Count;

    /// <summary>
    /// The notifications a step queues are the pairs that begin or end in it, a small share of all the pairs: an
    /// 8,000-candy pour queues at most about 850 in a step against 25,000 pairs. Room for one in this many pairs.
    /// </summary>
    private const int PairsPerQueuedEvent = 8;

    /// <summary>
    /// Room for the pairs a new collider will take part in, made as it joins, so that a heap whose candies touch
    /// more neighbours than ever before does not allocate in the steps in which they do.
    /// </summary>
    public void Reserve(Collider2D collider)
    {
        if (collider.pairRoomMade) return; // made when it first joined
        collider.pairRoomMade = true;
        collidersReserved++;
        // Each pair is shared by two colliders.
        int room = PairsPerCollider / 2 * collidersReserved;
        while (pool.Count + byKey.Count < room) pool.Push(new ContactPair());
        pool.EnsureCapacity(room);
        // A quarter ahead, so that colliders joining one by one do not grow the table each time.
        byKey.Reserve(room);
        activeTriggers.EnsureCapacity(room);
        queue.EnsureCapacity(QueueRoom);
    }

    /// <summary>The queue's room for the colliders in the world.</summary>
    private int QueueRoom => PairsPerCollider / 2 * collidersReserved / PairsPerQueuedEvent;

    /// <summary>A collider left the world: it no longer counts toward the room kept, and gets room again if it comes back.</summary>
    public void Release(Collider2D collider)
    {
        if (!collider.pairRoomMade) return;
        collider.pairRoomMade = false;
        collidersReserved--;
    }

    /// <summary>A contact between the two began touching: one more touch of their pair, which begins with the first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ContactPair Touch(Collider2D a, Collider2D b, bool isTrigger)
    {
        if (a.physicsId > b.physicsId) (a, b) = (b, a);
        var pair = byKey.Find(a, b);
        if (pair == null)
        {
            pair = pool.Count > 0 ? pool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.IsTrigger = isTrigger;
            pair.Active = true;
            pair.Touches = 0;
            byKey.Add(pair);
            Link(a, pair);
            Link(b, pair);
            if (isTrigger) activeTriggers.Add(pair);
            Enqueue(pair.IsTrigger ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.CollisionEnter, a, b);
        }
        pair.Touches++;
        return pair;
    }

    /// <summary>A contact between the two stopped touching; the pair ends with its last touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Untouch(Collider2D a, Collider2D b)
    {
        if (a.physicsId > b.physicsId) (a, b) = (b, a);
        var pair = byKey.Find(a, b);
        if (pair == null) return;
        if (--pair.Touches <= 0) End(pair);
    }

    /// <summary>Ends whatever the simulation did not end itself when the collider's shapes went away.</summary>
    public void EndAllOf(Collider2D collider)
    {
        while (collider.lastPair != null) End(collider.lastPair);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void End(ContactPair pair)
    {
        byKey.Remove(pair);
        Unlink(pair.A, pair);
        Unlink(pair.B, pair);
        pair.Active = false;
        pair.Touches = 0;
        Enqueue(pair.IsTrigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.CollisionExit, pair.A, pair.B);
        // Nothing holds a collision pair now; a trigger pair goes back when the stays pass it by.
        if (!pair.IsTrigger) pool.Push(pair);
    }

    /// <summary>Adds the pair at the end of the collider's chain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Link(Collider2D collider, ContactPair pair)
    {
        var last = collider.lastPair;
        if (pair.A == collider)
        {
            pair.PrevInA = last;
            pair.NextInA = null;
        }
        else
        {
            pair.PrevInB = last;
            pair.NextInB = null;
        }
        if (last == null) collider.firstPair = pair;
        else if (last.A == collider) last.NextInA = pair;
        else last.NextInB = pair;
        collider.lastPair = pair;
    }

    /// <summary>Takes the pair out of the collider's chain; pairs end by the hundred in a step, each at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Unlink(Collider2D collider, ContactPair pair)
    {
        ContactPair? prev, next;
        if (pair.A == collider)
        {
            (prev, next) = (pair.PrevInA, pair.NextInA);
            pair.PrevInA = pair.NextInA = null;
        }
        else
        {
            (prev, next) = (pair.PrevInB, pair.NextInB);
            pair.PrevInB = pair.NextInB = null;
        }
        if (prev == null) collider.firstPair = next;
        else if (prev.A == collider) prev.NextInA = next;
        else prev.NextInB = next;
        if (next == null) collider.lastPair = prev;
        else if (next.A == collider) next.PrevInA = prev;
        else next.PrevInB = prev;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Enqueue(PhysicsEventKind kind, Collider2D a, Collider2D b)
    {
        queue.Add(new PhysicsEvent(kind, a, b, BodyObject(a), BodyObject(b)));
    }

    /// <summary>The rigid body's object when it is not the collider's own (a collider on a child of the body).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static GameObject? BodyObject(Collider2D collider)
    {
        var owner = collider.attached?.Rigidbody?.GameObject;
        return owner == collider.GameObject ? null : owner;
    }


    // ---- the notification point ----

    /// <summary>Enters and leaves in the order they happened, then one stay per overlapping trigger pair, then what those calls caused.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Deliver()
    {
        Drain();

        int count = activeTriggers.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var pair = activeTriggers[i];
            if (!pair.Active)
            {
                pool.Push(pair);
                continue;
            }
            activeTriggers[kept++] = pair;
            Stay(pair);
        }
        for (int i = count; i < activeTriggers.Count; i++) activeTriggers[kept++] = activeTriggers[i];
        activeTriggers.RemoveRange(kept, activeTriggers.Count - kept);

        Drain();
        // A burst (a level of candies made all at once) may have grown the queue far past what steps need; give it back.
        if (queue.Capacity > 4 * Math.Max(QueueRoom, MinQueueRoom)) queue.Capacity = Math.Max(QueueRoom, MinQueueRoom);
    }

    /// <summary>The queue is not trimmed below this many notifications.</summary>
    private const int MinQueueRoom = 256;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Drain()
    {
        // Handlers may end more contacts (switching colliders off): those are queued and delivered in this pass.
        for (int i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerExit:
                    NotifyTrigger(e.Kind, e.A, e.B, e.BodyObjectA);
                    NotifyTrigger(e.Kind, e.B, e.A, e.BodyObjectB);
                    break;
                default:
                    NotifyCollision(e.Kind, e.A, e.B, e.BodyObjectA, collisionForA);
                    NotifyCollision(e.Kind, e.B, e.A, e.BodyObjectB, collisionForB);
                    break;
            }
        }
        queue.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Stay(ContactPair pair)
    {
        var a = pair.A;
        var b = pair.B;
        NotifyStay(a, b, BodyObject(a));
        if (pair.Active) NotifyStay(b, a, BodyObject(b));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NotifyTrigger(PhysicsEventKind kind, Collider2D self, Collider2D other, GameObject? bodyObject)
    {
        bool enter = kind == PhysicsEventKind.TriggerEnter;
        var obj = self.GameObject;
        var call = enter ? Call.TriggerEnter : Call.TriggerExit;
        if (obj != null && !obj.IsDestroyed) CallComponents(obj, call, other, null);
        if (bodyObject != null && !bodyObject.IsDestroyed) CallComponents(bodyObject, call, other, null);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NotifyStay(Collider2D self, Collider2D other, GameObject? bodyObject)
    {
        var obj = self.GameObject;
        if (obj != null && !obj.IsDestroyed) CallComponents(obj, Call.TriggerStay, other, null);
        if (bodyObject != null && !bodyObject.IsDestroyed) CallComponents(bodyObject, Call.TriggerStay, other, null);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NotifyCollision(PhysicsEventKind kind, Collider2D self, Collider2D other, GameObject? bodyObject, Collision2D collision)
    {
        bool enter = kind == PhysicsEventKind.CollisionEnter;
        var obj = self.GameObject;
        if (obj != null && !obj.IsDestroyed)
        {
            collision.Collider = other;
            collision.OtherCollider = self;
            CallComponents(obj, enter ? Call.CollisionEnter : Call.CollisionExit, null, collision);
        }
        if (bodyObject != null && !bodyObject.IsDestroyed)
        {
            collision.Collider = other;
            collision.OtherCollider = self;
            CallComponents(bodyObject, enter ? Call.CollisionEnter : Call.CollisionExit, null, collision);
        }
    }

    /// <summary>The notifications a component can get, in the order of <see cref="CallNames"/>.</summary>
    private enum Call : byte
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    private static readonly string[] CallNames =
        { "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D", "OnCollisionEnter2D", "OnCollisionExit2D" };

    /// <summary>Every active component of the object, in order; one that throws is logged and the others still hear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CallComponents(GameObject obj, Call call, Collider2D? other, Collision2D? collision)
    {
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            try
            {
                switch (call)
                {
                    case Call.TriggerEnter: component.OnTriggerEnter2D(other!); break;
                    case Call.TriggerStay: component.OnTriggerStay2D(other!); break;
                    case Call.TriggerExit: component.OnTriggerExit2D(other!); break;
                    case Call.CollisionEnter: component.OnCollisionEnter2D(collision!); break;
                    default: component.OnCollisionExit2D(collision!); break;
                }
            }
            catch (Exception ex) when (world.CatchComponentErrors)
            {
                world.RecordComponentError($"{component.GetType().Name} on {obj.Path}: {CallNames[(int)call]}", ex);
            }
        }
    }
}

/// <summary>The pairs a collider is in, walked through the pairs' own links, without allocating.</summary>
internal readonly struct PairChain(Collider2D collider)
{
    public Enumerator GetEnumerator() => new(collider);

    public struct Enumerator(Collider2D collider)
    {
        private ContactPair? next = collider.firstPair;

        public ContactPair Current { get; private set; } = null!;

        public bool MoveNext()
        {
            if (next == null) return false;
            Current = next;
            next = next.A == collider ? next.NextInA : next.NextInB;
            return true;
        }
    }
}

/// <summary>
/// The pairs by their two colliders (the one with the lower id first), in an open-addressing table that holds the
/// pairs themselves: 8 bytes a place, where a dictionary keeps a key, a hash, a link and the pair in every entry.
/// </summary>
internal sealed class PairTable
{
    private ContactPair?[] places = new ContactPair?[MinPlaces];
    private int used; // filled and emptied places

    /// <summary>Marks a place whose pair went, so that probes pass on over it.</summary>
    private static readonly ContactPair Gone = new();

    private const int MinPlaces = 64;

    public int Count { get; private set; }

    /// <summary>Room for this many pairs without growing, at most half full.</summary>
    public void Reserve(int pairs)
    {
        // A quarter ahead, so that colliders joining one by one do not grow the table each time.
        if (places.Length < 2 * pairs) Rehash(2 * (pairs + pairs / 4));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ContactPair? Find(Collider2D a, Collider2D b)
    {
        int i = Start(a, b);
        while (true)
        {
            var pair = places[i];
            if (pair == null) return null;
            if (pair.A == a && pair.B == b) return pair;
            i = Next(i);
        }
    }

    /// <summary>A pair not in the table yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(ContactPair pair)
    {
        // Only when more pairs touch at once than the room made ahead of them.
        if (2 * (used + 1) > places.Length) Rehash(Math.Max(places.Length, 4 * (Count + 1)));
        Insert(pair);
        Count++;
    }

    /// <summary>A pair in the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Remove(ContactPair pair)
    {
        int i = Start(pair.A, pair.B);
        while (places[i] != pair) i = Next(i);
        places[i] = Gone;
        Count--;
    }

    private void Insert(ContactPair pair)
    {
        int i = Start(pair.A, pair.B);
        while (places[i] != null && places[i] != Gone) i = Next(i);
        if (places[i] == null) used++;
        places[i] = pair;
    }

    private void Rehash(int size)
    {
        var old = places;
        places = new ContactPair?[Math.Max(MinPlaces, size)];
        used = 0;
        foreach (var pair in old)
        {
            if (pair != null && pair != Gone) Insert(pair);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Start(Collider2D a, Collider2D b)
    {
        ulong h = (((ulong)(uint)a.physicsId << 32) | (uint)b.physicsId) * 0x9E3779B97F4A7C15UL;
        return (int)(((h >> 32) * (uint)places.Length) >> 32);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Next(int i) => i + 1 == places.Length ? 0 : i + 1;
}
