/*
 * Checks when a World calls a component's life-cycle methods, for scenes loaded from JSON and for
 * objects made in code. Probes append to one static journal, and the tests compare that journal
 * with an exact sequence after loads and ticks. The constructor empties the journal before a test
 * and Dispose removes the assets. The collection keeps these tests from running beside others that
 * use the probe.
 */
using JellyRain.Engine.Content;

namespace JellyRain.Engine.Tests.Core;

[Collection("LifeCycleProbe")]
public sealed class LifeCycleTests : IDisposable
{
    private readonly TestAssets assets = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so entries from an earlier test are gone
    /// before this one begins.
    /// </summary>
    public LifeCycleTests() => LifeCycleProbe.Journal.Clear();

    public void Dispose() => assets.Dispose();

    private World NewWorld() => new(new WorldOptions { AssetsRoot = assets.Root, Registry = LifeCycleProbe.Registry() }) { CatchComponentErrors = false };

    /// <summary>
    /// Doubled braces print as single ones: label a gives {"Probe": {"label": "a"}}. The raw scene
    /// strings use two dollar signs, so there single braces are plain JSON and double braces insert
    /// a value.
    /// </summary>
    private static string Probe(string label) => $"{{\"Probe\": {{\"label\": \"{label}\"}}}}";

    [Fact]
    public void A_loaded_scene_is_all_awake_before_anything_starts_and_starts_before_updating()
    {
        assets.Write("Scenes/One.json", $$"""
            { "objects": [
                { "name": "a", "components": {{Probe("a")}}, "children": [ { "name": "b", "components": {{Probe("b")}} } ] },
                { "name": "c", "components": {{Probe("c")}} } ] }
            """);
        var world = NewWorld();
        world.LoadSceneNow("One");
        // Objects wake depth first, parent before child, and each probe is enabled straight after
        // its own Awake, not after all have woken.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, LifeCycleProbe.Journal);

        LifeCycleProbe.Journal.Clear();
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update" }, LifeCycleProbe.Journal);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_first_activated()
    {
        assets.Write("Scenes/One.json", $$"""{ "objects": [ { "name": "hidden", "active": false, "components": {{Probe("h")}} } ] }""");
        var world = NewWorld();
        world.LoadSceneNow("One");
        world.Tick(1 / 60f);
        Assert.Empty(LifeCycleProbe.Journal);

        // Awake and OnEnable were held back until this call. The later SetActive(false) records
        // OnDisable at once, with no further Tick.
        world.Find("hidden")!.SetActive(true);
        world.Tick(1 / 60f);
        world.Find("hidden")!.SetActive(false);
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "h.Start", "h.Update", "h.OnDisable" }, LifeCycleProbe.Journal);
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_and_keeps_persistent_objects()
    {
        assets.Write("Scenes/Start.json", $$"""{ "objects": [ { "name": "root", "components": {{Probe("root")}} }, { "name": "old", "components": {{Probe("old")}} } ] }""");
        assets.Write("Scenes/Play.json", $$"""{ "objects": [ { "name": "fresh", "components": {{Probe("fresh")}} } ] }""");
        var world = NewWorld();
        world.LoadSceneNow("Start");
        world.DontDestroyOnLoad(world.Find("root")!);
        world.Tick(1 / 60f);
        LifeCycleProbe.Journal.Clear();

        // LoadScene only asks for the change, while LoadSceneNow has done it by the time it
        // returns.
        world.LoadScene("Play");
        Assert.NotNull(world.Find("old")); // the load waits for the end of the frame
        world.Tick(1 / 60f);

        Assert.Null(world.Find("old"));
        Assert.NotNull(world.Find("root"));
        Assert.NotNull(world.Find("fresh"));
        // The old scene still gets its Update in this frame. The swap follows, and the new scene
        // wakes within the same Tick but has to wait for the next one to start. The persistent
        // root is neither disabled nor woken again.
        Assert.Equal(new[] { "root.Update", "old.Update", "old.OnDisable", "old.OnDestroy", "fresh.Awake", "fresh.OnEnable" }, LifeCycleProbe.Journal);

        LifeCycleProbe.Journal.Clear();
        world.Tick(1 / 60f);
        // Updates run in the order in which components first woke.
        Assert.Equal(new[] { "fresh.Start", "root.Update", "fresh.Update" }, LifeCycleProbe.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_notifies_once()
    {
        var world = NewWorld();
        var obj = world.CreateObject("x");
        obj.AddComponent<LifeCycleProbe>().label = "x";
        world.Tick(1 / 60f);
        // Destroying twice in one frame must still give a single OnDestroy.
        world.Destroy(obj);
        world.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        world.Tick(1 / 60f);
        world.Tick(1 / 60f);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(1, LifeCycleProbe.Journal.Count(e => e == "x.OnDestroy"));
        // One Update comes from the first Tick and one from the Tick that ends with the removal;
        // the third Tick adds none.
        Assert.Equal(2, LifeCycleProbe.Journal.Count(e => e == "x.Update"));
    }

    [Fact]
    public void A_delayed_call_runs_once_in_game_time_and_not_after_its_owner_is_gone()
    {
        var world = NewWorld();
        var probe = world.CreateObject("p").AddComponent<LifeCycleProbe>();
        var gone = world.CreateObject("q").AddComponent<LifeCycleProbe>();
        int calls = 0, goneCalls = 0;
        world.Tick(1 / 60f);
        // At 1/60 s a tick, five ticks make about 0.083 s and the sixth reaches 0.1 s, so the call
        // is due on the sixth.
        world.Schedule(probe, () => calls++, 0.1f);
        world.Schedule(gone, () => goneCalls++, 0.1f);
        world.Destroy(gone.GameObject);
        for (int i = 0; i < 5; i++) world.Tick(1 / 60f);
        Assert.Equal(0, calls);
        world.Tick(1 / 60f);
        Assert.Equal(1, calls);
        // Thirty more ticks, half a second, would reveal a call that repeats or one that outlives
        // its owner.
        for (int i = 0; i < 30; i++) world.Tick(1 / 60f);
        Assert.Equal(1, calls);
        Assert.Equal(0, goneCalls);
    }

    [Fact]
    public void Game_time_scale_slows_delayed_calls()
    {
        var world = NewWorld();
        var probe = world.CreateObject("p").AddComponent<LifeCycleProbe>();
        int calls = 0;
        // At half speed a tick adds 1/120 s of game time: eleven ticks make about 0.092 s, and the
        // twelfth reaches 0.1 s.
        world.Time.TimeScale = 0.5f;
        world.Schedule(probe, () => calls++, 0.1f);
        for (int i = 0; i < 11; i++) world.Tick(1 / 60f);
        Assert.Equal(0, calls);
        world.Tick(1 / 60f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_component_disabled_in_content_wakes_but_neither_enables_nor_starts()
    {
        assets.Write("Scenes/One.json", """{ "objects": [ { "name": "o", "components": { "Probe": { "label": "o", "enabled": false } } } ] }""");
        var world = NewWorld();
        world.LoadSceneNow("One");
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "o.Awake" }, LifeCycleProbe.Journal);

        // Enabling later picks up where waking stopped: OnEnable, Start and Update follow, with no
        // second Awake.
        world.Find("o")!.GetComponent<LifeCycleProbe>()!.Enabled = true;
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.Start", "o.Update" }, LifeCycleProbe.Journal);
    }
}
