using System.Text;
using Nosh.App.CommandLine;
using Nosh.Engine.Input;
using Nosh.Engine.Preferences;

namespace Nosh.App.Running;

/// <summary>Opens the files of --record and --replay, each fault one line naming the file.</summary>
internal static class SessionFiles
{
    public static SessionRecording LoadReplay(string path)
    {
        if (!File.Exists(path)) throw new UsageException($"--replay: recording '{path}' does not exist");
        try
        {
            return SessionRecording.Load(path);
        }
        catch (FormatException e)
        {
            throw new UsageException($"--replay: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--replay: cannot read '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// The run a replay makes: the recording's scene and screen, and no data folder, so that
    /// the recorded preferences are the only ones and the player's saved data is untouched.
    /// </summary>
    public static RunSettings StartOf(RunSettings settings, SessionRecording replay) => settings with
    {
        Scene = replay.Header.Scene,
        Screen = new ScreenSize(replay.Header.ScreenWidth, replay.Header.ScreenHeight),
        ScreenGiven = true,
        DataDirectory = null,
        Preferences = [],
    };

    /// <summary>The recording's saved preferences as they were loaded, then the command line's in their order.</summary>
    public static void StorePreferences(RecordingHeader header, PreferenceStore prefs)
    {
        prefs.Restore(header.Preferences);
        foreach (var (key, value) in header.Settings)
        {
            switch (value)
            {
                case int i: prefs.SetInt(key, i); break;
                case float f: prefs.SetFloat(key, f); break;
                case string s: prefs.SetString(key, s); break;
            }
        }
    }

    /// <summary>The command line's --set-pref values as a recording's header gives them.</summary>
    public static List<KeyValuePair<string, object>> Settings(IEnumerable<PreferenceSetting> preferences) =>
        preferences.Select(p => new KeyValuePair<string, object>(p.Key, p.Number is { } n ? n : p.Text)).ToList();

    public static StreamWriter OpenRecording(string path)
    {
        try
        {
            return new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--record: cannot write '{path}': {e.Message}");
        }
    }
}
