using System.Diagnostics;
using Debug = Springbell.Engine.Debug;
using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>Finds and starts outside programs. Arguments go to the program as a list, never through a shell.</summary>
public interface ICommandRunner
{
    /// <summary>The full path of an executable of that name on the search path, or null.</summary>
    string? Find(string command);

    /// <summary>Starts the program without waiting for it; false when it could not be started.</summary>
    bool Start(string executable, IReadOnlyList<string> arguments);
}

public sealed class ProcessCommandRunner : ICommandRunner
{
    readonly string? searchPath;
    readonly bool fixedPath;

    /// <summary>Finds commands on the process's PATH.</summary>
    public ProcessCommandRunner() { }

    /// <summary>Finds commands on <paramref name="searchPath"/> in place of the process's PATH.</summary>
    public ProcessCommandRunner(string? searchPath)
    {
        this.searchPath = searchPath;
        fixedPath = true;
    }

    public string? Find(string command)
    {
        if (string.IsNullOrEmpty(command) || command.Contains(Path.DirectorySeparatorChar) || command.Contains(Path.AltDirectorySeparatorChar))
            return null;
        var path = fixedPath ? searchPath : Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // A relative entry (such as ".") would run whatever lies in the working directory.
            if (!Path.IsPathFullyQualified(dir)) continue;
            string candidate;
            try { candidate = Path.Combine(dir, command); }
            catch (ArgumentException) { continue; }
            if (IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    static bool IsExecutable(string file)
    {
        if (!File.Exists(file)) return false;
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(file) & anyExecute) != 0;
    }

    public bool Start(string executable, IReadOnlyList<string> arguments)
    {
        var psi = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            // Whatever the program prints stays out of our own output (the driver answers on standard output).
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi);
            if (p == null) return false;
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.EnableRaisingEvents = true;
            p.Exited += static (s, _) => ((Process)s!).Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"Couldn't start {executable}: {e.Message}");
            return false;
        }
    }
}
