/*
 * Checks the trace, a stream of JSON objects with one event to a line, by writing it to memory and
 * reading it back. Two tests run a whole host through SceneHarness, and one drives a TraceWriter
 * directly with a fixed frame and scene. Describe turns each line into a short text to compare,
 * and FullDisk makes writing fail after a set number of bytes.
 */
using System.Text;
using System.Text.Json;
using Nosh.Engine.Diagnostics;

namespace Nosh.Tests.Engine;

public sealed class TraceWriterTests
{
    [Fact]
    public void Events_are_json_lines_that_start_with_frame_scene_and_type()
    {
        var stream = new MemoryStream();
        // The block must close before the stream is read, because disposing the harness ends the
        // run and the "end" event is expected last.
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

        // Splitting at line breaks works only if the break inside the warning is escaped in the
        // JSON. A raw one would cut that event in two and Describe could not parse it.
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

    [Fact]
    public void A_value_JSON_cannot_hold_is_noted_in_its_event_and_never_thrown_at_the_game()
    {
        var stream = new MemoryStream();
        using (var trace = TraceWriter.ToStream(stream, () => 3, () => "kitchen"))
        {
            // JSON has no NaN. The event must still come out as one whole line with an
            // "unwritable" field, and the next event must not be affected.
            trace.Event("state", w => w.WriteNumber("yaw", float.NaN));
            trace.Event("state", w => w.WriteNumber("yaw", 90));
        }

        var lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("3 kitchen state unwritable=", Describe(lines[0]));
        Assert.Equal("3 kitchen state yaw=90", Describe(lines[1]));
    }

    [Fact]
    public void A_trace_that_cannot_be_written_ends_the_run_after_its_frame_and_no_handler_sees_the_failure()
    {
        // Each log line takes over 50 bytes, so the room is used up long before 100 frames.
        var stream = new FullDisk(room: 300);
        var updates = 0;
        using var h = new SceneHarness(trace: stream);
        h.Add("Chef", new Probe
        {
            Updated = p =>
            {
                updates++;
                p.Services.Log.Write($"frame {h.Frame}");
            },
        });
        h.Play();

        var failed = Assert.Throws<TraceFailedException>(() => h.Host.Step(100));

        Assert.Equal("No space left on device", failed.Reason);
        // The frame in which the disk filled ran to its end, and nothing after it.
        Assert.Equal(h.Frame + 1, updates);
        Assert.True(h.Frame < 99);
        // An "error" line would mean that the failed write had surfaced in the handler that was
        // logging and been taken for its fault.
        Assert.DoesNotContain(h.Host.Services.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.False(h.Host.Services.Trace.IsEnabled);
        // Ending the run reports the failure again, while the harness's Dispose afterwards must
        // not throw, or the test would fail.
        Assert.Throws<TraceFailedException>(h.Host.End);
    }

    /// <summary>A file on a disk with this many bytes of room; past them every write fails, as on a full disk.</summary>
    private sealed class FullDisk(int room) : MemoryStream
    {
        /// <summary>
        /// Sends span writes through the array overload, so that both kinds meet the same check.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole. With 290 of 300 bytes used, 10 more are
            // accepted and 11 are not.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    /// <summary>"FRAME SCENE TYPE name=value...", after checking that the first three keys are frame, scene and type.</summary>
    private static string Describe(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var fields = doc.RootElement.EnumerateObject().ToList();
        Assert.Equal(new[] { "frame", "scene", "type" }, fields.Take(3).Select(f => f.Name));
        // Strings are shown unescaped and without quotes, other values as their JSON text. This
        // query is lazy and reads from doc, so it must be used up before the method returns and
        // doc is disposed.
        var rest = fields.Skip(3).Select(f =>
            $"{f.Name}={(f.Value.ValueKind == JsonValueKind.String ? f.Value.GetString() : f.Value.GetRawText())}");
        // An event from before any scene has an empty scene name, which leaves two spaces in a
        // row, as in "0  log".
        return string.Join(' ', new[] { fields[0].Value.GetRawText(), fields[1].Value.GetString(), fields[2].Value.GetString() }.Concat(rest));
    }
}
