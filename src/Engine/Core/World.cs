using JellyRain.Engine.Audio;
using JellyRain.Engine.Content;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Storage;
using JellyRain.Engine.Tweening;
using JellyRain.Engine.UI;

namespace JellyRain.Engine;

/// <summary>What a world is made from. Everything has a headless default.</summary>
public sealed class WorldOptions
{
    public string AssetsRoot { get; init; } = "assets";
    public int Seed { get; init; } = 1;
    public IPreferencesStorage? PreferencesStorage { get; init; }
    public IAudioBackend? Audio { get; init; }
    public Log? Log { get; init; }
    public ComponentRegistry? Registry { get; init; }

    /// <summary>Which physics runs the world: the engine's own (the default) or the Aether library, for comparison.</summary>
    public PhysicsEngine PhysicsEngine { get; init; } = PhysicsEngine.SoftStep;
}

/// <summary>
/// The engine: scene tree, component life cycle and the services components use.
/// One frame is one call of <see cref="Tick"/>, in this fixed order:
/// 1 input sampling and pointer events to widgets, 2 pending component starts, 3 every-frame updates,
/// 4 starts of components created during the updates, 5 fixed physics steps with their trigger and
/// contact notifications, 6 tween updates, 7 delayed calls that are due, 8 the audio update (real
/// time), 9 end of frame: destroys, then a requested scene load.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> sceneRoots = new();
    private readonly List<GameObject> persistentRoots = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> updatables = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<ScheduledCall> scheduled = new();
    private readonly List<ScheduledCall> dueCalls = new();
    private readonly Dictionary<Type, bool> overridesUpdate = new();
    private string? pendingScene;
    private double clock;
    private bool updatablesDirty;

    [ThreadStatic]
    private static World? current;

    public World(WorldOptions? options = null)
    {
        current = this;
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Time = new GameTime();
        Input = new Input();
        Random = new GameRandom(options.Seed);
        Prefs = new Preferences(options.PreferencesStorage ?? new MemoryPreferencesStorage(), Log);
        Registry = options.Registry ?? new ComponentRegistry();
        BuiltinComponents.Register(Registry);
        Assets = new AssetLoader(options.AssetsRoot, Registry, Log);
        Audio = options.Audio ?? new SilentAudioBackend();
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld2D(this, options.PhysicsEngine);
        UI = new EventSystem(this);
    }

    public GameTime Time { get; }
    public Input Input { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public Preferences Prefs { get; }
    public ComponentRegistry Registry { get; }
    public AssetLoader Assets { get; }
    public IAudioBackend Audio { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld2D Physics { get; }
    public EventSystem UI { get; }

    /// <summary>Host-provided services (platform bridges and the like), and the game's own per-world state.</summary>
    public Services Services { get; } = new();

    /// <summary>
    /// The world this thread made or ran last: the one a game's static lookups (its managers'
    /// <c>Instance</c>) read. Each thread has its own, so games on different threads never meet;
    /// a thread that runs two worlds by turns calls <see cref="MakeCurrent"/> before it reaches
    /// into the other one from outside its frame.
    /// </summary>
    public static World? Current => current;

    /// <summary>Makes this the world of the calling thread's static lookups (a frame and a scene load do it themselves).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>The calling thread's static lookups no longer see this world, which can then be collected once its owner lets go.</summary>
    public void ReleaseCurrent()
    {
        if (current == this) current = null;
    }

    public string? CurrentSceneName { get; private set; }

    /// <summary>Counts completed scene loads.</summary>
    public int SceneLoadCount { get; private set; }

    public IReadOnlyList<GameObject> SceneRoots => sceneRoots;
    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    /// <summary>Every root: the current scene's, then those that survive scene loads. A foreach over it allocates nothing.</summary>
    public RootList AllRoots => new(sceneRoots, persistentRoots);

    // ---- frame ----

    public void Tick(float deltaTime)
    {
        current = this;
        if (deltaTime < 0 || float.IsNaN(deltaTime)) deltaTime = 0;
        Time.UnscaledDeltaTime = deltaTime;
        Time.DeltaTime = deltaTime * Time.TimeScale;
        Time.FrameCount++;

        Input.BeginFrame();
        UI.ProcessPointer();

        RunPendingStarts();
        RunUpdates();
        RunPendingStarts();

        Physics.Simulate(Time.DeltaTime);
        Tweens.Update(Time.DeltaTime);
        RunScheduled(Time.DeltaTime);
        Audio.Update(Time.UnscaledDeltaTime);

        EndOfFrame();
        Time.Time += Time.DeltaTime;
        Time.WaitTime += Time.TimeScale > 0 ? Time.DeltaTime : deltaTime;
    }

    private void RunPendingStarts()
    {
        // Starts may create objects whose components start in the same pass.
        for (int guard = 0; guard < 16 && pendingStart.Count > 0; guard++)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var component in batch)
            {
                if (component.started || component.IsDestroyed) continue;
                if (!component.IsActiveAndEnabled) continue; // queued again by its next enable
                component.started = true;
                Guard(component, LifeStep.Start);
            }
        }
    }

    private void RunUpdates()
    {
        if (updatablesDirty)
        {
            updatables.RemoveAll(c => c.IsDestroyed);
            updatablesDirty = false;
        }
        int count = updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var component = updatables[i];
            if (!component.started || !component.IsActiveAndEnabled) continue;
            Guard(component, LifeStep.Update);
        }
    }

    private void RunScheduled(float dt)
    {
        clock += dt;
        // Kept in order of due time (then of scheduling), so the due calls are a prefix of the list.
        int due = 0;
        while (due < scheduled.Count && scheduled[due].Due <= clock + 1e-6) due++;
        if (due == 0) return;
        // Taken out first: a call may schedule others, which wait for a later frame.
        for (int i = 0; i < due; i++) dueCalls.Add(scheduled[i]);
        scheduled.RemoveRange(0, due);
        try
        {
            foreach (var call in dueCalls)
            {
                if (call.Owner.IsDestroyed) continue;
                GuardCall(call.Owner, call.Method);
            }
        }
        finally
        {
            // Also when a fault is let through (tests): the calls that were due are gone either way.
            dueCalls.Clear();
        }
    }

    private void EndOfFrame()
    {
        if (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var obj in batch) DestroyImmediate(obj);
        }
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            LoadSceneNow(name);
        }
    }

    /// <summary>The component methods the world calls; named so that a call needs no delegate.</summary>
    private enum LifeStep { Awake, OnEnable, Start, Update, OnDisable, OnDestroy }

    /// <summary>Runs one step of game code so that one faulty component cannot stop the frame; the fault is logged.</summary>
    private void Guard(Component component, LifeStep step)
    {
        try
        {
            switch (step)
            {
                case LifeStep.Awake: component.Awake(); break;
                case LifeStep.OnEnable: component.OnEnable(); break;
                case LifeStep.Start: component.Start(); break;
                case LifeStep.Update: component.Update(); break;
                case LifeStep.OnDisable: component.OnDisable(); break;
                case LifeStep.OnDestroy: component.OnDestroy(); break;
            }
        }
        catch (Exception ex) when (CatchComponentErrors)
        {
            RecordComponentError($"{component.GetType().Name} on {component.GameObject?.Path}: {step}", ex);
        }
    }

    /// <summary>A delayed call, guarded as the steps are.</summary>
    private void GuardCall(Component owner, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex) when (CatchComponentErrors)
        {
            RecordComponentError($"{owner.GetType().Name} on {owner.GameObject?.Path}: delayed call", ex);
        }
    }

    /// <summary>Logs a fault of game code that was caught so that the frame could go on.</summary>
    internal void RecordComponentError(string where, Exception ex)
    {
        Log.Error($"{where} failed: {ex}");
        ComponentErrors++;
    }

    /// <summary>When false (tests), exceptions from components propagate.</summary>
    public bool CatchComponentErrors { get; set; } = true;

    /// <summary>How many exceptions components have thrown so far.</summary>
    public int ComponentErrors { get; private set; }

    // ---- scenes ----

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name) => pendingScene = name;

    public bool IsSceneLoadPending => pendingScene != null;

    /// <summary>Destroys every object of the current scene (not the persistent ones) and creates the scene's objects.</summary>
    public void LoadSceneNow(string name)
    {
        current = this;
        var def = Assets.LoadScene(name);
        foreach (var root in sceneRoots.ToArray()) DestroyImmediate(root);
        sceneRoots.Clear();
        CurrentSceneName = name;
        SceneLoadCount++;
        var built = new List<GameObject>();
        foreach (var objectDef in def.Roots) built.Add(Instantiator.Build(objectDef, this));
        foreach (var root in built)
        {
            root.SetWorldRecursive(this);
            root.IsRootInWorld = true;
            sceneRoots.Add(root);
        }
        // Every object of the scene exists before the first Awake runs.
        foreach (var root in built) root.RefreshActiveInHierarchy();
    }

    // ---- objects ----

    /// <summary>A deep copy of a template, under <paramref name="parent"/> or as a root of the current scene.</summary>
    public GameObject Instantiate(Template template, GameObject? parent = null)
    {
        var root = Instantiator.Build(template.Root, this);
        Place(root, parent);
        return root;
    }

    /// <summary>A new empty object.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(name);
        Place(obj, parent);
        return obj;
    }

    private void Place(GameObject root, GameObject? parent)
    {
        root.SetWorldRecursive(this);
        if (parent != null)
        {
            parent.AddChildRaw(root);
        }
        else
        {
            root.IsRootInWorld = true;
            sceneRoots.Add(root);
        }
        root.RefreshActiveInHierarchy();
    }

    internal void AddSceneRoot(GameObject obj)
    {
        obj.IsRootInWorld = true;
        if (obj.persistent) persistentRoots.Add(obj);
        else sceneRoots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        sceneRoots.Remove(obj);
        persistentRoots.Remove(obj);
        obj.IsRootInWorld = false;
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Root;
        if (root.persistent) return;
        root.persistent = true;
        if (sceneRoots.Remove(root)) persistentRoots.Add(root);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (!obj.IsDestroyed && !pendingDestroy.Contains(obj)) pendingDestroy.Add(obj);
    }

    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        DestroyTree(obj);
        if (obj.Parent != null) obj.DetachRaw();
        else RemoveRoot(obj);
    }

    private void DestroyTree(GameObject obj)
    {
        foreach (var child in obj.Children.ToArray()) DestroyTree(child);
        foreach (var component in obj.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            if (component.awoken) Guard(component, LifeStep.OnDestroy);
            component.IsDestroyed = true;
        }
        Tweens.KillTarget(obj);
        obj.IsDestroyed = true;
        updatablesDirty = true;
    }

    /// <summary>The first object of this name, in tree order, over the current scene and the persistent objects.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in AllRoots)
        {
            var hit = root.FindInTree(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>"First/rest/of/path": the first name anywhere, the rest a path of child names below it.</summary>
    public GameObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        var first = Find(slash < 0 ? path : path[..slash]);
        if (first == null || slash < 0) return first;
        return first.Find(path[(slash + 1)..]);
    }

    /// <summary>Every object in tree order: scene roots first, then persistent roots.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        var roots = AllRoots;
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            yield return obj;
            for (int i = obj.ChildCount - 1; i >= 0; i--) stack.Push(obj.GetChild(i));
        }
    }

    // ---- life cycle plumbing ----

    internal void OnComponentAdded(Component component)
    {
        if (component.GameObject.ActiveInHierarchy) Activate(component);
    }

    internal void OnObjectActivated(GameObject obj)
    {
        foreach (var component in obj.Components.ToArray())
        {
            if (!obj.ActiveInHierarchy) return; // an Awake switched it off again
            Activate(component);
        }
    }

    private void Activate(Component component)
    {
        if (component.IsDestroyed) return;
        if (!component.awoken)
        {
            component.awoken = true;
            if (OverridesUpdate(component.GetType())) updatables.Add(component);
            Guard(component, LifeStep.Awake);
        }
        if (component.Enabled && !component.enabledNotified && component.GameObject.ActiveInHierarchy)
        {
            component.enabledNotified = true;
            Guard(component, LifeStep.OnEnable);
            if (!component.started) pendingStart.Add(component);
        }
    }

    internal void OnObjectDeactivated(GameObject obj)
    {
        foreach (var component in obj.Components.ToArray()) Deactivate(component);
    }

    private void Deactivate(Component component)
    {
        if (!component.enabledNotified) return;
        component.enabledNotified = false;
        Guard(component, LifeStep.OnDisable);
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy) return;
        if (component.Enabled) Activate(component);
        else Deactivate(component);
    }

    /// <summary>
    /// Whether the type declares Update, from its generated binding. A type without one (nested in a
    /// private type, so no generated code can name it) runs every frame: Component's own Update does nothing.
    /// </summary>
    private bool OverridesUpdate(Type type)
    {
        if (!overridesUpdate.TryGetValue(type, out bool yes))
        {
            yes = ComponentBinding.For(type)?.OverridesUpdate ?? true;
            overridesUpdate[type] = yes;
        }
        return yes;
    }

    internal void Schedule(Component owner, Action method, float delay)
    {
        var call = new ScheduledCall(owner, method, clock + Math.Max(0, delay));
        int at = scheduled.Count;
        while (at > 0 && scheduled[at - 1].Due > call.Due) at--;
        scheduled.Insert(at, call);
    }

    private sealed record ScheduledCall(Component Owner, Action Method, double Due);
}

/// <summary>The current scene's roots, then the persistent ones, as one list that is enumerated without allocating.</summary>
public readonly struct RootList : IReadOnlyList<GameObject>
{
    private readonly List<GameObject> scene;
    private readonly List<GameObject> persistent;

    internal RootList(List<GameObject> scene, List<GameObject> persistent)
    {
        this.scene = scene;
        this.persistent = persistent;
    }

    public int Count => scene.Count + persistent.Count;

    public GameObject this[int index] => index < scene.Count ? scene[index] : persistent[index - scene.Count];

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<GameObject>
    {
        private readonly RootList roots;
        private int index;

        internal Enumerator(RootList roots)
        {
            this.roots = roots;
            index = -1;
        }

        public readonly GameObject Current => roots[index];

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => ++index < roots.Count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
