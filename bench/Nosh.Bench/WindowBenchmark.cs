using System.Diagnostics;
using System.Globalization;
using Nosh.App;
using Nosh.App.CommandLine;
using Nosh.App.Rendering;
using Nosh.App.Running;
using Nosh.App.Window;
using Nosh.Engine.Audio;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Rendering;
using Nosh.Engine.Timing;
using Nosh.Game.Level;
using Nosh.Game.Ui;
using Raylib_cs;

namespace Nosh.Bench;

/// <summary>
/// The game in a real window (under Xvfb where there is no display): for each level and a
/// 30-guard scene, the drawn frame's time split into game and drawing, its draw calls and
/// triangles, the managed bytes a frame allocates, and the quality the world is drawn at;
/// then, in the same run and window, a bare raylib program that draws the same triangles
/// (one recorded frame's) in one call, and the same UI, at the same quality.
/// <c>window [FRAMES] [--size WxH] [--quality auto|high|low] [--paced] [--realtime SECONDS]</c>:
/// unpaced, every frame is drawn as fast as the machine allows; --paced keeps 60 drawn
/// frames a second as the game does and gives the frames a second and the 99th percentile of
/// the frame time; --realtime runs the game as its window does for that many seconds of
/// real time, game frames catching up behind slow drawn frames, and gives the game time
/// against the real time.
/// </summary>
internal static class WindowBenchmark
{
    /// <summary>The machine is shared and its software renderer's threads with it: each figure is the best of this many rounds.</summary>
    private const int Rounds = 3;

    private sealed record Options(int Frames, int WarmUp, int Width, int Height, DrawQuality Quality, bool Paced, double RealTime, bool WindowMultisampled);

