namespace Nosh.Engine.Preferences;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new file
/// whole: the new bytes go to a temporary file beside it, reach the disk, and are then
/// renamed over the old one.
/// </summary>
public static class AtomicFile
{
    public static string TemporaryPathOf(string path) => path + ".tmp";

    /// <param name="beforeRename">Runs between writing and renaming; tests use it to crash there.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var temporary = TemporaryPathOf(path);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(temporary, path, overwrite: true);
    }
}
