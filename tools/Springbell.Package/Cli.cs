/*
 * Turns the command line into a list of targets, a repository root and an output folder, then
 * works through the targets in order. Run settles all of these before it creates the Packager, so
 * a bad command line returns 2 with nothing built. After that each target is either built, which
 * includes Packager's own check of the new archive, or with --check only has its existing archive
 * inspected. Progress and check results go to stdout, while argument errors and the message of a
 * PackageException go to stderr.
 */
namespace Springbell.Package;

/// <summary>
/// <c>[--rid RID]... [--check] [--out DIR] [--root DIR]</c>: builds the player packages into dist/ (every one, or
/// those named), or with --check only checks the archives already there. Exit codes: 0 done, 1 a package failed
/// to build or is incomplete, 2 a bad command line.
/// </summary>
internal static class Cli
{
    static string Usage => $"""
        usage: dotnet run --project tools/Springbell.Package -- [options]
          (no options)        build every player package into dist/: {string.Join(", ", Target.All.Select(t => t.Rid))}
          --rid RID           build only this one (repeatable)
          --check             only check the archives already in dist/ (those of --rid, else all)
          --out DIR           write the archives into DIR instead of dist/
          --root DIR          repository root (default: the folder above here holding Springbell.slnx)

        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var rids = new List<string>();
        string? outDir = null, root = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard demands a following value, so a trailing "--rid" falls to the default
                // case and is reported as unexpected. Repeating --rid adds a target, while a
                // second --out or --root replaces the first.
                case "--rid" when i + 1 < args.Length: rids.Add(args[++i]); break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--root" when i + 1 < args.Length: root = args[++i]; break;
                case "--check": check = true; break;
                case "-h" or "--help": stdout.Write(Usage); return 0;
                default:
                    stderr.WriteLine($"unexpected argument: {args[i]}");
                    stderr.Write(Usage);
                    return 2;
            }
        }
        var targets = new List<Target>();
        foreach (var rid in rids.Distinct())
        {
            if (Target.Find(rid) is not { } t)
            {
                stderr.WriteLine($"--rid {rid}: no such package (packages: {string.Join(", ", Target.All.Select(x => x.Rid))})");
                return 2;
            }
            targets.Add(t);
        }
        if (targets.Count == 0) targets.AddRange(Target.All);

        // Only a root that was not given is searched for, upward from the working directory and
        // then from the tool's own folder; a given --root must hold Springbell.slnx itself.
        root ??= FindRoot(Directory.GetCurrentDirectory()) ?? FindRoot(AppContext.BaseDirectory);
        if (root == null || !File.Exists(Path.Combine(root, "Springbell.slnx")))
        {
            stderr.WriteLine("no Springbell.slnx in this folder or any above it; pass --root DIR");
            return 2;
        }
        root = Path.GetFullPath(root);
        outDir = Path.GetFullPath(outDir ?? Path.Combine(root, "dist"));
        try
        {
            // The constructor reads the version and throws PackageException when it finds none, so
            // it has to stay inside the try.
            var packager = new Packager(root, outDir, stdout);
            int failed = 0;
            foreach (var target in targets)
            {
                if (!check)
                {
                    // A failed build throws and ends the loop, leaving later targets unbuilt;
                    // failed checks are only counted, so the remaining archives are still
                    // reported.
                    packager.Build(target);
                    continue;
                }
                var archive = Path.Combine(outDir, target.ArchiveName(packager.Version));
                var problems = ArchiveCheck.Check(archive, target, packager.Version);
                stdout.WriteLine(problems.Count == 0 ? $"{target.Rid}: {archive} holds what it must" : $"{target.Rid}: {archive}:\n  " + string.Join("\n  ", problems));
                if (problems.Count > 0) failed++;
            }
            return failed == 0 ? 0 : 1;
        }
        catch (PackageException e)
        {
            stderr.WriteLine(e.Message);
            return 1;
        }
    }

    static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Springbell.slnx"))) return dir.FullName;
        return null;
    }
}
