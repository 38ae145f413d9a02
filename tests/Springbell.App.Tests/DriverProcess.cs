using System.Diagnostics;

namespace Springbell.App.Tests;

/// <summary>The real program started with --drive on the repository's content: a script in, its answer lines,
/// standard error and the exit code out. With a window it runs under xvfb-run when there is no display.</summary>
public static class DriverProcess
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? Xvfb => HasDisplay ? null : OnPath("xvfb-run");

    public static (int code, string[] lines, string errors) Run(string script, IEnumerable<string> args, bool window,
        IDictionary<string, string>? environment = null)
    {
        var xvfb = window ? Xvfb : null;
        var psi = xvfb != null ? AppCommand.Start(xvfb, "-a", "-s", "-screen 0 1280x1400x24") : AppCommand.Start();
        psi.ArgumentList.Add("--drive");
        if (!window) psi.ArgumentList.Add("--headless");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SPRINGBELL_CONTENT"] = FixtureContent.RealContent();
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardInput.Write(script);
        p.StandardInput.Close();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); Assert.Fail("The app did not finish in two minutes."); }
        return (p.ExitCode, output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries), errors.Result);
    }

    static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
}

/// <summary>A script may trust "idle" from its very first command: it answers once the title is up and set up.</summary>
public class FirstCommandTests
{
    [Fact]
    public void Idle_as_the_first_command_answers_once_the_title_is_set_up()
    {
        using var dir = new TempDir();
        var (code, lines, errors) = DriverProcess.Run("idle\nscene\nstate\npref PlayCount\nidle\nquit\n",
            new[] { "--data-dir", Path.Combine(dir.Path, "data"), "--set", "network=offline" }, window: false);

        Assert.True(code == 0, $"exit code {code}; standard error:\n{errors}");
        Assert.Equal(6, lines.Length);
        Assert.Equal("ok", lines[0]);
        Assert.Equal("ok TitleScene", lines[1]);
        Assert.Contains("\"isBlackOuting\":false", lines[2]);
        Assert.Equal("ok 1", lines[3]);   // the title's set-up has counted the visit
        Assert.Equal(new[] { "ok", "ok" }, lines[4..]);
    }
}
