/*
 * Plays one level from a scripted input and writes a text trace of where the player and the
 * objects tagged "AI" stand. Environment variables steer it: with no SCRATCH_LEVEL it returns at
 * once and passes, otherwise SCRATCH_INPUT must name a readable script file.
 */
using System.Text;
using Nosh.Engine.Maths;
using Nosh.Tests.Player;

namespace Nosh.Tests;

public class ScratchWalk
{
    [Fact]
    public void Scratch()
    {
        var level = Environment.GetEnvironmentVariable("SCRATCH_LEVEL");
        if (level == null) return;
        var script = File.ReadAllText(Environment.GetEnvironmentVariable("SCRATCH_INPUT")!);
        var frames = int.Parse(Environment.GetEnvironmentVariable("SCRATCH_FRAMES") ?? "1200");
        using var run = PlayerRun.BuiltIn(level, script);
        var sb = new StringBuilder();
        // Leaving the level ends the walk early. A line is written every 15th frame, so 1200
        // frames give at most 80 lines.
        for (var f = 0; f < frames && run.Host.ActiveSceneName == level; f++)
        {
            if (f % 15 == 0)
            {
                sb.Append($"{run.Host.Clock.Frame,5} P({run.Position.X:F1},{run.Position.Z:F1}) st{run.Player.PlayerState} d{(run.Player.Danger ? 1 : 0)} eaten{run.Player.YemekCounter} |");
                // The two-letter label needs names of at least two characters; a shorter one
                // throws.
                foreach (var s in run.Host.Scene!.FindAllWithTag("AI"))
                    sb.Append($" {s.Name[..2]}({s.Position.X:F1},{s.Position.Z:F1} y{Angles.YawOf(s.Rotation):F0})");
                sb.AppendLine();
            }
            run.Host.Step();
        }
        sb.AppendLine("end scene " + run.Host.ActiveSceneName + " at " + run.Host.Clock.Frame);
        File.WriteAllText("/tmp/scratch.txt", sb.ToString());
    }
}
