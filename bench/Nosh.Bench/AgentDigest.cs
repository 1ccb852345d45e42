using System.Globalization;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Navigation;
using Nosh.Game.Level;

namespace Nosh.Bench;

/// <summary>
/// Every walking agent's position and turn, frame by frame, for a level and the crowded
/// scenes: printed as one line a frame, so that two builds can be compared for playing
/// exactly alike (the trace records only the character).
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
                Console.WriteLine(line);
            }
            LevelRuns.Check(host, name);
        }
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        return 0;
    }
}
