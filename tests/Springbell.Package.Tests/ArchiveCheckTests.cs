namespace Springbell.Package.Tests;

public class ArchiveCheckTests
{
    /// <summary>
    /// Taken from Target.All, so a target added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Rids => new(Target.All.Select(t => t.Rid));

    [Theory]
    [MemberData(nameof(Rids))]
    public void A_complete_package_passes_and_keeps_its_execute_bits_through_the_archive(string rid)
    {
        using var p = new FakePackage(Target.Find(rid)!);
        Assert.Empty(p.PackAndCheck());
        // Windows packages stop here; the execute bit is only checked for the other targets.
        if (p.Target.IsWindows) return;
        // Without execute bits a Unix player could not start it.
        var problems = p.PackAndCheck(_ => false);
        Assert.Contains(problems, m => m.Contains("is not executable", StringComparison.Ordinal));
    }

    /// <summary>What goes missing or wrong, and what the check says about it.</summary>
    public static TheoryData<string, string, string?, string> Faults => new()
    {
        { "linux-x64", "content/Icon/springbell-48.png", null, "the icon is missing: content/Icon/springbell-48.png" },
        { "linux-x64", "install-desktop-entry.sh", null, "the desktop entry's installer is missing" },
        { "linux-x64", "Springbell", "MZ", "not an x86-64 ELF program" },
        { "linux-x64", "libcoreclr.so", null, "the .NET runtime is missing" },
        { "win-x64", "Springbell.exe", "no icon", "Springbell.exe: carries no icon" },
        { "win-x64", "e_sqlite3.dll", null, "a native library is missing: e_sqlite3.dll" },
        { "win-x64", "licences/NOTICES.txt", null, "a licence is missing: licences/NOTICES.txt" },
        { "osx-arm64", "Springbell.app/Contents/Info.plist", null, "the bundle's Info.plist is missing" },
        { "osx-arm64", "Springbell.app/Contents/Info.plist", "other program", "Info.plist's CFBundleExecutable is 'Other', not 'Springbell'" },
        { "osx-arm64", "Springbell.app/Contents/MacOS/Springbell", "x64 program", "not a 64-bit Mach-O program for osx-arm64" },
        { "osx-x64", "Springbell.app/Contents/Resources/springbell.icns", "png", "is not an .icns file" },
        { "osx-x64", "Springbell.app/Contents/Resources/content/settings.json", null, "content is missing: Springbell.app/Contents/Resources/content/settings.json" },
        { "osx-x64", "README.txt", "empty", "the player's README is empty" },
    };

    /// <summary>
    /// Each row gives the target, the file, the change (null deletes the file) and a part of the
    /// expected message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_package_that_lacks_what_it_must_hold_is_named_for_it(string rid, string file, string? change, string expected)
    {
        using var p = new FakePackage(Target.Find(rid)!);
        // A change word without a case leaves the package complete, so its row fails for want of a
        // problem.
        switch (change)
        {
            case null: p.Delete(file); break;
            // Puts a Windows program where a Linux one belongs.
            case "MZ": p.Write(file, FakePackage.Pe(true)); break;
            case "no icon": p.Write(file, FakePackage.Pe(false)); break;
            case "other program": p.Write(file, System.Text.Encoding.UTF8.GetBytes(InfoPlist.Write("com.example.bell", FakePackage.Version, "Other"))); break;
            // A Mach-O program of the right kind for the wrong processor, so the check has to look
            // at the architecture too.
            case "x64 program": p.Write(file, FakePackage.Program(Target.Find("osx-x64")!)); break;
            // The opening bytes of a PNG under the .icns name: the content is judged, not the
            // extension.
            case "png": p.Write(file, [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0]); break;
            case "empty": p.Write(file, []); break;
        }
        var problems = p.PackAndCheck();
        // Other problems may be reported beside the expected one.
        Assert.Contains(problems, m => m.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_native_program_needs_no_runtime_beside_it()
    {
        using var p = new FakePackage(Target.Find("linux-x64")!);
        p.Delete("Springbell.dll");
        // The runtime files go together with the managed program. In the fault table libcoreclr.so
        // alone is removed, and that is reported as a missing runtime.
        p.Delete("libcoreclr.so");
        p.Delete("System.Private.CoreLib.dll");
        Assert.Empty(p.PackAndCheck());
    }

    [Fact]
    public void The_info_plist_escapes_what_it_is_given_and_reads_back()
    {
        // The ampersand and angle brackets would break the XML if written raw, so they must be
        // escaped on writing and restored on reading. The icon name is not passed in; Write
        // supplies it.
        var keys = InfoPlist.ReadStrings(InfoPlist.Write("com.example.a&b<c>", "1.2.3-beta", "Springbell"));
        Assert.Equal("com.example.a&b<c>", keys["CFBundleIdentifier"]);
        Assert.Equal(("1.2.3-beta", "Springbell", "springbell.icns"), (keys["CFBundleShortVersionString"], keys["CFBundleExecutable"], keys["CFBundleIconFile"]));
    }

    [Theory]
    [InlineData(new[] { "--rid", "linux-arm64" }, 2, "no such package")]
    [InlineData(new[] { "--frobnicate" }, 2, "unexpected argument")]
    [InlineData(new[] { "--help" }, 0, "")]
    public void The_command_line_refuses_what_it_does_not_know(string[] args, int code, string message)
    {
        // Output and errors go to separate writers, and the message is looked for only among the
        // errors.
        var (o, e) = (new StringWriter(), new StringWriter());
        Assert.Equal(code, Cli.Run(args, o, e));
        Assert.Contains(message, e.ToString());
    }
}
