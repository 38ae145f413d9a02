using System.Collections.Concurrent;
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

        var content = (locateContent ?? (() => ResourceStore.LocateContent()))();
        // In the window the driver's commands are read from the start, so the first is waiting when the game is ready.
        var commands = options.Drive && !options.Headless ? CommandReader.Start(input) : null;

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
        catch (IOException e)
        {
            return Fail(errors, options.DataDir != null ? ExitUsage : ExitFailure, $"the data folder can't be used: {e.Message}");
        }

        using (app)
        using (host)
        {
            using var stop = new StopSignal(!(options.Drive && options.Headless));
            if (commands != null) RunDriver(app, host, commands, output, stop);
            else if (options.Drive) RunDriver(app, host, input, output);
            else RunFree(app, host, options.Frames, stop);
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
        errors.WriteLine("springbell: " + message);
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

    static string Answer(Driver driver, string line, TextWriter output)
    {
        var answer = driver.Execute(line);
        output.WriteLine(answer);
        output.Flush();
        return answer;
    }

    /// <summary>Headless: nothing happens between commands, so they are read right here.</summary>
    static void RunDriver(GameApp app, IFrameHost host, TextReader input, TextWriter output)
    {
        var driver = new Driver(app, host);
        string? line;
        while (!driver.QuitRequested && !app.World.QuitRequested && (line = input.ReadLine()) != null)
            if (line.Trim().Length > 0) Answer(driver, line, output);
    }

    /// <summary>In the window frames go on between commands; the reader thread hands each to the main thread.</summary>
    static void RunDriver(GameApp app, IFrameHost host, CommandReader commands, TextWriter output, StopSignal stop)
    {
        var driver = new Driver(app, host);
        while (!driver.QuitRequested && !Ending(app, host, stop))
        {
            if (commands.TryTake(out var line))
            {
                if (line == null) return;   // end of input: quit
                if (line.Trim().Length > 0) Answer(driver, line, output);
                continue;
            }
            host.RunFrame();
        }
    }

    /// <summary>Lines of standard input read on a thread of their own; null marks the end of the input.</summary>
    sealed class CommandReader
    {
        readonly BlockingCollection<string?> lines = new();

        public static CommandReader Start(TextReader input)
        {
            var r = new CommandReader();
            var thread = new Thread(() =>
            {
                try
                {
                    string? l;
                    while ((l = input.ReadLine()) != null) r.lines.Add(l);
                }
                catch (IOException) { }
                catch (ObjectDisposedException) { }
                r.lines.Add(null);
            }) { IsBackground = true, Name = "driver input" };
            thread.Start();
            return r;
        }

        public bool TryTake(out string? line) => lines.TryTake(out line);
    }

    /// <summary>Ctrl+C and SIGTERM end the run in order (at the next frame) where the loop keeps looking.</summary>
    sealed class StopSignal : IDisposable
    {
        readonly List<PosixSignalRegistration> registrations = new();
        volatile bool requested;

        public StopSignal(bool watch)
        {
            if (!watch) return;
            foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            {
                try
                {
                    registrations.Add(PosixSignalRegistration.Create(s, c =>
                    {
                        c.Cancel = true;
                        requested = true;
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }

        public bool Requested => requested;

        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }
}
