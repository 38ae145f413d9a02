/*
 * Feeds the program signals, oversized or hostile driver text and unusable folders, and checks its
 * answers, standard error and exit codes. The signal and missing-folder cases start a real
 * process, because they need its process id or its own environment. The driver-line cases call
 * AppMain.Run in this process with string readers and writers on fixture content, and
 * BoundedLineReader is also tested alone. The signal case reads its flags back through a second
 * process on the same data folder, so the first must have ended by then.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Springbell.App.Tests;

/// <summary>
/// The program under what a hostile machine hands it: signals at any moment, over-long driver lines, texts that
/// would forge lines or drive a terminal, a missing content folder, no home folder. Five saved flags set with
/// "setpref" must read back after each case.
/// </summary>
public sealed class HostileInputTests : IDisposable
{
    static readonly string[] Flags = ["HostileA", "HostileB", "HostileC", "HostileD", "HostileE"];

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty folder of its own.
    /// </summary>
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    string Data => Path.Combine(dir.Path, "data");

    /// <summary>
    /// Each flag gets its position plus one as its value, so HostileC is 3. Distinct values let a
    /// read-back notice flags that were swapped as well as lost.
    /// </summary>
    static string SetFlags => string.Concat(Flags.Select((f, i) => $"setpref {f} {i + 1}\n"));

    /// <summary>The five flags, read back by a fresh headless run over the same data folder.</summary>
    void AssertFlagsSurvived()
    {
        var (code, lines, errors) = DriverProcess.Run(string.Concat(Flags.Select(f => $"pref {f}\n")) + "quit\n",
            ["--data-dir", Data, "--set", "network=offline"], window: false);
        Assert.True(code == 0, errors);
        // Six answers are expected: "ok 1" to "ok 5" for the flags and a bare "ok" for quit.
        Assert.Equal(Flags.Select((_, i) => $"ok {i + 1}").Append("ok"), lines);
    }

    [SkippableTheory]
    [InlineData(false, "SIGTERM", false)]
    [InlineData(false, "SIGINT", true)]
    [InlineData(true, "SIGTERM", true)]
    [InlineData(true, "SIGINT", false)]
    public void A_signal_quits_in_order_and_the_game_saves(bool window, string signal, bool duringCommand)
    {
        bool xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "Xvfb")));
        Skip.If(window && !DriverProcess.HasDisplay && !xvfb, "No display and no Xvfb: the window case needs one of them (Debian: apt-get install xvfb).");
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals only");
        // The X server is started separately and passed on through DISPLAY. Under xvfb-run the
        // process id would be the wrapper's, and the signal would go there and not to the app.
        using var server = window && !DriverProcess.HasDisplay ? WindowSession.XServer.Start() : null;
        var psi = AppCommand.Start();
        foreach (var a in new[] { "--drive", "--data-dir", Data, "--set", "network=offline" }) psi.ArgumentList.Add(a);
        if (!window) psi.ArgumentList.Add("--headless");
        psi.Environment["SPRINGBELL_CONTENT"] = FixtureContent.RealContent();
        if (server != null) psi.Environment["DISPLAY"] = server.Display;
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            p.StandardInput.Write(SetFlags + "ready 30\n");
            // A million simulated seconds is over eleven days, so the command is still running
            // when the signal arrives.
            if (duringCommand) p.StandardInput.Write("seconds 1000000\n");
            p.StandardInput.Flush();
            // Reading the five answers and the one to "ready" first proves that the flags were
            // accepted and the app is up before the signal is sent.
            for (int i = 0; i < Flags.Length; i++) Assert.Equal("ok", p.StandardOutput.ReadLine());
            Assert.StartsWith("ok ", p.StandardOutput.ReadLine());
            // Standard input stays open: the driver is waiting for a command, or running one that takes days (also headless, where frames run as fast as they can).
            Thread.Sleep(700);
            // On POSIX systems 2 is SIGINT and 15 is SIGTERM; kill returns 0 when the signal was
            // sent.
            Assert.Equal(0, kill(p.Id, signal == "SIGINT" ? 2 : 15));
            var (rest, code, log) = AfterSignal(p, errors);
            // A command cut short by the signal is still answered, with "err quit". A driver that
            // was only waiting for input writes nothing more.
            Assert.Equal(duringCommand ? ["err quit"] : Array.Empty<string>(), rest);
            Assert.True(code == 0, $"exit {code}\n{log}");
            int quitting = log.IndexOf($"Quitting on {signal}.", StringComparison.Ordinal);
            Assert.True(quitting >= 0, log);
            // The search starts at the quitting message, so a save logged earlier in the run does
            // not count.
            Assert.True(log.IndexOf("XPlayerPref Data saved.", quitting, StringComparison.Ordinal) > quitting, "no quit save after the signal:\n" + log);
        }
        finally
        {
            // Reached with the app still running only when an assertion failed; the whole tree is
            // killed so that nothing keeps using the data folder.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        AssertFlagsSurvived();
    }

    [Fact]
    public void A_driver_line_past_the_bound_is_an_error_and_the_driver_goes_on()
    {
        var content = FixtureContent.Write(dir);
        var huge = "tap " + new string('x', DriverInput.MaxLineLength * 3);
        var output = new StringWriter { NewLine = "\n" };
        // The overlong line is followed by a normal command, whose "ok 3" shows that the rest of
        // the long line was dropped and not read as further commands.
        int code = AppMain.Run(["--headless", "--drive", "--data-dir", Data], new StringReader(SetFlags + huge + "\r\n" + "pref HostileC\nquit\n"),
            output, TextWriter.Null, () => content);
        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Enumerable.Repeat("ok", 5).Append($"err line too long (over {DriverInput.MaxLineLength} characters)").Append("ok 3").Append("ok"), lines);
    }

    [Fact]
    public void A_script_longer_than_the_waiting_lines_is_answered_to_its_end_and_then_quits()
    {
        var content = FixtureContent.Write(dir);
        var output = new StringWriter { NewLine = "\n" };
        // The first command keeps the main thread busy while the reader fills its queue and waits for room.
        var script = "frames 30000\n" + string.Concat(Enumerable.Repeat("scene\n", 600));
        // The script has no quit, so the end of input has to end the run, and only after the
        // queued lines are answered: one for "frames" and 600 for "scene" make 601.
        int code = AppMain.Run(["--headless", "--drive", "--data-dir", Data], new StringReader(script), output, TextWriter.Null, () => content);
        Assert.Equal(0, code);
        Assert.Equal(601, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Lines_are_split_at_line_feeds_and_bounded()
    {
        // With a bound of 4, "a" loses its carriage return, the empty line is kept, and the five
        // characters of "bcdef" give a null text marked as too long. "gh" counts although no line
        // feed ends it, and the fifth call returns the default value for the end of input.
        var r = new BoundedLineReader(new StringReader("a\r\n\nbcdef\ngh"), 4);
        Assert.Equal(new[] { new DriverLine("a", false), new DriverLine("", false), new DriverLine(null, true), new DriverLine("gh", false), default },
            Enumerable.Range(0, 5).Select(_ => r.Next()));
    }

    [Fact]
    public void Texts_from_outside_reach_answers_and_standard_error_escaped()
    {
        var content = FixtureContent.Write(dir);
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter();
        int code = AppMain.Run(["--headless", "--drive", "--data-dir", Data], new StringReader("\u001b[2J\u001b]0;owned\u0007\nquit\n"), output, errors, () => content);
        Assert.Equal(0, code);
        Assert.Equal("err unknown command '\\u001b[2J\\u001b]0;owned\\u0007'\nok\n", output.ToString());

        // An option's text comes back on standard error as one line without its escapes.
        errors = new StringWriter();
        code = AppMain.Run(["--bogus\n[error] forged\u001b[31m"], new StringReader(""), new StringWriter(), errors, () => content);
        Assert.Equal(2, code);
        Assert.Equal("springbell: unknown option '--bogus\\n[error] forged\\u001b[31m' (see --help)", errors.ToString().TrimEnd());
    }

    [Theory]
    [InlineData("content")]
    [InlineData("home")]
    [InlineData("unmakeable")]
    public void A_missing_folder_is_one_line_and_the_documented_exit_code(string what)
    {
        var psi = AppCommand.Start();
        psi.WorkingDirectory = dir.Path;
        foreach (var a in new[] { "--headless", "--frames", "1", "--set", "network=offline" }) psi.ArgumentList.Add(a);
        psi.Environment["SPRINGBELL_CONTENT"] = FixtureContent.RealContent();
        // With this variable gone, the "home" case depends on HOME alone.
        psi.Environment.Remove("XDG_DATA_HOME");
        // Exit code 1 holds for the two data folder cases; the missing content folder sets 3
        // below.
        int expected = 1;
        switch (what)
        {
            case "content":
                psi.Environment["SPRINGBELL_CONTENT"] = Path.Combine(dir.Path, "no-such-content");
                psi.ArgumentList.Add("--data-dir");
                psi.ArgumentList.Add(Data);
                expected = 3;
                break;
            case "home":
                // A relative HOME must be treated as no home folder at all, otherwise data would
                // land below the working directory.
                psi.Environment["HOME"] = "relative-home";
                break;
            case "unmakeable":
                File.WriteAllText(Path.Combine(dir.Path, "a-file"), "");
                psi.ArgumentList.Add("--data-dir");
                // A folder can't be made below a regular file, whatever rights the user has, so
                // this case also works as root.
                psi.ArgumentList.Add(Path.Combine(dir.Path, "a-file", "data"));
                break;
        }
        var (code, errors) = RunToEnd(psi);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, code);
        Assert.StartsWith("springbell: ", line);
        Assert.Contains(what switch { "content" => "no-such-content' named by SPRINGBELL_CONTENT does not exist", "home" => "no home folder", _ => "data folder can't be used" }, line);
        // Nothing was put in the working directory.
        Assert.Equal(what == "unmakeable" ? ["a-file"] : Array.Empty<string>(), Directory.EnumerateFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    static (int code, string errors) RunToEnd(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is drained here. Reading
        // them one after the other could block for good once the app fills the pipe not being
        // read.
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
        return (p.ExitCode, errors.Result);
    }

    /// <summary>Waits for the app to end after a signal: the answers it still wrote, its exit code and standard error.</summary>
    static (string[] rest, int code, string errors) AfterSignal(Process p, Task<string> errors)
    {
        Assert.True(p.WaitForExit(30_000), "the app did not end after the signal");
        // Lines the test has already read are gone from the stream, so this holds just the answers
        // written after them.
        var rest = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (rest, p.ExitCode, errors.Result);
    }

    /// <summary>
    /// The runtime's own Process.Kill can't send a chosen signal, so the C library is called
    /// directly; this is why the signal test skips Windows.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
