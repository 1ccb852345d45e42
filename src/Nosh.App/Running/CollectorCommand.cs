/*
 * Runs an analytics collector in the foreground. Build declares the command and hands Run to the
 * guard; Run checks the port and the file's folder, registers the signal handlers, starts the
 * collector and then blocks on an event that only the handlers set. The collector does its work
 * while this thread waits, and is disposed once the wait ends.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Nosh.App.Collector;
using Nosh.App.CommandLine;
using Nosh.Engine.Services;

namespace Nosh.App.Running;

/// <summary>
/// nosh collector --port N --out FILE: a local analytics collector for development and
/// tests. It listens on the loopback address only, writes each event it takes once to
/// FILE, and runs until Ctrl+C or a terminate signal.
/// </summary>
internal static class CollectorCommand
{
    public static Command Build(Func<Func<int>, int> guarded)
    {
        var port = new Option<string?>("--port") { Description = "the port on 127.0.0.1 to listen on", HelpName = "N", Required = true };
        var output = new Option<string?>("--out") { Description = "the JSON Lines file the events are appended to", HelpName = "FILE", Required = true };
        var command = new Command("collector", "a local analytics collector for development and tests (loopback only); runs until Ctrl+C")
        {
            port, output,
        };
        command.SetAction(result => guarded(() => Run(result.GetValue(port)!, result.GetValue(output)!)));
        return command;
    }

    private static int Run(string portText, string file)
    {
        // NumberStyles.None takes digits only, so "+80", " 80" and "-1" fail to parse, while 0 and
        // 70000 parse and fall to the range check.
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            throw new UsageException($"collector: --port '{portText}' is not a port from 1 to 65535");
        // The full path gives a bare file name the current directory as its folder; a root path
        // has none, hence the null test.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null && !Directory.Exists(folder)) throw new UsageException($"collector: --out: folder '{folder}' does not exist");
        if (Directory.Exists(file)) throw new UsageException($"collector: --out '{file}' is a folder, not a file");

        using var stop = new ManualResetEventSlim();
        void Stop(PosixSignalContext context)
        {
            // Cancel stops the signal's default action, which would end the process before the
            // last line is printed and the collector disposed.
            context.Cancel = true;
            stop.Set();
        }
        // Registered before the collector starts: the event stays set, so a signal during start-up
        // makes the later Wait return at once.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        AnalyticsCollector collector;
        try
        {
            collector = new AnalyticsCollector(port, file, line => Console.Out.WriteLine("collector: " + line));
            collector.Start();
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"collector: cannot listen on {IPAddress.Loopback}:{port} or read '{file}': {e.Message}");
        }
        using (collector)
        {
            Console.Out.WriteLine($"collector: listening on {collector.Address} (this machine only), writing events to {file}; {collector.Stored} already there; Ctrl+C stops");
            stop.Wait();
            Console.Out.WriteLine($"collector: stopped with {collector.Stored} event(s) in {file}");
        }
        return ExitCodes.Ok;
    }
}
