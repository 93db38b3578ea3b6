using JellyRain.Engine.Audio;
using JellyRain.Engine.Content;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Storage;
using JellyRain.Engine.Tweening;

namespace JellyRain.Engine;

/// <summary>
/// Base of every behaviour. The world calls, in this order over a component's life:
/// <see cref="Awake"/> when its object first becomes active (all components of a new scene or copy
/// are awake before any of them starts), <see cref="OnEnable"/>, <see cref="Start"/> once before its
/// first <see cref="Update"/>, <see cref="Update"/> every frame, the physics notifications after each
/// physics step, <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public bool IsDestroyed { get; internal set; }

    internal bool awoken;
    internal bool started;
    internal bool enabledNotified;

    /// <summary>A disabled component gets no Start, Update or physics notifications.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.World?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject != null && GameObject.ActiveInHierarchy;

    public World World => GameObject?.World ?? throw new InvalidOperationException($"{GetType().Name} is not in a world");

    // ---- life cycle ----

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- physics notifications (raised after the step, never from inside the solver) ----

    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    // ---- shortcuts to the engine's services ----

    protected GameTime Time => World.Time;
    protected Input Input => World.Input;
    protected GameRandom Random => World.Random;
    protected Log Log => World.Log;
    protected Preferences Prefs => World.Prefs;
    protected AssetLoader Assets => World.Assets;
    protected TweenManager Tweens => World.Tweens;

    public string Name => GameObject.Name;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>First object of this name in every loaded scene, persistent objects included.</summary>
    protected GameObject? Find(string name) => World.Find(name);

    protected GameObject Instantiate(Template template, GameObject? parent = null) => World.Instantiate(template, parent);

    protected void Destroy(GameObject target) => World.Destroy(target);

    protected void LoadScene(string sceneName) => World.LoadScene(sceneName);

    protected void DontDestroyOnLoad(GameObject target) => World.DontDestroyOnLoad(target);

    /// <summary>Calls <paramref name="method"/> once, after <paramref name="delay"/> seconds of game time, unless this component is destroyed first.</summary>
    protected void Invoke(Action method, float delay) => World.Schedule(this, method, delay);
}
