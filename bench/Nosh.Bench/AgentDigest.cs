using System.Globalization;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Navigation;
using Nosh.Engine.Rendering;
using Nosh.Game.Level;

namespace Nosh.Bench;

/// <summary>
/// Every walking agent's position and turn, frame by frame, for a level and the crowded
/// scenes, and a digest of every drawn mesh the game builds (the view cones): printed as one
/// line a frame, so that two builds can be compared for playing and drawing exactly alike
/// (the trace records only the character).
/// </summary>
internal static class AgentDigest
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1800;
        var work = Path.Combine(Path.GetTempPath(), "nosh-agents-" + Environment.ProcessId);
        foreach (var (name, level, guards) in new[] { ("Level1", "Level1", 0), ("Level2", "Level2", 0), ("Level3", "Level3", 0), ("30 guards", "Level1", 30), ("100 guards", "Level1", 100), ("300 guards", "Level1", 300) })
        {
            var library = BenchHosts.BuiltIn();
            if (guards > 0)
            {
                var folder = Path.Combine(work, name);
                StaffScenes.Write(folder, guards);
                library.AddFolder(folder);
            }
            using var host = BenchHosts.AtLevel(library, level, seed: 11);
            for (var f = 0; f < frames; f++)
            {
                host.Step();
                var line = new System.Text.StringBuilder($"{name} {f}");
                foreach (var agent in host.Scene!.FindAll<NavAgent>(includeInactive: true))
                {
                    var p = agent.Owner.Position;
                    line.Append(CultureInfo.InvariantCulture, $" {p.X:R},{p.Z:R},{agent.Owner.Rotation.Y:R}");
                }
                line.Append(CultureInfo.InvariantCulture, $" meshes {MeshDigest(host.Scene):x16}");
                Console.WriteLine(line);
            }
            LevelRuns.Check(host, name);
        }
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        return 0;
    }

    /// <summary>A hash of the bits of every built mesh's points and triangles, in the scene's order.</summary>
    private static ulong MeshDigest(Nosh.Engine.Scene.GameScene scene)
    {
        var hash = 14695981039346656037UL;
        void Mix(uint bits) => hash = (hash ^ bits) * 1099511628211UL;
        foreach (var mesh in scene.FindAll<ProceduralMesh>(includeInactive: true))
        {
            foreach (var v in mesh.Vertices)
            {
                Mix(BitConverter.SingleToUInt32Bits(v.X));
                Mix(BitConverter.SingleToUInt32Bits(v.Y));
                Mix(BitConverter.SingleToUInt32Bits(v.Z));
            }
            foreach (var t in mesh.Triangles) Mix((uint)t);
            Mix(0xFFFFFFFF);
        }
        return hash;
    }
}
