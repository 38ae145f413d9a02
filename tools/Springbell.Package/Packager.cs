using System.Diagnostics;
using System.Text.Json;

namespace Springbell.Package;

internal sealed class PackageException(string message) : Exception(message);

/// <summary>
/// Builds one player package: publishes the game self-contained for the target's runtime (native where this
/// machine can link it for Linux, ReadyToRun and trimmed elsewhere), lays out the program, the content, the
/// licences and the player's README (and for macOS the app bundle), packs it into dist/ and checks the archive.
/// </summary>
internal sealed class Packager(string root, string outDir, TextWriter log)
{
    public string Version { get; } = ReadVersion(root);

    string Staging => Path.Combine(outDir, ".staging");

    /// <summary>The version written once for the repository, in Directory.Build.props.</summary>
    public static string ReadVersion(string root)
    {
        var props = Path.Combine(root, "Directory.Build.props");
        try
        {
            var doc = System.Xml.Linq.XDocument.Load(props);
            var v = doc.Descendants("Version").Select(e => e.Value.Trim()).FirstOrDefault(v => v.Length > 0);
            if (v == null || v.IndexOfAny(['/', '\\', ' ']) >= 0) throw new PackageException($"{props} has no usable <Version>");
            return v;
        }
        catch (Exception e) when (e is IOException or System.Xml.XmlException)
        {
            throw new PackageException($"{props} can't be read: {e.Message}");
        }
    }

    /// <summary>Native (PublishAot) for Linux x64 on a Linux x64 machine with a C toolchain, as the play copy is.</summary>
    public static bool CanBuildNative(Target target) =>
        target.Rid == "linux-x64" && OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64 &&
        new[] { "/usr/bin/clang", "/usr/bin/gcc", "/usr/local/bin/clang", "/usr/local/bin/gcc" }.Any(File.Exists);

    public string Build(Target target)
    {
        var clock = Stopwatch.StartNew();
        var kind = CanBuildNative(target) ? "native" : "readytorun";
        var stage = Path.Combine(Staging, target.Rid);
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        var published = Path.Combine(stage, "publish");
        log.WriteLine($"{target.Rid}: publishing the {kind} build");
        Publish(target, kind, published);

        var top = Path.Combine(stage, target.BaseName(Version));
        PackageLayout.Lay(root, target, Version, BundleId(), published, top);
        Directory.CreateDirectory(outDir);
        var archive = Path.Combine(outDir, target.ArchiveName(Version));
        Archives.Write(top, target.BaseName(Version), archive, rel => PackageLayout.IsExecutable(target, rel));
        Directory.Delete(stage, recursive: true);

        var problems = ArchiveCheck.Check(archive, target, Version);
        if (problems.Count > 0) throw new PackageException($"{archive} is not complete:\n  " + string.Join("\n  ", problems));
        log.WriteLine($"{target.Rid}: {archive} ({new FileInfo(archive).Length / (1024 * 1024.0):0.0} MB, {kind}) in {clock.Elapsed.TotalSeconds:0} s");
        return archive;
    }

    void Publish(Target target, string kind, string output)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            "publish", Path.Combine(root, "src", "Springbell", "Springbell.csproj"), "-nologo", "-v:q",
            "-c", "Release", "-r", target.Rid, "--self-contained", "true", "-p:PlayCopyKind=" + kind,
            // The ReadyToRun builds are trimmed as the native one is: the same analysis keeps what the game needs.
            "-p:PublishTrimmed=true", "-p:DebugType=none", "-o", output,
        })
            start.ArgumentList.Add(arg);
        // A "dotnet run" of this tool passes its own build's settings down; the publish is a build of its own.
        foreach (var name in new[] { "MSBuildExtensionsPath", "MSBuildSDKsPath", "MSBuildLoadMicrosoftTargetsReadOnly" })
            start.Environment.Remove(name);
        using var p = Process.Start(start) ?? throw new PackageException("dotnet could not be started");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new PackageException($"dotnet publish for {target.Rid} failed ({p.ExitCode}):\n{stdout.Result}{stderr.Result}");
    }

    string BundleId()
    {
        var settings = Path.Combine(root, "content", "settings.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(settings));
        return doc.RootElement.TryGetProperty("bundleId", out var id) && id.GetString() is { Length: > 0 } s ? s
            : throw new PackageException($"{settings} has no bundleId");
    }
}
