using System.Diagnostics;

namespace Springbell.App.Tests;

/// <summary>
/// How the tests start the real program: the app built beside them ("dotnet Springbell.dll"), or, when
/// SPRINGBELL_APP names an executable, that one, so the same tests play a published copy (the play command's
/// native executable: SPRINGBELL_APP=src/Springbell/bin/Release/net10.0/play/Springbell dotnet test tests/Springbell.App.Tests).
/// </summary>
public static class AppCommand
{
    public static string? Published => Environment.GetEnvironmentVariable("SPRINGBELL_APP") is { Length: > 0 } app ? Path.GetFullPath(app) : null;

    /// <summary>The program and its first arguments; <paramref name="launcher"/> (xvfb-run and its options), when
    /// given, goes in front of them.</summary>
    public static ProcessStartInfo Start(params string[] launcher)
    {
        var program = Published ?? "dotnet";
        var psi = new ProcessStartInfo(launcher.Length > 0 ? launcher[0] : program)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
        if (launcher.Length > 0) psi.ArgumentList.Add(program);
        if (Published == null) psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Springbell.dll"));
        return psi;
    }
}
