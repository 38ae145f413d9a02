/*
 * Runs the desktop entry script for real with sh and reads back what it wrote. The test builds a
 * throwaway package under the temporary folder, copies the repository's script into it and points
 * XDG_DATA_HOME at a sibling folder. ExecArgument then undoes the escaping of the Exec line, so
 * the decoded path can be compared with the real one. A second run with --uninstall must leave no
 * file behind.
 */
using System.Diagnostics;
using System.Text;

namespace Springbell.Package.Tests;

/// <summary>The Linux package's install-desktop-entry.sh, run by sh against a package folder with an awkward name.</summary>
public class DesktopEntryTests
{
    /// <summary>
    /// Walks up from the test binaries to the folder holding Springbell.slnx, so the script tested
    /// is the one in the source tree.
    /// </summary>
    static string Script()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Springbell.slnx")))
                return Path.Combine(d.FullName, "tools", "Springbell.Package", "Player", PackageLayout.DesktopScript);
        throw new InvalidOperationException("no repository above the tests");
    }

    static (int Code, string Err) Run(string script, string xdg, params string[] args)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        // ArgumentList hands over each argument whole, so quotes, dollars and spaces in the
        // script's path need no escaping here.
        start.ArgumentList.Add(script);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = xdg;
        using var p = Process.Start(start)!;
        // Output is read before the wait, because a child blocks once a redirected pipe is full.
        p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err);
    }

    /// <summary>The Exec key's one quoted argument read back as a desktop environment reads it: the
    /// string escapes first, then the quoting, then "%%".</summary>
    static string ExecArgument(string line)
    {
        // The first pass undoes the string escapes: four backslashes in the file become two here,
        // and the quoting pass below turns those into the one in the folder name.
        var value = new StringBuilder();
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '\\' && i + 1 < line.Length)
            {
                char c = line[++i];
                value.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => c });
            }
            else value.Append(line[i]);
        }
        var quoted = value.ToString();
        Assert.True(quoted.Length >= 2 && quoted[0] == '"' && quoted[^1] == '"', $"Exec is not one quoted argument: {quoted}");
        var arg = new StringBuilder();
        // Inside the quotes a double quote, backtick, dollar or backslash counts only when a
        // backslash stands before it; a bare one fails the test.
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            if (quoted[i] == '\\') { i++; Assert.Contains(quoted[i], "\"`$\\"); }
            else Assert.DoesNotContain(quoted[i], "\"`$");
            arg.Append(quoted[i]);
        }
        // A percent sign is doubled in Exec, so the folder's "100%" has to be stored as "100%%".
        return arg.ToString().Replace("%%", "%", StringComparison.Ordinal);
    }

    [Fact]
    public void The_entry_starts_the_package_where_it_is_and_only_xdg_data_home_is_written()
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), "sb-desktop-" + Guid.NewGuid().ToString("N"));
        var package = Path.Combine(root, "my \"games\" $HOME `x` back\\slash 100%");
        var xdg = Path.Combine(root, "xdg");
        try
        {
            Directory.CreateDirectory(Path.Combine(package, "content", "Icon"));
            var script = Path.Combine(package, PackageLayout.DesktopScript);
            File.Copy(Script(), script);
            File.WriteAllText(Path.Combine(package, "Springbell"), "#!/bin/sh\n");
            // The bits are octal 755: the owner may write, everybody may read and execute.
            File.SetUnixFileMode(Path.Combine(package, "Springbell"), (UnixFileMode)0b111_101_101);
            int[] sizes = [16, 24, 32, 48, 64, 128, 256, 512];
            // Each picture's text names its size, so an icon copied into the wrong size folder is
            // noticed.
            foreach (int s in sizes) File.WriteAllText(Path.Combine(package, "content", "Icon", $"springbell-{s}.png"), $"png {s}");

            var (code, err) = Run(script, xdg);
            Assert.True(code == 0, err);
            var entry = File.ReadAllLines(Path.Combine(xdg, "applications", "springbell.desktop"));
            Assert.Equal("[Desktop Entry]", entry[0]);
            Assert.Equal(Path.Combine(package, "Springbell"), ExecArgument(entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..]));
            Assert.Contains("Icon=springbell", entry);
            foreach (int s in sizes)
                Assert.Equal($"png {s}", File.ReadAllText(Path.Combine(xdg, "icons", "hicolor", $"{s}x{s}", "apps", "springbell.png")));
            // Nothing beside the package or elsewhere under the temporary root.
            Assert.Equal(new[] { "my \"games\" $HOME `x` back\\slash 100%", "xdg" }, Directory.GetDirectories(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));

            (code, err) = Run(script, xdg, "--uninstall");
            Assert.True(code == 0, err);
            // Only files are looked for; empty folders may remain after the uninstall.
            Assert.Empty(Directory.EnumerateFiles(xdg, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
