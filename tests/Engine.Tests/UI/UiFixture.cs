using JellyRain.Engine.UI;

namespace JellyRain.Engine.Tests.UI;

/// <summary>A world with helpers to build widgets and to move a finger over them, one frame per step.</summary>
internal sealed class UiFixture
{
    public World World { get; }

    public UiFixture(World? world = null)
    {
        World = world ?? new World { CatchComponentErrors = false };
    }

    public GameObject Canvas(string name = "ui", int sortOrder = 0, GameObject? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An object with a rectangle and an image.</summary>
    public GameObject Box(string name, GameObject parent, float x, float y, float w, float h)
    {
        var obj = World.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(x, y, 0);
        obj.Size = new Vector2(w, h);
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>A button whose clicks are counted in <paramref name="clicks"/>.</summary>
    public Button Button(string name, GameObject parent, float x, float y, float w, float h, List<string> clicks)
    {
        var button = Box(name, parent, x, y, w, h).AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public void Down(Vector2 p) => Frame(true, p);

    public void MoveTo(Vector2 p) => Frame(true, p);

    public void Up(Vector2 p) => Frame(false, p);

    public void Tap(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps, lifts there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    public void Frame(bool held, Vector2 p)
    {
        World.Input.Feed(held, p);
        World.Tick(1 / 60f);
    }
}
