using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Desktop;
using Carrom.Game;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Carrom.Bench.Ratios;

/// <summary>
/// The measured processes behind the window and fresh-start figures. Each prints "KEY VALUE"
/// lines on standard output for <see cref="RatiosCommand"/> to read:
/// <list type="bullet">
/// <item><c>drawn-game W H FRAMES [PNG]</c>: the play scene of a level in the window, drawn until warm
/// (<see cref="Warm"/>), then CPU microseconds a frame over FRAMES frames
/// (with PNG, the last frame is saved there too, to compare the renderer's pictures before and after a change);</item>
/// <item><c>drawn-bare W H FRAMES</c>: a bare raylib frame of 60 textured quads and 20 text lines, the same way;</item>
/// <item><c>window-bare FRAMES</c>: the bare frame drawn FRAMES times, then exit (cold start and memory anchor);</item>
/// <item><c>play-frames ROUNDS</c>: warmed up (<see cref="PlayFrames.WarmUp"/>), then ROUNDS rounds of a shot and of
/// the rest, each "shot-I"/"rest-I" the game's time over the bare solver's, "own-shot-I"/"own-rest-I" the game's own bytes a frame;</item>
/// <item><c>first-shot</c>: the first shot of a fresh process (after the game's warm-up shot, see
/// <see cref="ShotWarmUp"/>) and a warm one, in microseconds.</item>
/// </list>
/// </summary>
static class ChildModes
{
    public static int Run(string[] args, TextWriter output)
    {
        switch (args.FirstOrDefault())
        {
            case "drawn-game": output.WriteLine("cpu-us " + F(DrawnGame(Int(args, 1), Int(args, 2), Int(args, 3), args.ElementAtOrDefault(4)))); return 0;
            case "drawn-bare": output.WriteLine("cpu-us " + F(DrawnBare(Int(args, 1), Int(args, 2), Int(args, 3)))); return 0;
            case "window-bare": WindowBare(Int(args, 1)); return 0;
            case "play-frames": PlayFramesChild(Int(args, 1), output); return 0;
            case "first-shot":
                var (first, warm) = FirstShot();
                output.WriteLine("first-us " + F(first));
                output.WriteLine("warm-us " + F(warm));
                return 0;
            default:
                Console.Error.WriteLine("child: expected drawn-game, drawn-bare, window-bare or first-shot");
                return 2;
        }
    }

    static int Int(string[] args, int i) => int.Parse(args[i], CultureInfo.InvariantCulture);
    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static double CpuMicroseconds() => Process.GetCurrentProcess().TotalProcessorTime.TotalMicroseconds;

    static void PlayFramesChild(int rounds, TextWriter output)
    {
        using var play = new PlayFrames();
        output.WriteLine("warm-rounds " + play.WarmUp());
        for (int i = 0; i < rounds; i++)
        {
            foreach (bool inShot in new[] { true, false })
            {
                var (game, bare, own) = play.Round(inShot);
                string kind = inShot ? "shot-" : "rest-";
                output.WriteLine(kind + i + " " + F((double)game / bare));
                output.WriteLine("own-" + kind + i + " " + F(own / (double)PlayFrames.Frames));
                output.WriteLine("game-" + kind + i + " " + F(game / (double)Stopwatch.Frequency * 1e9 / PlayFrames.Frames));
                output.WriteLine("bare-" + kind + i + " " + F(bare / (double)Stopwatch.Frequency * 1e9 / PlayFrames.Frames));
            }
        }
    }

    static double DrawnGame(int width, int height, int frames, string? screenshot)
    {
        using var runtime = ShotRunner.Boot();
        runtime.Screen.Resize(width, height);
        using var host = new DesktopHost(runtime, new WindowOptions { Width = width, Height = height, TargetFps = 100_000, ReadInput = false, Resizable = false });
        ShotRunner.LoadLevel(runtime, PlayFrames.Level, host.RunFrame);
        Warm.Up(host.RunFrame);
        double t0 = CpuMicroseconds();
        for (int i = 0; i < frames; i++) host.RunFrame();
        double cpu = (CpuMicroseconds() - t0) / frames;
        if (screenshot != null) host.SaveScreenshot(screenshot);
        return cpu;
    }

    static double DrawnBare(int width, int height, int frames)
    {
        using var scene = new BareScene(width, height);
        int warm = 0;
        Warm.Up(() => scene.Frame(warm++));
        double t0 = CpuMicroseconds();
        for (int i = 0; i < frames; i++) scene.Frame(i);
        return (CpuMicroseconds() - t0) / frames;
    }

    static void WindowBare(int frames)
    {
        using var scene = new BareScene(540, 960);
        for (int i = 0; i < frames; i++) scene.Frame(i);
    }

    static (double First, double Warm) FirstShot()
    {
        using var runtime = ShotRunner.Boot();
        // As in the game's window: while the title is up, a worker plays the warm-up shot (here
        // to its end, as it ends long before a player could reach a level and release).
        ShotWarmUp.Run();
        var shot = new Vector2(0f, -5.725f);
        ShotRunner.LoadLevel(runtime, 1);
        long t0 = Stopwatch.GetTimestamp();
        ShotRunner.Shoot(runtime, shot);
        double first = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        var warm = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            ShotRunner.LoadLevel(runtime, 1);
            t0 = Stopwatch.GetTimestamp();
            ShotRunner.Shoot(runtime, shot);
            warm.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        warm.Sort();
        return (first, warm[warm.Count / 2]);
    }

    /// <summary>What a small raylib game draws: one texture as 60 quads, 20 lines of TTF text.</summary>
    sealed class BareScene : IDisposable
    {
        readonly Texture2D texture;
        readonly Font font;
        readonly int width, height;

        public BareScene(int width, int height)
        {
            this.width = width;
            this.height = height;
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitWindow(width, height, "anchor");
            Raylib.SetTargetFPS(100_000);
            var image = Raylib.GenImageChecked(128, 128, 16, 16, Color.Beige, Color.Brown);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            string fontFile = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "Quicksand-Regular.ttf");
            font = File.Exists(fontFile) ? Raylib.LoadFontEx(fontFile, 32, null, 0) : Raylib.GetFontDefault();
        }

        public void Frame(int n)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBrown);
            var source = new Rectangle(0, 0, 128, 128);
            for (int i = 0; i < 60; i++)
            {
                float x = (i % 6) * width / 6f, y = (i / 6) * height / 10f;
                Raylib.DrawTexturePro(texture, source, new Rectangle(x + 40, y + 40, 80, 80), new Vector2(40, 40), (n + i) % 360, Color.White);
            }
            for (int i = 0; i < 20; i++)
                Raylib.DrawTextEx(font, "Level " + i + " of the anchor", new Vector2(20, 20 + i * 46), 32, 1, Color.RayWhite);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadTexture(texture);
            Raylib.CloseWindow();
        }
    }
}
