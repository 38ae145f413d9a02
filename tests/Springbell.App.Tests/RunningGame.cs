using System.Diagnostics;

namespace Springbell.App.Tests;

/// <summary>A headless driven game that stays up until it is told to quit or is killed.</summary>
public sealed class RunningGame : IDisposable
{
    readonly Process process;
    readonly Task<string> errors;

    public RunningGame(string dataDir)
    {
        var psi = AppCommand.Start();
        foreach (var a in new[] { "--headless", "--drive", "--data-dir", dataDir, "--set", "network=offline" }) psi.ArgumentList.Add(a);
        psi.Environment["SPRINGBELL_CONTENT"] = FixtureContent.RealContent();
        process = Process.Start(psi)!;
        errors = process.StandardError.ReadToEndAsync();
    }

    public int Pid => process.Id;

    public string Send(string command)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
        var line = process.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(60)), $"no answer to '{command}'");
        return line.Result ?? "(ended) " + errors.Result;
    }

    /// <summary>Quits through the driver: the exit code and everything written to standard error.</summary>
    public (int code, string errors) Quit()
    {
        Assert.Equal("ok", Send("quit"));
        process.StandardInput.Close();
        process.WaitForExit();
        return (process.ExitCode, errors.Result);
    }

    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