    public static int Run(string[] args)
    {
        var options = Parse(args);
        var work = Path.Combine(Path.GetTempPath(), "nosh-window-bench-" + Environment.ProcessId);
        var crowd = Path.Combine(work, "crowd");
        StaffScenes.Write(crowd, 30);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // As the game opens it: the window is not multisampled; the world's view is, at High.
        // --window-msaa opens it multisampled as the game used to, drawing straight onto it, for comparison.
        if (args.Contains("--window-msaa")) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Nosh window benchmark");
        var font = UiFont.Load(WindowLoop.FontFile(), _ => { });

        var quality = options.Quality.ToString().ToLowerInvariant();
        if (options.RealTime > 0)
        {
            Console.WriteLine($"window {options.Width}x{options.Height}, quality {quality}, {options.RealTime:0.#} s of real time after {options.WarmUp} frames, paced at 60 as the game is");
            Console.WriteLine("| scene | drawn fps | game frames | real time s | game time / real time | world drawn at |");
            Console.WriteLine("|---|---|---|---|---|---|");
        }
        else
        {
            Console.WriteLine($"window {options.Width}x{options.Height}, quality {quality}, best of {Rounds} rounds of {options.Frames} frames after {options.WarmUp}, {(options.Paced ? "paced at 60 frames a second" : "every frame drawn as fast as it can be")}");
            Console.WriteLine("| scene | fps | p99 frame ms | work ms | game ms | drawing ms | draw calls | triangles | bytes/frame (drawn) | bytes/frame (game only) | world drawn at | bare frame ms | bare fps | work / bare |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        }
        foreach (var (name, scene, scenes) in new[]
                 {
                     ("MainMenu", "MainMenu", null), ("Level1", "Level1", null), ("Level2", "Level2", null),
                     ("Level3", "Level3", null), ("30 guards", "Level1", crowd),
                 })
        {
            Measure(name, scene, scenes, Path.Combine(work, "data-" + name.Replace(' ', '-')), font, options);
        }

        font.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(work, recursive: true);
        return 0;
    }

    private static Options Parse(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 300;
        string? Value(string name)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        var (width, height) = (540, 960);
        if (Value("--size") is { } size)
        {
            var parts = size.Split('x');
            (width, height) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        var quality = Value("--quality") is { } q ? Enum.Parse<DrawQuality>(q, ignoreCase: true) : DrawQuality.High;
        if (args.Contains("--no-msaa") || args.Contains("--window-msaa")) quality = DrawQuality.Low;
        var realTime = Value("--realtime") is { } r ? double.Parse(r, CultureInfo.InvariantCulture) : 0;
        // The smoke run only shows that the benchmark still runs: a few frames, no warm-up to speak of.
        var warmUp = args.Contains("--smoke") ? 10 : realTime > 0 ? 120 : 300;
        return new Options(frames, warmUp, width, height, quality, args.Contains("--paced") || realTime > 0, realTime, args.Contains("--window-msaa"));
    }

    private static void Measure(string name, string scene, string? scenes, string data, UiFont font, Options options)
    {
        var settings = new RunSettings
        {
            Scene = scene,
            DataDirectory = data,
            ScenesDirectory = scenes,
            Seed = 1,
            // Past the tutorial, and on the level asked for (a level sends the player to the saved one).
            // Past the consent question too, which pauses a level until it is answered.
            Preferences =
            [
                new PreferenceSetting(UIController.FirstTimeKey, 1, "1"), new PreferenceSetting(ButtonsController.CurrentLevelKey, null, scene),
                new PreferenceSetting(UIController.AdsKey, 0, "0"), new PreferenceSetting(UIController.AnalyticsKey, 0, "0"),
            ],
        };
        using var session = GameLauncher.Start(settings, new NoPointer(), new SilentSoundOutput(), 1);
        var host = session.Host;
        // The game's screen is the window's, as the game's window has it.
        host.Services.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        using var renderer = new Renderer(font);
        var quality = new AutoQuality();
        quality.Choose(options.Quality);
        // Multisampled as a window, the world is drawn straight onto it.
        var straight = options.WindowMultisampled;
        var pacer = new FramePacer();
        var walls = new List<double>();
        long drawTicks = 0;
        void FollowAndDraw()
        {
            var t = Stopwatch.GetTimestamp();
            renderer.Follow(host.Scene, host.Services.Pointer, joystick: false);
            Raylib.BeginDrawing();
            renderer.Draw(host.Scene, host.Services.Screen);
            if (options.Paced) pacer.BeforeShow();
            Raylib.EndDrawing();
            pacer.Shown();
            drawTicks += Stopwatch.GetTimestamp() - t;
        }
        void Follow() => renderer.Follow(host.Scene, host.Services.Pointer, joystick: false);
        Action step = FollowAndDraw;
        Action followOnly = Follow;
        void Frame()
        {
            pacer.FrameStarted();
            quality.Frame(pacer.Work, pacer.Wall);
            renderer.Step = straight ? new ViewStep(false, 1f) : quality.Step;
            host.Step(step);
        }

        for (var i = 0; i < options.WarmUp; i++) Frame();
        if (scene != "MainMenu") LevelRuns.Check(host, name);

        if (options.RealTime > 0)
        {
            RealTime(name, host, renderer, quality, pacer, options, step, followOnly);
            return;
        }

        var total = double.MaxValue;
        var drawing = 0.0;
        var work = 0.0;
        var p99 = 0.0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < Rounds; round++)
        {
            drawTicks = 0;
            walls.Clear();
            var works = 0.0;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < options.Frames; i++)
            {
                Frame();
                if (i > 0) walls.Add(pacer.Wall);
                works += pacer.Work;
            }
            var roundTotal = Stopwatch.GetElapsedTime(start).TotalMilliseconds / options.Frames;
            if (roundTotal < total)
            {
                (total, drawing, work) = (roundTotal, Stopwatch.GetElapsedTime(0, drawTicks).TotalMilliseconds / options.Frames, works * 1000 / options.Frames);
                walls.Sort();
                p99 = walls.Count == 0 ? 0 : walls[Math.Min(walls.Count - 1, (int)Math.Ceiling(walls.Count * 0.99) - 1)] * 1000;
            }
        }
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)(options.Frames * Rounds);
        var calls = renderer.Stats.Calls;
        var triangles = renderer.Stats.Triangles;
        var drawnAt = renderer.DrawnStep;

        // The same game frames without drawing: what the follow step and the game allocate alone.
        for (var i = 0; i < 10; i++) host.Step(followOnly);
        var gameBytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < options.Frames; i++) host.Step(followOnly);
        var gameAllocated = (GC.GetAllocatedBytesForCurrentThread() - gameBytes) / (double)options.Frames;

