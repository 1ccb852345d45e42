using System.Runtime.InteropServices;

namespace Nosh.Engine.Preferences;

/// <summary>
/// Replaces a file so that a crash or a power loss at any moment leaves either the old or
/// the new file whole: the new bytes go to a temporary file beside it, reach the disk, are
/// renamed over the old one, and then the folder itself reaches the disk, so that the
/// rename does too.
/// </summary>
public static class AtomicFile
{
    public static string TemporaryPathOf(string path) => path + ".tmp";

    /// <param name="beforeRename">Runs between writing and renaming; tests use it to crash there.</param>
    /// <param name="flushFolder">Flushes the folder after the rename (<see cref="FlushFolder"/>); tests watch it.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null, Func<string, bool>? flushFolder = null)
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
        if (!string.IsNullOrEmpty(directory)) (flushFolder ?? FlushFolder)(directory);
    }

    /// <summary>
    /// Removes the temporary file a crash left before its rename: an unfinished write, while
    /// the file it was to replace is still whole.
    /// </summary>
    public static void DropUnfinishedWrite(string path)
    {
        var temporary = TemporaryPathOf(path);
        if (!File.Exists(temporary)) return;
        try { File.Delete(temporary); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Moves a damaged file out of the way as FILE.bad-N, under a name no other file has; null when it cannot be moved.</summary>
    public static string? KeepAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = $"{path}.bad-{n.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>A file saved by hand in an editor may start with a UTF-8 byte order mark; the JSON parser wants none.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    /// <summary>
    /// Makes a folder's entries (a rename into it) reach the disk. On Windows the file system
    /// commits a rename itself, and this does nothing. False when the folder cannot be flushed.
    /// </summary>
    public static bool FlushFolder(string directory)
    {
        if (OperatingSystem.IsWindows()) return true;
        var fd = Open(directory, 0 /* O_RDONLY */);
        if (fd < 0) return false;
        try
        {
            return Fsync(fd) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    // On Unix the default marshalling passes a path as UTF-8.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
