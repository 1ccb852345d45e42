using System.Text;
using System.Text.Json;

namespace Nosh.Tests.Engine;

public sealed class TraceWriterTests
{
    [Fact]
    public void EventsAreJsonLinesThatStartWithFrameSceneAndType()
    {
        var stream = new MemoryStream();
        using (var h = new SceneHarness(trace: stream, sceneName: "kitchen"))
        {
            h.Host.Services.Log.Write("before any scene");
            h.Add("Chef", new Probe
            {
                Updated = p =>
                {
                    if (h.Frame != 2) return;
                    p.Services.Log.Warning("two\nlines, \"quoted\"");
                    p.Services.Prefs.SetInt("points", 7);
                    p.Services.Prefs.DeleteAll();
                },
            });
            h.Play();
            h.Host.Step(4);
        }

        var lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[]
        {
            "0  log text=before any scene",
            "0 kitchen scene name=kitchen",
            "2 kitchen log text=warning: two\nlines, \"quoted\"",
            "2 kitchen pref key=points value=7",
            "2 kitchen pref erase=true",
            "3 kitchen end frames=4",
        }, lines.Select(Describe));
    }

    /// <summary>"FRAME SCENE TYPE name=value...", after checking that the first three keys are frame, scene and type.</summary>
    private static string Describe(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var fields = doc.RootElement.EnumerateObject().ToList();
        Assert.Equal(new[] { "frame", "scene", "type" }, fields.Take(3).Select(f => f.Name));
        var rest = fields.Skip(3).Select(f =>
            $"{f.Name}={(f.Value.ValueKind == JsonValueKind.String ? f.Value.GetString() : f.Value.GetRawText())}");
        return string.Join(' ', new[] { fields[0].Value.GetRawText(), fields[1].Value.GetString(), fields[2].Value.GetString() }.Concat(rest));
    }
}