        var (bareMs, _) = Bare(host, renderer, font, options.Frames, drawnAt);
        for (var round = 1; round < Rounds; round++) bareMs = Math.Min(bareMs, Bare(host, renderer, font, options.Frames, drawnAt).Ms);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {1000 / total:0.0} | {p99:0.0} | {work:0.00} | {total - drawing:0.00} | {drawing:0.00} | {calls} | {triangles} | {allocated:0} | {gameAllocated:0} | {drawnAt} | {bareMs:0.00} | {1000 / bareMs:0.0} | {work / bareMs:0.00} |"));
    }

    /// <summary>The game as its window runs it, for a stretch of real time: the game frames due by the clock, the last of them drawn.</summary>
    private static void RealTime(string name, GameHost host, Renderer renderer, AutoQuality quality, FramePacer pacer, Options options, Action draw, Action follow)
    {
        var catchUp = new FrameCatchUp();
        catchUp.Due(0);
        var frames = 0L;
        var drawn = 0;
        var start = Stopwatch.GetTimestamp();
        var last = start;
        var lowest = ViewStep.Finest;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < options.RealTime)
        {
            pacer.FrameStarted();
            quality.Frame(pacer.Work, pacer.Wall);
            renderer.Step = quality.Step;
            var now = Stopwatch.GetTimestamp();
            var due = catchUp.Due(Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
            if (due == 0)
            {
                Raylib.BeginDrawing();
                renderer.Draw(host.Scene, host.Services.Screen);
                pacer.BeforeShow();
                Raylib.EndDrawing();
                pacer.Shown();
            }
            for (var i = 0; i < due; i++) host.Step(i == due - 1 ? draw : follow);
            frames += due;
            drawn++;
            if (renderer.DrawnStep.Scale < lowest.Scale || (!renderer.DrawnStep.Multisampled && lowest.Multisampled)) lowest = renderer.DrawnStep;
        }
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {drawn / seconds:0.0} | {frames} | {seconds:0.00} | {frames * FrameClock.FrameSeconds / seconds:0.000} | {renderer.DrawnStep} (lowest {lowest}) |"));
    }

    /// <summary>Records one drawn frame's solids, then draws them as one mesh, with the cones and UI as the game draws them, with the game paused, at the game's step.</summary>
    private static (double Ms, int Triangles) Bare(GameHost host, Renderer renderer, UiFont font, int frames, ViewStep step)
    {
        // The game's own merging, put to the bare program's use: every triangle of the frame, one mesh.
        using var bare = new MergedScenery(new DrawStats());
        bare.Begin();
        renderer.Stats.Recorder = bare.Add;
        renderer.Follow(host.Scene, host.Services.Pointer, joystick: false);
        Raylib.BeginDrawing();
        renderer.Draw(host.Scene, host.Services.Screen);
        Raylib.EndDrawing();
        renderer.Stats.Recorder = null;
        bare.End();

        var scene = host.Scene!;
        var ui = new UiPainter(font);
        var stats = new DrawStats();
        var meshes = scene.FindAll<Nosh.Engine.Rendering.ProceduralMesh>();
        var camera = scene.MainCamera;
        using var view = new WorldView { Step = step };
        long start = 0;
        for (var i = 0; i < 10 + frames; i++)
        {
            if (i == 10) start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (camera != null)
            {
                var eye = camera.Owner.Position;
                var look = new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(eye + camera.Owner.Forward),
                    RaylibSpace.Direction(camera.Owner.Up), camera.FieldOfView, CameraProjection.Perspective);
                view.Begin(host.Services.Screen, RaylibSpace.Color(camera.Background));
                Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
                Raylib.BeginMode3D(look);
                Rlgl.DisableBackfaceCulling();
                bare.Draw();
                Rlgl.DisableDepthMask();
                foreach (var mesh in meshes) MeshPainter.Draw(mesh, stats);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                Raylib.EndMode3D();
                view.End();
            }
            else Raylib.ClearBackground(Raylib_cs.Color.Black);
            ui.Draw(scene, host.Services.Screen);
            Raylib.EndDrawing();
        }
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        return (ms, bare.TriangleCount);
    }
}
