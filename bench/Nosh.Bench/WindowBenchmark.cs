using System.Diagnostics;
using System.Globalization;
using Nosh.App;
using Nosh.App.CommandLine;
using Nosh.App.Rendering;
using Nosh.App.Running;
using Nosh.Engine.Audio;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Game.Level;
using Nosh.Game.Ui;
using Raylib_cs;

namespace Nosh.Bench;

/// <summary>
/// The game in a real window (under Xvfb where there is no display), drawing every frame
/// as fast as the machine allows: for each level and a 30-guard scene, the drawn frame's
/// time split into game and drawing, its draw calls and triangles, and the managed bytes a
/// frame allocates; then, in the same run and window, a bare raylib program that draws the
/// same triangles (one recorded frame's) in one call, and the same UI.
/// </summary>
internal static class WindowBenchmark
{
    private const int Width = 540, Height = 960;
    /// <summary>The machine is shared and its software renderer's threads with it: each figure is the best of this many rounds.</summary>
    private const int Rounds = 3;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 300;
        var multisampling = !args.Contains("--no-msaa");
        var warmUp = 300;
        var work = Path.Combine(Path.GetTempPath(), "nosh-window-bench-" + Environment.ProcessId);
        var crowd = Path.Combine(work, "crowd");
        StaffScenes.Write(crowd, 30);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (multisampling) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Nosh window benchmark");
        var font = UiFont.Load(WindowLoop.FontFile(), _ => { });

        Console.WriteLine($"window {Width}x{Height}, {(multisampling ? "MSAA 4x" : "no multisampling")}, best of {Rounds} rounds of {frames} frames after {warmUp}, every frame drawn");
        Console.WriteLine("| scene | fps | frame ms | game ms | drawing ms | draw calls | triangles | bytes/frame (drawn) | bytes/frame (game only) | bare fps | bare frame ms | bare triangles | game / bare |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (name, scene, scenes) in new[]
                 {
                     ("MainMenu", "MainMenu", null), ("Level1", "Level1", null), ("Level2", "Level2", null),
                     ("Level3", "Level3", null), ("30 guards", "Level1", crowd),
                 })
        {
            Measure(name, scene, scenes, Path.Combine(work, "data-" + name.Replace(' ', '-')), font, frames, warmUp);
        }

        font.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(work, recursive: true);
        return 0;
    }

    private static void Measure(string name, string scene, string? scenes, string data, UiFont font, int frames, int warmUp)
    {
        var settings = new RunSettings
        {
            Scene = scene,
            DataDirectory = data,
            ScenesDirectory = scenes,
            Seed = 1,
            // Past the tutorial, and on the level asked for (a level sends the player to the saved one).
            Preferences = [new PreferenceSetting(UIController.FirstTimeKey, 1, "1"), new PreferenceSetting(ButtonsController.CurrentLevelKey, null, scene)],
        };
        using var session = GameLauncher.Start(settings, new NoPointer(), new SilentSoundOutput(), 1);
        var host = session.Host;
        using var renderer = new Renderer(font);
        long drawTicks = 0;
        void FollowAndDraw()
        {
            var t = Stopwatch.GetTimestamp();
            renderer.Follow(host.Scene, host.Services.Pointer, joystick: false);
            Raylib.BeginDrawing();
            renderer.Draw(host.Scene, host.Services.Screen);
            Raylib.EndDrawing();
            drawTicks += Stopwatch.GetTimestamp() - t;
        }
        Action step = FollowAndDraw;

        for (var i = 0; i < warmUp; i++) host.Step(step);
        var total = double.MaxValue;
        var drawing = 0.0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < Rounds; round++)
        {
            drawTicks = 0;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++) host.Step(step);
            var roundTotal = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
            if (roundTotal < total) (total, drawing) = (roundTotal, Stopwatch.GetElapsedTime(0, drawTicks).TotalMilliseconds / frames);
        }
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)(frames * Rounds);
        var calls = renderer.Stats.Calls;
        var triangles = renderer.Stats.Triangles;

        // The same game frames without drawing: what the follow step and the game allocate alone.
        var followOnly = (Action)(() => renderer.Follow(host.Scene, host.Services.Pointer, joystick: false));
        for (var i = 0; i < 10; i++) host.Step(followOnly);
        var gameBytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) host.Step(followOnly);
        var gameAllocated = (GC.GetAllocatedBytesForCurrentThread() - gameBytes) / (double)frames;

        var (bareMs, bareTriangles) = Bare(host, renderer, font, frames);
        for (var round = 1; round < Rounds; round++) bareMs = Math.Min(bareMs, Bare(host, renderer, font, frames).Ms);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {1000 / total:0.0} | {total:0.00} | {total - drawing:0.00} | {drawing:0.00} | {calls} | {triangles} | {allocated:0} | {gameAllocated:0} | {1000 / bareMs:0.0} | {bareMs:0.00} | {bareTriangles} | {total / bareMs:0.00} |"));
    }

    /// <summary>Records one drawn frame's solids, then draws them as one mesh, with the cones and UI as the game draws them, with the game paused.</summary>
    private static (double Ms, int Triangles) Bare(GameHost host, Renderer renderer, UiFont font, int frames)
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
        long start = 0;
        for (var i = 0; i < 10 + frames; i++)
        {
            if (i == 10) start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(camera == null ? Color.Black : RaylibSpace.Color(camera.Background));
            if (camera != null)
            {
                var eye = camera.Owner.Position;
                var view = new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(eye + camera.Owner.Forward),
                    RaylibSpace.Direction(camera.Owner.Up), camera.FieldOfView, CameraProjection.Perspective);
                Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
                Raylib.BeginMode3D(view);
                Rlgl.DisableBackfaceCulling();
                bare.Draw();
                Rlgl.DisableDepthMask();
                foreach (var mesh in meshes) MeshPainter.Draw(mesh, stats);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                Raylib.EndMode3D();
            }
            ui.Draw(scene, host.Services.Screen);
            Raylib.EndDrawing();
        }
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        return (ms, bare.TriangleCount);
    }
}
