using System.Numerics;
using System.Runtime.CompilerServices;

namespace JellyRain.Engine;

/// <summary>
/// A node of the scene tree: name, tag, active flag, transform (2D, angles in degrees about z),
/// an ordered list of children and a list of components.
/// </summary>
public sealed class GameObject
{
    /// <summary>Made with the first child: most objects (every candy) never have one.</summary>
    private List<GameObject>? children;
    private static readonly List<GameObject> NoChildren = new();
    private List<GameObject> Kids => children ?? NoChildren;
    private readonly List<Component> components = new();
    private GameObject? parent;
    private bool activeSelf = true;
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;

    // The world transform, worked out on the first read after a change and kept while TransformVersion
    // stays the same: a change to an object or any of its parents counts up its version, so the draw
    // list, the pointer and the physics read a deep object's pose without walking up the tree each time.
    private int cachedVersion = -1;
    private Vector3 worldPosition;
    private float worldRotationZ;
    private Vector3 lossyScale;
    private float worldCos;
    private float worldSin;

    public GameObject(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Width and height of the object's rectangle, centred on its position (images, texts, hit areas).</summary>
    public Vector2 Size { get; set; }

    /// <summary>The world that owns the object; null until the object is placed in one.</summary>
    public World? World { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True once a parentless object has been placed in a world (a scene root or a persistent root).</summary>
    internal bool IsRootInWorld { get; set; }

    /// <summary>Survives scene loads; set on the root through <see cref="World.DontDestroyOnLoad"/>.</summary>
    public bool IsPersistent => Root.persistent;

    internal bool persistent;

    /// <summary>Counts every change to this object's local transform or parent; lets systems notice moves.</summary>
    public int TransformVersion { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public GameObject? Parent => parent;

    public GameObject Root
    {
        get
        {
            var node = this;
            while (node.parent != null) node = node.parent;
            return node;
        }
    }

    public IReadOnlyList<GameObject> Children => Kids;

    public int ChildCount => children?.Count ?? 0;

    public GameObject GetChild(int index) => Kids[index];

    public int SiblingIndex => parent?.Kids.IndexOf(this) ?? -1;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Full path from the root, names joined by "/".</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    /// <summary>The descendant at a path of child names ("Viewport/Content"); the first child of each name wins.</summary>
    public GameObject? Find(string path)
    {
        var node = this;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == ".") continue;
            if (segment == "..")
            {
                node = node.parent;
                if (node == null) return null;
                continue;
            }
            GameObject? next = null;
            foreach (var child in node.Kids)
            {
                if (child.Name == segment)
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of this object and its descendants by name.</summary>
    public GameObject? FindInTree(string name)
    {
        if (Name == name) return this;
        foreach (var child in Kids)
        {
            var hit = child.FindInTree(name);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed component; the world wakes it if the object is active.</summary>
    public Component AttachComponent(Component component)
    {
        if (component.GameObject != null) throw new InvalidOperationException("component already attached");
        component.GameObject = this;
        components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed) return component;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed) list.Add(match);
        }
        return list;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Kids)
        {
            var hit = child.GetComponentInChildren<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    // ---- activation ----

    public void SetActive(bool on)
    {
        if (activeSelf == on) return;
        activeSelf = on;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the hierarchy flag of this subtree, then notifies the world in tree order.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var changed = new List<GameObject>();
        CollectActivationChanges(this, changed);
        foreach (var obj in changed)
        {
            if (obj.World == null) continue;
            if (obj.ActiveInHierarchy) obj.World.OnObjectActivated(obj);
            else obj.World.OnObjectDeactivated(obj);
        }
    }

    private static void CollectActivationChanges(GameObject obj, List<GameObject> changed)
    {
        bool parentActive = obj.parent == null ? obj.IsRootInWorld : obj.parent.ActiveInHierarchy;
        bool now = obj.activeSelf && parentActive && !obj.IsDestroyed;
        if (now == obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = now;
        changed.Add(obj);
        foreach (var child in obj.Kids) CollectActivationChanges(child, changed);
    }

    // ---- hierarchy ----

    /// <summary>Moves the object under a new parent (null: a root of the current scene).</summary>
    public void SetParent(GameObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException("cannot parent an object under itself");
        }
        Vector3 worldPos = Position;
        float worldRot = EulerAngles.Z;
        Vector3 worldScale = LossyScale;

        var world = World ?? newParent?.World;
        if (parent != null) parent.children?.Remove(this);
        else world?.RemoveRoot(this);
        parent = newParent;
        if (newParent != null)
        {
            (newParent.children ??= new()).Add(this);
            IsRootInWorld = false;
            if (newParent.World != null) SetWorldRecursive(newParent.World);
        }
        else
        {
            world?.AddSceneRoot(this);
        }
        if (worldPositionStays)
        {
            Position = worldPos;
            EulerAngles = new Vector3(0, 0, worldRot);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }
        TouchTransform();
        RefreshActiveInHierarchy();
    }

    internal void SetWorldRecursive(World world)
    {
        if (World == world) return;
        World = world;
        foreach (var child in Kids) child.SetWorldRecursive(world);
    }

    internal void AddChildRaw(GameObject child)
    {
        child.parent = this;
        (children ??= new()).Add(child);
        child.TouchTransform();
    }

    internal void DetachRaw()
    {
        parent?.children?.Remove(this);
        parent = null;
        TouchTransform();
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; TouchTransform(); }
    }

    /// <summary>Local Euler angles in degrees; only z turns anything in 2D.</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(NormalizeAngle(localEuler.X), NormalizeAngle(localEuler.Y), NormalizeAngle(localEuler.Z));
        set { localEuler = value; TouchTransform(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; TouchTransform(); }
    }

    /// <summary>
    /// The physics' write-back: a new local x and y, z angle, or both, counted as one change of the transform
    /// (the two property setters would each walk the children). The other two angles are normalised as the
    /// <see cref="LocalEulerAngles"/> setter would leave them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SetLocalPose2D(bool moved, float x, float y, bool turned, float degrees)
    {
        if (moved) localPosition = new Vector3(x, y, localPosition.Z);
        if (turned) localEuler = new Vector3(NormalizeAngle(localEuler.X), NormalizeAngle(localEuler.Y), degrees);
        TouchTransform();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TouchTransform()
    {
        TransformVersion++;
        foreach (var child in Kids) child.TouchTransform();
    }

    /// <summary>World position; z is carried through unchanged.</summary>
    public Vector3 Position
    {
        get
        {
            RefreshWorldTransform();
            return worldPosition;
        }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World angles: the sum of the z angles up the tree, reported in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => new(0, 0, NormalizeAngle(WorldRotationZ));
        set => LocalEulerAngles = new Vector3(localEuler.X, localEuler.Y, value.Z - (parent?.WorldRotationZ ?? 0));
    }

    /// <summary>World z angle, not normalised.</summary>
    public float WorldRotationZ
    {
        get
        {
            RefreshWorldTransform();
            return worldRotationZ;
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            RefreshWorldTransform();
            return lossyScale;
        }
    }

    /// <summary>The object's local y axis in world space.</summary>
    public Vector2 Up
    {
        get
        {
            RefreshWorldTransform();
            return new Vector2(-worldSin, worldCos);
        }
    }

    public Vector2 Right
    {
        get
        {
            RefreshWorldTransform();
            return new Vector2(worldCos, worldSin);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        RefreshWorldTransform();
        float x = local.X * lossyScale.X, y = local.Y * lossyScale.Y;
        return new Vector3(
            worldPosition.X + worldCos * x - worldSin * y,
            worldPosition.Y + worldSin * x + worldCos * y,
            worldPosition.Z + local.Z);
    }

    /// <summary>Works the world transform out again if this object or a parent changed since it was last worked out.</summary>
    private void RefreshWorldTransform()
    {
        if (cachedVersion == TransformVersion) return;
        if (parent == null)
        {
            worldRotationZ = 0 + localEuler.Z;
            lossyScale = localScale;
            worldPosition = localPosition;
        }
        else
        {
            worldRotationZ = parent.WorldRotationZ + localEuler.Z;
            lossyScale = parent.LossyScale * localScale;
            worldPosition = parent.TransformPoint(localPosition);
        }
        float rad = worldRotationZ * MathF.PI / 180f;
        worldCos = MathF.Cos(rad);
        worldSin = MathF.Sin(rad);
        cachedVersion = TransformVersion;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        float rad = -WorldRotationZ * MathF.PI / 180f;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var origin = Position;
        float dx = world.X - origin.X, dy = world.Y - origin.Y;
        float x = c * dx - s * dy, y = s * dx + c * dy;
        return new Vector3(
            scale.X == 0 ? 0 : x / scale.X,
            scale.Y == 0 ? 0 : y / scale.Y,
            world.Z - origin.Z);
    }

    public static float NormalizeAngle(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    public override string ToString() => Path;
}
