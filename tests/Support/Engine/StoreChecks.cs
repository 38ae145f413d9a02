using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Springbell.Tests.Support;

/// <summary>What the tests of saving under trouble share: the store's file read apart from the game, a disk
/// filled to the last byte, and a system tool run for its exit code.</summary>
public static class StoreChecks
{
    /// <summary>The preference database at <paramref name="path"/> read on its own, after the database engine's
    /// integrity check passed: its keys and values.</summary>
    public static Dictionary<string, object> Verified(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT key, value FROM prefs";
        var d = new Dictionary<string, object>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) d[r.GetString(0)] = r.GetValue(1);
        return d;
    }

    /// <summary>Writes a file until its file system refuses more.</summary>
    public static void Fill(string path)
    {
        using var f = new FileStream(path, FileMode.Create);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    /// <summary>Runs a program with its arguments (each one argument, no shell); false when it failed or is missing.</summary>
    public static bool Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
