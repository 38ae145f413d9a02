using System.Diagnostics;

namespace Springbell.App.Tests;

/// <summary>
/// The real program with --drive in a window on an X display, talked to one command at a time, so that the window
/// can be handled from outside (xdotool) between commands. Without a display an Xvfb server of its own is started.
/// </summary>
public sealed class WindowSession : IDisposable
{
    readonly Process app;
    readonly Task<string> errors;
    readonly XServer? server;

    public string Display { get; }
    public int Pid => app.Id;

    public static string? Xdotool => OnPath("xdotool");
    public static bool CanRun(out string why)
    {
        why = "";
        if (Xdotool == null) why = "xdotool is not installed (Debian: apt-get install xdotool); the window test moves and resizes the window with it.";
        else if (!DriverProcess.HasDisplay && OnPath("Xvfb") == null) why = "No display and no Xvfb: the window test needs one of them (Debian: apt-get install xvfb).";
        return why.Length == 0;
    }

    public WindowSession(IEnumerable<string> args, IDictionary<string, string>? environment = null, XServer? display = null)
    {
        server = display == null && !DriverProcess.HasDisplay ? XServer.Start() : null;
        Display = display?.Display ?? server?.Display ?? Environment.GetEnvironmentVariable("DISPLAY")!;
        var psi = AppCommand.Start();
        psi.ArgumentList.Add("--drive");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SPRINGBELL_CONTENT"] = FixtureContent.RealContent();
        psi.Environment["DISPLAY"] = Display;
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        app = Process.Start(psi)!;
        errors = app.StandardError.ReadToEndAsync();
    }

    /// <summary>One driver command and its answer line.</summary>
    public string Send(string command, int timeoutSeconds = 60)
    {
        app.StandardInput.WriteLine(command);
        app.StandardInput.Flush();
        var line = app.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(timeoutSeconds))) Assert.Fail($"'{command}' got no answer in {timeoutSeconds} s; standard error:\n{StandardErrorSoFar()}");
        return line.Result ?? throw new InvalidOperationException($"the app ended during '{command}'; standard error:\n{StandardErrorSoFar()}");
    }

    /// <summary>Runs xdotool on the app's display, e.g. ("search", "--name", "^Springbell$", "windowsize", "720", "640").</summary>
    public void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); Assert.Fail("xdotool did not finish"); }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {err.Result}");
    }

    /// <summary>Quits through the driver and returns the exit code and everything written to standard error.</summary>
    public (int code, string errors) Quit()
    {
        Assert.Equal("ok", Send("quit"));
        app.StandardInput.Close();
        if (!app.WaitForExit(30_000)) { app.Kill(entireProcessTree: true); Assert.Fail("The app did not end after quit."); }
        return (app.ExitCode, errors.Result);
    }

    string StandardErrorSoFar()
    {
        if (!app.HasExited) app.Kill(entireProcessTree: true);
        return errors.Wait(5000) ? errors.Result : "";
    }

    public void Dispose()
    {
        if (!app.HasExited) app.Kill(entireProcessTree: true);
        app.Dispose();
        server?.Dispose();
    }

    static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>An Xvfb server on a free display number, ended on dispose.</summary>
    public sealed class XServer : IDisposable
    {
        readonly Process process;
        public string Display { get; }

        XServer(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        /// <summary>A fresh Xvfb on a display number it picks itself (-displayfd): sockets that killed servers left in
        /// /tmp/.X11-unix say nothing about which numbers are free on a machine shared with other sessions.</summary>
        public static XServer Start()
        {
            var psi = new ProcessStartInfo(OnPath("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            // The display number is written once the server accepts connections.
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(line.Result, out var n) && !p.HasExited)
            {
                _ = p.StandardOutput.ReadToEndAsync();
                return new XServer(p, ":" + n);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
            throw new InvalidOperationException("no Xvfb display could be started");
        }

        /// <summary>Stopped with SIGTERM, so that the server removes its lock file and socket; killed outright it
        /// leaves them behind in /tmp for good.</summary>
        public void Dispose()
        {
            if (!process.HasExited)
            {
                _ = kill(process.Id, SIGTERM);
                if (!process.WaitForExit(5000)) process.Kill();
                process.WaitForExit(5000);
            }
            process.Dispose();
        }

        const int SIGTERM = 15;

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int signal);
    }
}
