using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Storage;

namespace JellyRain.Monkey;

/// <summary>
/// A fixed play of the real game, headless at 1/60 s a frame, whose end state is reduced to one hash:
/// from a fresh game it waits out the loading bar, taps play, pours into level 1 until the level is
/// won, taps continue and pours into level 2, stopping while bullets are still falling. The end state
/// is every physics body's world position and angle (as the exact bits of the floats, in the order of
/// the scene tree) and every saved key with its value. The same code and content give the same hash on
/// every run and in every process; anything that changes how the game plays changes it.
/// </summary>
public static class ScriptedRun
{
    public const int Seed = 20261224;

    public sealed record Result(string Hash, int Bodies, long Frames, string State);

    public static Result Run(string assetsRoot)
    {
        var storage = new MemoryPreferencesStorage();
        using var game = new HeadlessGame(assetsRoot, Seed, storage);
        long frames = 0;
        void Frames(int count, bool held = false)
        {
            for (int i = 0; i < count; i++)
            {
                game.World.Input.Feed(held, HeadlessGame.PourPoint);
                game.Tick();
                frames++;
            }
        }
        void Tap(string path)
        {
            var target = game.World.FindPath(path) ?? throw new InvalidOperationException($"the scripted run found no {path} at frame {frames}");
            game.Tap(target);
            frames += 2;
        }

        Frames(300);
        Tap("GameRoot/UI_Canvas/MainMenuPanel/playBtn");
        Frames(30);
        Frames(600, held: true);
        Frames(360);
        Tap("GameRoot/UI_Canvas/SucceedPanel/continueBtn");
        Frames(30);
        Frames(150, held: true);
        Frames(20);

        var state = new StringBuilder();
        int bodies = 0;
        foreach (var obj in game.World.AllObjects())
        {
            if (obj.GetComponent<Rigidbody2D>() == null) continue;
            bodies++;
            var p = obj.Position;
            state.Append(CultureInfo.InvariantCulture, $"{obj.Path} {Bits(p.X)} {Bits(p.Y)} {Bits(obj.WorldRotationZ)}\n");
        }
        foreach (var (key, value) in storage.Saved.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            state.Append(CultureInfo.InvariantCulture, $"{key}={value}\n");
        }
        var text = state.ToString();
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        return new Result(hash, bodies, frames, text);
    }

    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);
}
