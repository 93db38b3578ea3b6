using System.Numerics;

namespace JellyRain.Engine.Hosting;

/// <summary>
/// Plays a <see cref="Script"/> into a world, one frame at a time: call <see cref="BeforeFrame"/>
/// before each tick; once <see cref="IsFinished"/> is true the run is over.
/// Every pointer or key command takes one frame of its own, so a click presses in one frame and
/// releases in the next, as a real tap does; <c>hold S</c> keeps the pointer down for S seconds of
/// game time after the frame it went down in; <c>wait S</c> lets S seconds of game time pass (frame
/// time while the game is paused);
/// <c>dump</c> and <c>screenshot</c> show the world as the previous commands left it and take no time.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Slack for frame times that add up to a hair under a wait.</summary>
    private const double TimeSlack = 1e-4;

    private readonly Script script;
    private readonly World world;
    private readonly IRunHost host;
    private int index;
    private int phase;
    private double until;
    private bool held;
    private Vector2 pointer;

    public ScriptRunner(Script script, World world, IRunHost host)
    {
        this.script = script;
        this.world = world;
        this.host = host;
    }

    public bool IsFinished { get; private set; }

    /// <summary>The line of the command being played, 0 when none.</summary>
    public int CurrentLine => index < script.Commands.Count ? script.Commands[index].Line : 0;

    /// <summary>
    /// Plays commands until one needs a frame, and feeds the pointer for that frame. Throws a
    /// <see cref="ScriptException"/> naming the line when a command cannot be carried out.
    /// </summary>
    public void BeforeFrame()
    {
        if (IsFinished) return;
        // Game time, which a slowed game stretches, but one that still passes while the game is paused.
        double now = world.Time.WaitTime;
        while (index < script.Commands.Count)
        {
            var command = script.Commands[index];
            switch (command.Kind)
            {
                case ScriptCommandKind.Wait:
                    if (phase == 0)
                    {
                        until = now + command.Seconds;
                        phase = 1;
                    }
                    if (now + TimeSlack >= until)
                    {
                        Next();
                        continue;
                    }
                    Feed();
                    return;
                case ScriptCommandKind.Down:
                    held = true;
                    pointer = command.Point;
                    FrameStep();
                    return;
                case ScriptCommandKind.Move:
                    pointer = command.Point;
                    FrameStep();
                    return;
                case ScriptCommandKind.Up:
                    held = false;
                    FrameStep();
                    return;
                case ScriptCommandKind.ClickAt:
                case ScriptCommandKind.ClickPath:
                    if (phase == 0)
                    {
                        pointer = command.Kind == ScriptCommandKind.ClickAt ? command.Point : WidgetCentre(command);
                        held = true;
                        phase = 1;
                        Feed();
                        return;
                    }
                    held = false;
                    FrameStep();
                    return;
                case ScriptCommandKind.Hold:
                    if (phase == 0)
                    {
                        pointer = command.Point;
                        held = true;
                        until = now + command.Seconds;
                        phase = 1;
                        Feed();
                        return;
                    }
                    if (now + TimeSlack >= until)
                    {
                        held = false;
                        FrameStep();
                        return;
                    }
                    Feed();
                    return;
                case ScriptCommandKind.Key:
                    world.Input.FeedKeyDown(command.Argument);
                    FrameStep();
                    return;
                case ScriptCommandKind.Screenshot:
                    Carry(command, "the screenshot failed", () => host.Screenshot(world, command.Argument));
                    Next();
                    continue;
                case ScriptCommandKind.Dump:
                    Carry(command, "the dump could not be written", () => SceneDump.Write(world, command.Argument));
                    world.Log.Info($"dump {command.Argument} written");
                    Next();
                    continue;
                case ScriptCommandKind.Quit:
                    IsFinished = true;
                    return;
            }
        }
        IsFinished = true;
    }

    private void FrameStep()
    {
        Feed();
        Next();
    }

    private void Next()
    {
        index++;
        phase = 0;
    }

    private void Feed() => world.Input.Feed(held, pointer);

    private Vector2 WidgetCentre(ScriptCommand command)
    {
        var target = world.FindPath(command.Argument)
            ?? throw new ScriptException(script.File, command.Line, $"no object at '{command.Argument}' in the loaded scenes");
        if (target.IsDestroyed || !target.ActiveInHierarchy)
            throw new ScriptException(script.File, command.Line, $"'{target.Path}' is not active, so a tap cannot reach it");
        var p = target.Position;
        return new Vector2(p.X, p.Y);
    }

    private void Carry(ScriptCommand command, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ScriptException(script.File, command.Line, $"{what}: {ex.Message}");
        }
    }
}
