using System.Runtime.InteropServices;
using Springbell.Engine;
using Springbell.Engine.Raylib;

namespace Springbell.App;

/// <summary>
/// The program: options, then the app, then a host (window or headless), then the loop (free running, or
/// the driver). Exit codes: 0 after a quit (the game's, the window's, "quit", end of input, --frames),
/// 1 when the window can't be opened or the data folder can't be made, 2 for a bad option,
/// 3 for content that can't be used, 4 when another running game holds the data folder.
/// </summary>
public static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitContent = 3;
    public const int ExitInUse = 4;

    /// <summary>Runs the program with these streams; <paramref name="locateContent"/> finds the content folder.</summary>
    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter errors, Func<string?>? locateContent = null)
    {
        AppOptions options;
        try { options = CommandLine.Parse(args); }
        catch (UsageException e) { return Fail(errors, ExitUsage, e.Message + " (see --help)"); }
        if (options.Help) { output.WriteLine(CommandLine.Usage); return ExitOk; }
        if (options.Version) { output.WriteLine("Springbell " + GameApp.Version); return ExitOk; }

        // From here on Ctrl+C and SIGTERM quit in order (the game saves), whenever they come: while the game
        // starts, between frames, during a driver command, or while the driver waits for its next one.
        using var stop = new StopSignal();
        var content = (locateContent ?? (() => ResourceStore.LocateContent()))();
        // The driver's commands are read from the start, so the first is waiting when the game is ready.
        var commands = options.Drive ? DriverInput.Start(input) : null;

        GameApp app;
        IFrameHost host;
        try
        {
            if (options.Headless)
            {
                app = GameApp.Create(options, content, errors);
                host = StartHeadless(app);
            }
            else (app, host) = WindowFrameHost.Open(options, content, errors);
        }
        catch (UsageException e) { return Fail(errors, ExitUsage, e.Message); }
        catch (ContentException e) { return Fail(errors, ExitContent, e.Message); }
        catch (WindowUnavailableException e) { return Fail(errors, ExitFailure, e.Message); }
        catch (DataDirectoryInUseException e)
        {
            // In a window the player meant to play: the running game's window comes forward instead.
            if (!options.Headless) InstanceLock.AskToRaise(e.Root);
            return Fail(errors, ExitInUse, e.Message);
        }
        catch (IOException e) { return Fail(errors, ExitFailure, $"the data folder can't be used: {e.Message}"); }

        using (app)
        using (host)
        {
            if (commands != null) RunDriver(app, host, commands, output, stop);
            else RunFree(app, host, options.Frames, stop);
            if (stop.Requested) app.World.log.Write(LogLevel.Log, $"Quitting on {stop.Signal}.");
            app.Quit();
        }
        return ExitOk;
    }

    static IFrameHost StartHeadless(GameApp app)
    {
        try { app.Start(); }
        catch
        {
            app.Dispose();
            throw;
        }
        return new HeadlessFrameHost(app.World);
    }

    static int Fail(TextWriter errors, int code, string message)
    {
        // The message may carry what came from outside (an option, a path, a system's error text): one line whatever it holds.
        errors.WriteLine("springbell: " + LogText.Escape(message));
        return code;
    }

    static bool Ending(GameApp app, IFrameHost host, StopSignal stop) => app.World.QuitRequested || host.CloseRequested || stop.Requested;

    static void RunFree(GameApp app, IFrameHost host, int? frames, StopSignal stop)
    {
        for (long n = 0; frames == null || n < frames; n++)
        {
            if (Ending(app, host, stop)) return;
            host.RunFrame();
        }
    }

    static void Answer(Driver driver, DriverLine line, TextWriter output)
    {
        if (line.Text != null && line.Text.Trim().Length == 0) return;
        output.WriteLine(line.TooLong ? $"err line too long (over {DriverInput.MaxLineLength} characters)" : driver.Execute(line.Text!));
        output.Flush();
    }

    /// <summary>
    /// Commands one by one until "quit", the end of the input, the game's quit, the window's close or a signal.
    /// Headless nothing happens between commands: the main thread waits for the next one (or a signal). In the
    /// window frames go on between them.
    /// </summary>
    static void RunDriver(GameApp app, IFrameHost host, DriverInput commands, TextWriter output, StopSignal stop)
    {
        var driver = new Driver(app, host) { StopRequested = () => stop.Requested };
        while (!driver.QuitRequested && !Ending(app, host, stop))
        {
            if (commands.TryTake(out var line) || (!host.HasWindow && commands.Take(stop.Token, out line)))
            {
                if (line.End) return;   // end of input: quit
                Answer(driver, line, output);
                continue;
            }
            if (host.HasWindow) host.RunFrame();
        }
    }

    /// <summary>Ctrl+C and SIGTERM, caught so that the run ends in order at the next point the loop or the driver looks.</summary>
    sealed class StopSignal : IDisposable
    {
        readonly List<PosixSignalRegistration> registrations = new();
        readonly CancellationTokenSource requested = new();

        public StopSignal()
        {
            foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            {
                try
                {
                    registrations.Add(PosixSignalRegistration.Create(s, c =>
                    {
                        c.Cancel = true;
                        if (requested.IsCancellationRequested) return;
                        Signal = c.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
                        try { requested.Cancel(); } catch (ObjectDisposedException) { }
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }

        public bool Requested => requested.IsCancellationRequested;
        /// <summary>Cancelled when a signal comes.</summary>
        public CancellationToken Token => requested.Token;
        /// <summary>The signal that came ("SIGINT", "SIGTERM"), or null.</summary>
        public string? Signal { get; private set; }

        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
            requested.Dispose();
        }
    }
}
