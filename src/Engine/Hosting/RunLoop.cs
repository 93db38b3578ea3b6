using JellyRain.Engine.Content;

namespace JellyRain.Engine.Hosting;

/// <summary>What ends a run, and what to leave behind when it ends.</summary>
public sealed class RunSettings
{
    public Script? Script { get; init; }
    public long? MaxFrames { get; init; }
    public double? MaxSeconds { get; init; }
    public string? DumpScenePath { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Plays this recorded run instead of the player's or a script's input; the run ends with it.</summary>
    public Replay? Replay { get; init; }

    /// <summary>Writes the run as it goes.</summary>
    public ReplayRecorder? Recorder { get; init; }

    /// <summary>The game's way to end the run (the player said yes to quitting).</summary>
    public HostControl? Control { get; init; }
}

/// <summary>
/// The frame loop shared by the window and headless runs: input (a replay's, the script's or the
/// player's), one world tick, one picture; until the script ends, a limit is reached or the window is closed.
/// Then the scene dump and the screenshot that were asked for.
/// </summary>
public static class RunLoop
{
    /// <summary>Runs to the end; returns the exit code: 0, or 1 after a script or content error.</summary>
    public static int Run(World world, IRunHost host, RunSettings settings)
    {
        var log = world.Log;
        var runner = settings.Script != null ? new ScriptRunner(settings.Script, world, host) : null;
        settings.Recorder?.Attach(world.Input);
        long frames = 0;
        double seconds = 0;
        bool replayEndedEarly = false;
        try
        {
            while (true)
            {
                if (host.CloseRequested)
                {
                    // The game may hold the window open to ask about unsaved work first: it hears of the
                    // close as a key, so that a replay of the run asks again.
                    if (settings.Control?.MayQuit?.Invoke() == false)
                    {
                        world.Input.FeedKeyDown(HostControl.CloseKey);
                    }
                    else
                    {
                        log.Info(runner != null && !runner.IsFinished ? $"window closed before the script ended (at line {runner.CurrentLine})" : "the window was closed: everything is saved");
                        break;
                    }
                }
                if (settings.MaxFrames is { } maxFrames && frames >= maxFrames) { LimitReached(log, runner, $"{maxFrames} frames"); break; }
                if (settings.MaxSeconds is { } maxSeconds && seconds >= maxSeconds - 1e-9) { LimitReached(log, runner, $"{maxSeconds:0.###} s"); break; }

                if (settings.Control?.QuitRequested == true) break;

                float dt;
                if (settings.Replay != null)
                {
                    host.NextFrameTime();
                    if (!settings.Replay.NextFrame(world.Input, out dt))
                    {
                        replayEndedEarly = !settings.Replay.Complete;
                        break;
                    }
                }
                else
                {
                    if (runner != null)
                    {
                        runner.BeforeFrame();
                        if (runner.IsFinished) break;
                    }
                    else
                    {
                        host.FeedPlayerInput(world);
                    }
                    dt = host.NextFrameTime();
                }
                settings.Recorder?.Frame(dt);
                world.Tick(dt);
                frames++;
                seconds += dt;
                host.Present(world);
            }
        }
        catch (ScriptException ex)
        {
            log.Error(ex.Message);
            return 1;
        }
        catch (ContentException ex)
        {
            log.Error(ex.Message);
            return 1;
        }
        finally
        {
            settings.Recorder?.Dispose();
        }
        int code = Finish(world, host, settings);
        if (replayEndedEarly)
        {
            // The scene dump and the screenshot show where it stopped; the exit code says it is not a whole run.
            log.Error($"the replay {settings.Replay!.File} ended early, after {frames} frames: the recorded run was cut off there (it crashed, was killed, or the file was cut short)");
            return 1;
        }
        return code;
    }

    private static void LimitReached(Log log, ScriptRunner? runner, string limit)
    {
        if (runner != null && !runner.IsFinished) log.Info($"stopped after {limit}, before the script ended (at line {runner.CurrentLine})");
    }

    private static int Finish(World world, IRunHost host, RunSettings settings)
    {
        int code = 0;
        if (settings.DumpScenePath != null)
        {
            try
            {
                SceneDump.Write(world, settings.DumpScenePath);
                world.Log.Info($"scene dump written to {settings.DumpScenePath}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                world.Log.Error($"--dump-scene {settings.DumpScenePath}: {ex.Message}");
                code = 1;
            }
        }
        if (settings.ScreenshotPath != null)
        {
            try
            {
                host.Screenshot(world, settings.ScreenshotPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                world.Log.Error($"--screenshot {settings.ScreenshotPath}: {ex.Message}");
                code = 1;
            }
        }
        return code;
    }
}
