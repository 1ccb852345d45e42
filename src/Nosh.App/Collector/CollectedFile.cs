using System.Text.Json;
using Nosh.Engine.Services;

namespace Nosh.App.Collector;

/// <summary>
/// Reads a collector's out file back: one event a line. A last line with no newline was
/// torn by a crash while its batch was written (the batch was not acknowledged, and its
/// events came again), and a line that is not a JSON object is damaged: both are skipped
/// and counted, never read as events; so is a line with a name twice or text that is not
/// valid Unicode.
/// </summary>
internal sealed class CollectedFile
{
    /// <summary>The longest line read; a longer one is skipped as damaged.</summary>
    private const int MostLineBytes = 1 << 20;

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    public List<JsonElement> Events { get; } = new();
    public int Torn { get; private set; }
    public int Damaged { get; private set; }

    /// <exception cref="IOException">The file cannot be read.</exception>
    public static CollectedFile Read(string path)
    {
        var result = new CollectedFile();
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var chunk = new byte[64 << 10];
        using var line = new MemoryStream();
        var tooLong = false;
        int read;
        while ((read = file.Read(chunk)) > 0)
        {
            var start = 0;
            for (var i = 0; i < read; i++)
            {
                if (chunk[i] != (byte)'\n') continue;
                Add(chunk.AsSpan(start, i - start));
                result.Take(line, tooLong);
                line.SetLength(0);
                tooLong = false;
                start = i + 1;
            }
            Add(chunk.AsSpan(start, read - start));
        }
        if (line.Length > 0 || tooLong) result.Torn++;
        return result;

        void Add(ReadOnlySpan<byte> part)
        {
            if (line.Length + part.Length > MostLineBytes) tooLong = true;
            else line.Write(part);
        }
    }

    private void Take(MemoryStream line, bool tooLong)
    {
        if (tooLong)
        {
            Damaged++;
            return;
        }
        if (line.Length == 0) return;
        try
        {
            using var doc = JsonDocument.Parse(line.ToArray(), Strict);
            // Text that is not valid Unicode would throw at whoever reads the event later.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && JsonText.IsValid(doc.RootElement)) Events.Add(doc.RootElement.Clone());
            else Damaged++;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Damaged++;
        }
    }

    /// <summary>The length of the file up to and with its last newline: what is whole of it.</summary>
    public static long WholeLength(FileStream file)
    {
        var buffer = new byte[4096];
        var end = file.Length;
        while (end > 0)
        {
            var start = Math.Max(0, end - buffer.Length);
            file.Seek(start, SeekOrigin.Begin);
            var count = (int)(end - start);
            file.ReadExactly(buffer, 0, count);
            var last = Array.LastIndexOf(buffer, (byte)'\n', count - 1, count);
            if (last >= 0) return start + last + 1;
            end = start;
        }
        return 0;
    }
}
