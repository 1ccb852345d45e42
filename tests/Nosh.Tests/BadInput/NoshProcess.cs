using System.Diagnostics;
using System.Security.Cryptography;

namespace Nosh.Tests.BadInput;

/// <summary>
/// The built program run as a user would run it, for what only a whole run shows: the exit
/// code and the lines on stderr. Runs that need permissions to mean something run as
/// "nobody" when the tests run as root.
/// </summary>
internal static class NoshProcess
{
    private const string Setpriv = "/usr/bin/setpriv";

    /// <summary>The program built with these tests: src/Nosh.App/bin/CONFIG/net10.0/nosh.</summary>
    public static string App { get; } = FindApp();

    public static bool IsRoot { get; } = !OperatingSystem.IsWindows() && Environment.UserName == "root";

    private static readonly Lazy<string?> OtherUsersApp = new(CopyForOtherUsers);

    /// <summary>Whether a run can be made as a user that permissions apply to.</summary>
    public static bool CanRunAsOtherUser => !OperatingSystem.IsWindows() && (!IsRoot || (File.Exists(Setpriv) && OtherUsersApp.Value != null));

    /// <summary>Why no run can be made as another user.</summary>
    public static string WhyNotAsOtherUser =>
        !File.Exists(Setpriv)
            ? "permissions mean nothing here: the tests run as root (or on Windows) and setpriv is missing to run as another user"
            : $"the tests run as root and no copy of the program can be put where another user may run it (the temporary folder {Path.GetTempPath()} is closed to others)";

    public static Outcome Run(string workDir, bool asOtherUser, params string[] args)
    {
        var wrap = asOtherUser && IsRoot;
        var start = new ProcessStartInfo(wrap ? Setpriv : App)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir,
        };
        if (wrap)
        {
            // The checkout may lie where "nobody" cannot enter (root's home, a private temporary
            // folder): that user runs a copy of the program from a folder open to all.
            var app = OtherUsersApp.Value ?? throw new InvalidOperationException(WhyNotAsOtherUser);
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--", app }) start.ArgumentList.Add(a);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // The games send nowhere but where a test says.
        start.Environment.Remove("NOSH_ANALYTICS_COLLECTOR");
        start.Environment["HOME"] = workDir;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"nosh {string.Join(' ', args)} ran past a minute");
        }
        return new Outcome(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Every file under a folder with a hash of its bytes, to show that a run left them alone.</summary>
    public static Dictionary<string, string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(folder, f),
            f => IsReadable(f) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))) : "unreadable");

    /// <summary>Lets "nobody" into a folder the tests made (the temporary folders are private to their maker).</summary>
    public static void OpenToAll(string folder)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
    }

    /// <summary>
    /// The built program's folder copied into a new folder of the temporary folder that every
    /// user may read and run (removed when the tests end); null when the temporary folder
    /// itself is closed to other users.
    /// </summary>
    private static string? CopyForOtherUsers()
    {
        if (OperatingSystem.IsWindows()) return null;
        for (var dir = new DirectoryInfo(Path.GetTempPath()); dir != null; dir = dir.Parent)
        {
            if ((File.GetUnixFileMode(dir.FullName) & UnixFileMode.OtherExecute) == 0) return null;
        }
        var source = Path.GetDirectoryName(App)!;
        var copy = Directory.CreateTempSubdirectory("nosh-for-others-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(copy, recursive: true);
        const UnixFileMode open = (UnixFileMode)0b111_101_101;
        File.SetUnixFileMode(copy, open);
        foreach (var dir in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(Directory.CreateDirectory(Path.Combine(copy, Path.GetRelativePath(source, dir))).FullName, open);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(source, file));
            File.Copy(file, to);
            File.SetUnixFileMode(to, open);
        }
        return Path.Combine(copy, Path.GetFileName(App));
    }

    private static bool IsReadable(string file)
    {
        try
        {
            using var _ = File.OpenRead(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string FindApp()
    {
        // tests/Nosh.Tests/bin/CONFIG/net10.0/ -> the repository, and the same configuration of the program.
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = framework.Parent!.Name;
        var repository = framework.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var name = OperatingSystem.IsWindows() ? "nosh.exe" : "nosh";
        return Path.Combine(repository, "src", "Nosh.App", "bin", configuration, framework.Name, name);
    }
}

internal sealed record Outcome(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>The lines on stderr, without the sound library's chatter.</summary>
    public List<string> ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();

    /// <summary>Asserts the run ended with exactly one error line of at most 300 characters containing <paramref name="part"/>.</summary>
    public string SingleError(string part)
    {
        var line = Assert.Single(ErrorLines);
        Assert.StartsWith("nosh: ", line);
        Assert.Contains(part, line);
        Assert.True(line.Length <= 300, $"{line.Length} characters: {line}");
        return line;
    }
}

/// <summary>A test that needs a user for whom file permissions count: skipped when none can be had.</summary>
internal sealed class AsOtherUserFactAttribute : FactAttribute
{
    public AsOtherUserFactAttribute()
    {
        if (!NoshProcess.CanRunAsOtherUser) Skip = NoshProcess.WhyNotAsOtherUser;
    }
}
