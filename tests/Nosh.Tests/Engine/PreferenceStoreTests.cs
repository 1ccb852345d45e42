/*
 * Tests PreferenceStore against real files in a temporary folder unique to each test. Most tests
 * write through one store or put a file in place by hand, then open another store on the same path
 * to see what reached the disk. Where warnings matter, a recording DebugLog is passed in and its
 * lines are checked. The rest covers damaged files, interrupted writes through AtomicFile, and how
 * often the store writes.
 */
using System.Text;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Preferences;

namespace Nosh.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, not the folder, so the store has to create what it needs.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nosh-prefs-" + Guid.NewGuid().ToString("N"));

    // A folder that does not exist yet, as on a first run.
    private string DataFolder => Path.Combine(_folder, "data");
    private string PrefsPath => Path.Combine(DataFolder, PreferenceStore.FileName);

    public void Dispose()
    {
        // A test may end without the folder having been made, and deleting a missing folder would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("")]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("text")]
    [InlineData("int,text")]
    [InlineData("text,float")]
    public void Each_kind_reads_its_own_value_and_any_other_key_reads_the_default(string writes)
    {
        var store = Open();
        var last = "";
        // An empty list of writes gives no passes, leaving last empty, so the checks below expect
        // the defaults.
        foreach (var kind in writes.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (kind == "int") store.SetInt("k", 5);
            if (kind == "float") store.SetFloat("k", 2.5f);
            if (kind == "text") store.SetString("k", "five");
            last = kind;
        }
        // A key holds one value of one kind, so the last write replaces an earlier one even of
        // another kind. After "int,text", GetInt gives its default -1 and GetString gives "five".
        void Check(PreferenceStore s)
        {
            Assert.Equal(last == "int" ? 5 : -1, s.GetInt("k", -1));
            Assert.Equal(last == "float" ? 2.5f : -1.5f, s.GetFloat("k", -1.5f));
            Assert.Equal(last == "text" ? "five" : "none", s.GetString("k", "none"));
            Assert.Equal(last != "", s.HasKey("k"));
            Assert.Equal(0, s.GetInt("missing"));
            Assert.Equal(0f, s.GetFloat("missing"));
            Assert.Equal("", s.GetString("missing"));
        }

        Check(store);
        store.Flush();
        // The same checks on a fresh store show that the file keeps each value's kind as well as
        // the value.
        Check(Open());
    }

    [Fact]
    public void Values_survive_a_flush_into_a_new_store()
    {
        // The extremes and zero are the values most easily lost or altered on the way through
        // text.
        var ints = new Dictionary<string, int> { ["zero"] = 0, ["negative"] = -42, ["max"] = int.MaxValue, ["min"] = int.MinValue };
        var floats = new Dictionary<string, float> { ["tenth"] = 0.1f, ["third"] = 1f / 3, ["tiny"] = float.Epsilon, ["huge"] = -float.MaxValue };
        var texts = new Dictionary<string, string>
        {
            ["empty"] = "",
            ["quoted"] = "say \"hi\" \\ back",
            ["lines"] = "one\ntwo",
            ["masa"] = "Masa ğüşçöı 🍔",
            ["ключ/with.odd keys"] = "value",
        };
        var first = Open();
        foreach (var (k, v) in ints) first.SetInt(k, v);
        foreach (var (k, v) in floats) first.SetFloat(k, v);
        foreach (var (k, v) in texts) first.SetString(k, v);
        first.Flush();

        var log = new DebugLog(TraceWriter.None, null, record: true);
        var second = Open(log);

        Assert.Empty(log.Lines);
        // The defaults here differ from the stored values, so a key that went missing could not
        // pass unnoticed.
        Assert.All(ints, p => Assert.Equal(p.Value, second.GetInt(p.Key, 1)));
        Assert.All(floats, p => Assert.Equal(p.Value, second.GetFloat(p.Key, 1)));
        Assert.All(texts, p => Assert.Equal(p.Value, second.GetString(p.Key, "?")));
    }

    [Fact]
    public void A_file_saved_by_hand_with_a_byte_order_mark_reads_normally()
    {
        Directory.CreateDirectory(DataFolder);
        // This encoding puts the byte order mark at the start of the file, as some text editors
        // do.
        File.WriteAllText(PrefsPath, "{\"version\": 1, \"ints\": {\"points\": 3}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var log = new DebugLog(TraceWriter.None, null, record: true);

        Assert.Equal(3, Open(log).GetInt("points"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Erase_all_gives_defaults_now_and_in_the_next_store()
    {
        var store = Open();
        store.SetInt("points", 12);
        store.SetString("name", "Ayse");
        store.Flush();

        store.DeleteAll();
        Assert.False(store.HasKey("points"));
        Assert.Equal(-1, store.GetInt("points", -1));
        store.Flush();

        var next = Open();
        Assert.False(next.HasKey("points"));
        Assert.Equal("none", next.GetString("name", "none"));
        // Erasing counts as a change to be saved: one write for the first flush and one for the
        // flush after DeleteAll.
        Assert.Equal(2, store.WriteCount);
    }

    /// <summary>
    /// The rows cover broken JSON, a missing or wrong version, and values of the wrong type or out
    /// of range: 4294967296 does not fit an int, nor 1e39 a float.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": 1}}")]
    [InlineData("{\"version\": 2, \"ints\": {\"a\": 1}}")]
    [InlineData("{\"version\": \"1\", \"ints\": {\"a\": 1}}")]
    [InlineData("{\"version\": 1.5, \"ints\": {\"a\": 1}}")]
    [InlineData("{\"version\": 1, \"ints\": [1]}")]
    [InlineData("{\"version\": 1, \"ints\": {\"b\": 4, \"a\": \"x\"}}")]
    [InlineData("{\"version\": 1, \"ints\": {\"b\": 4, \"a\": 1.5}}")]
    [InlineData("{\"version\": 1, \"ints\": {\"b\": 4, \"a\": 4294967296}}")]
    [InlineData("{\"version\": 1, \"floats\": {\"a\": true}}")]
    [InlineData("{\"version\": 1, \"floats\": {\"a\": 1e39}}")]
    [InlineData("{\"version\": 1, \"texts\": {\"a\": 3}}")]
    [InlineData("{\"version\": 1, \"texts\": {\"a\": null}}")]
    [InlineData("{\"version\": 1, \"x\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}")]
    [InlineData("{\"version\": 1, \"floats\": {\"a\": NaN}}")]
    [InlineData("\u0001\u0002\u00ff binary")]
    public void An_unreadable_file_gives_one_warning_the_defaults_and_is_kept_aside(string content)
    {
        Directory.CreateDirectory(DataFolder);
        var bad = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(PrefsPath, bad);
        var log = new DebugLog(TraceWriter.None, null, record: true);

        var store = Open(log);

        var warning = Assert.Single(log.Lines);
        Assert.StartsWith("warning: ", warning);
        Assert.Contains(PrefsPath, warning);
        Assert.Equal(-1, store.GetInt("a", -1));
        // Some rows hold a good "b": 4 beside a bad "a"; the whole file is given up, so "b" reads
        // its default too.
        Assert.Equal(-1, store.GetInt("b", -1));
        Assert.Equal(-1f, store.GetFloat("a", -1));
        Assert.Equal("none", store.GetString("a", "none"));
        // One file remains in the folder, with the exact bytes of the bad one, so its content can
        // still be recovered by hand.
        var kept = Assert.Single(Directory.GetFiles(DataFolder));
        Assert.Equal(bad, File.ReadAllBytes(kept));

        store.SetInt("a", 9);
        store.Flush();
        // Saving new values must not overwrite the copy kept aside, and the next store must open
        // without a warning.
        Assert.Equal(bad, File.ReadAllBytes(kept));
        var nextLog = new DebugLog(TraceWriter.None, null, record: true);
        Assert.Equal(9, Open(nextLog).GetInt("a"));
        Assert.Empty(nextLog.Lines);
        Assert.Equal(bad, File.ReadAllBytes(kept));
    }

    /// <summary>
    /// The last of two equal keys wins. In the second row the repeated "ints" is merged with the
    /// first, so "b" survives; in the third, the later version 1 makes the file readable.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"ints\": {\"Point\": 4, \"b\": 2, \"Point\": 50}, \"texts\": {\"CurrentLevel\": \"Level3\"}}", "'Point' in \"ints\"")]
    [InlineData("{\"version\": 1, \"ints\": {\"Point\": 4, \"b\": 2}, \"texts\": {\"CurrentLevel\": \"Level3\"}, \"ints\": {\"Point\": 50}}", "'ints'")]
    [InlineData("{\"version\": 2, \"version\": 1, \"ints\": {\"Point\": 50, \"b\": 2}, \"texts\": {\"CurrentLevel\": \"Level3\"}}", "'version'")]
    public void A_key_written_twice_keeps_its_last_value_loses_nothing_else_and_is_saved_clean(string content, string named)
    {
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(PrefsPath, content);
        var log = new DebugLog(TraceWriter.None, null, record: true);

        var store = Open(log);

        var warning = Assert.Single(log.Lines);
        Assert.StartsWith("warning: ", warning);
        Assert.Contains(named, warning);
        Assert.Equal((50, 2, "Level3"), (store.GetInt("Point"), store.GetInt("b"), store.GetString("CurrentLevel")));
        // Dirty straight after opening, so the next flush rewrites the file without the repeated
        // key.
        Assert.True(store.IsDirty);
        store.Flush();
        // A repeated key does not make the file unreadable, so no copy is kept aside.
        Assert.Equal([PrefsPath], Directory.GetFiles(DataFolder));
        var nextLog = new DebugLog(TraceWriter.None, null, record: true);
        var next = Open(nextLog);
        Assert.Empty(nextLog.Lines);
        Assert.Equal((50, 2, "Level3"), (next.GetInt("Point"), next.GetInt("b"), next.GetString("CurrentLevel")));
    }

    [Fact]
    public void A_second_unreadable_file_is_kept_under_a_new_name()
    {
        Directory.CreateDirectory(DataFolder);
        var older = Encoding.UTF8.GetBytes("{ older");
        var newer = Encoding.UTF8.GetBytes("{ newer");
        // Takes the name ".bad-1" in advance, so keeping the newer file must use another name or
        // lose the older one.
        File.WriteAllBytes(PrefsPath + ".bad-1", older);
        File.WriteAllBytes(PrefsPath, newer);

        Open();

        Assert.Equal(older, File.ReadAllBytes(PrefsPath + ".bad-1"));
        var kept = Assert.Single(Directory.GetFiles(DataFolder), f => f != PrefsPath + ".bad-1");
        Assert.Equal(newer, File.ReadAllBytes(kept));
    }

    [Theory]
    [InlineData(false)] // the program dies there
    [InlineData(true)] // the disk fails there: a warning, and the next flush tries again
    public void A_write_cut_off_before_its_rename_leaves_the_old_file_whole(bool diskError)
    {
        var log = new DebugLog(TraceWriter.None, null, record: true);
        var store = Open(log);
        store.SetInt("points", 1);
        store.SetString("name", "old");
        store.Flush();
        var before = File.ReadAllBytes(PrefsPath);

        store.SetInt("points", 2);
        // The hook runs after the new content is in the ".tmp" file and before that replaces the
        // old one, which is where an interruption would do the most harm.
        store.BeforeRename = () => throw (diskError ? new IOException("disk full") : new InvalidOperationException("power cut"));
        if (diskError)
        {
            store.Flush();
            Assert.StartsWith("warning: ", Assert.Single(log.Lines));
            // An IOException becomes a warning and the change stays pending, whereas the other
            // exception passes straight through Flush.
            Assert.True(store.IsDirty);
        }
        else
        {
            Assert.Throws<InvalidOperationException>(store.Flush);
        }

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.True(File.Exists(PrefsPath + ".tmp"));
        var nextLog = new DebugLog(TraceWriter.None, null, record: true);
        var next = Open(nextLog);
        Assert.Equal(1, next.GetInt("points"));
        Assert.Equal("old", next.GetString("name"));
        Assert.Empty(nextLog.Lines);
        // The new store read the old file and removed the leftover ".tmp" without using its
        // content.
        Assert.False(File.Exists(PrefsPath + ".tmp"));

        if (!diskError) return;
        store.BeforeRename = null;
        store.Flush();
        // The first store still holds the 2 it could not write, so once the hook is gone a flush
        // completes the save.
        Assert.Equal(2, Open().GetInt("points"));
    }

    [Fact]
    public void After_the_rename_the_folder_itself_reaches_the_disk()
    {
        Directory.CreateDirectory(DataFolder);
        string? flushed = null;

        // The callback records the folder it was given and returns true, standing for a successful
        // flush.
        AtomicFile.Write(PrefsPath, "{}"u8, flushFolder: folder => (flushed = folder) != null);

        Assert.Equal(DataFolder, flushed);
        Assert.True(AtomicFile.FlushFolder(DataFolder));
        // A folder that does not exist is reported as false and not as an exception.
        Assert.False(AtomicFile.FlushFolder(Path.Combine(_folder, "none")));
    }

    [Fact]
    public void A_hundred_writes_then_one_flush_is_one_write()
    {
        var store = Open();
        for (var i = 0; i < 100; i++) store.SetInt("points", i);
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(PrefsPath));

        store.Flush();
        // Nothing changed since the flush before, so this one writes nothing and the count stays
        // at 1.
        store.Flush();

        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);
        Assert.Equal(99, Open().GetInt("points"));
    }

    [Fact]
    public void The_host_writes_a_burst_of_writes_once()
    {
        using var h = new SceneHarness(dataDirectory: DataFolder);
        h.Add("Score", new Probe
        {
            Updated = p =>
            {
                // One frame makes all hundred changes; the other frames leave the store alone.
                if (h.Frame != 3) return;
                for (var i = 0; i < 100; i++) p.Services.Prefs.SetInt("points", i);
            },
        });
        h.Play();

        h.Host.Step(200);

        // The test does not call Flush, so the single write comes from the host within its 200
        // steps, before it is disposed.
        Assert.Equal(1, h.Host.Services.Prefs.WriteCount);
        Assert.Equal(99, Open().GetInt("points"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_json_cannot_hold_is_refused_and_the_store_still_saves(float value)
    {
        var store = Open();
        store.SetFloat("volume", 0.5f);

        // The refused call must leave the earlier 0.5 in place; a NaN or infinity let in here
        // would stop the JSON from being written later.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("volume", value));
        Assert.Contains("volume", error.Message);
        store.Flush();

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(0.5f, Open().GetFloat("volume"));
    }

    /// <summary>
    /// Without a log of its own a test gets one that does not record, so tests that check warnings
    /// must pass theirs. Each call is a separate store that reads the file anew.
    /// </summary>
    private PreferenceStore Open(DebugLog? log = null) =>
        new(PrefsPath, log ?? new DebugLog(TraceWriter.None, null), TraceWriter.None);
}
