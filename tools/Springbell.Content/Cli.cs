/*
 * Parses the command line, finds the repository root and hands the work to a Baker, turning the
 * outcome into an exit code. Arguments are fully checked before a Baker is created, so a usage
 * error touches no content. Progress and stale lines go to stdout, failures and usage errors to
 * stderr.
 */
namespace Springbell.Content;

/// <summary>
/// <c>bake [--atlas NAME] [--root DIR]</c> and <c>check [--root DIR]</c>. Exit codes: 0 done or up
/// to date, 1 stale content or a failed bake, 2 a bad command line.
/// </summary>
internal static class Cli
{
    const string Usage = """
        usage: dotnet run --project tools/Springbell.Content -- <command> [options]
          bake                 rebake every atlas under art/ and every sound into content/
          bake --atlas NAME    rebake the one atlas art/NAME/
          check                list what in content/ is stale; exit 1 if anything is
        options:
          --root DIR           repository root (default: the folder above here holding Springbell.slnx)
        """;

    /// <summary>
    /// Returns the exit code and leaves ending the process to the caller. The working directory
    /// matters only when --root is absent, as the place where the upward search begins.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, string? workingDirectory = null)
    {
        string? command = null, atlas = null, root = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // With no value after it the option fails this guard and ends in the default case,
                // exit code 2. The value is taken as it comes, even if it looks like an option,
                // and a repeated option overrides the earlier one.
                case "--atlas" when i + 1 < args.Length:
                    atlas = args[++i];
                    break;
                case "--root" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                case "-h" or "--help":
                    stdout.Write(Usage);
                    return 0;
                // Only the first command is accepted: in "bake check" the second word is an
                // unexpected argument.
                case "bake" or "check" when command is null:
                    command = args[i];
                    break;
                default:
                    stderr.WriteLine($"unexpected argument: {args[i]}");
                    stderr.Write(Usage);
                    return 2;
            }
        }
        if (command is null || (atlas is not null && command != "bake"))
        {
            stderr.Write(Usage);
            return 2;
        }
        // The name becomes part of paths under art/ and content/Images/, so it has to be a single
        // folder name: "..", "a/b" and "C:" are turned away here.
        if (atlas is not null && (atlas.Length == 0 || atlas.StartsWith('.') || atlas.IndexOfAny(['/', '\\', ':']) >= 0))
        {
            stderr.WriteLine($"--atlas takes the name of a folder under art/, not a path: {atlas}");
            return 2;
        }

        root ??= ContentPaths.FindRoot(workingDirectory ?? Directory.GetCurrentDirectory());
        if (root is null || !Directory.Exists(root))
        {
            stderr.WriteLine(root is null
                ? $"no {ContentPaths.SolutionFile} in this folder or any above it; pass --root DIR"
                : $"--root {root}: no such folder");
            return 2;
        }
        var paths = new ContentPaths(root);
        var baker = new Baker(paths, stdout);

        // Bake errors and file system errors become exit code 1 with a one-line message. Other
        // exceptions pass through with their stack trace.
        try
        {
            if (command == "check")
            {
                var stale = baker.Check();
                if (stale.Count == 0)
                {
                    stdout.WriteLine("content is up to date");
                    return 0;
                }
                foreach (var line in stale)
                    stdout.WriteLine($"stale: {line}");
                stdout.WriteLine($"{stale.Count} stale; run: dotnet run --project tools/Springbell.Content -- bake");
                return 1;
            }
            if (atlas is not null)
                baker.BakeOne(atlas);
            else
                baker.BakeAll();
            return 0;
        }
        catch (BakeException e)
        {
            stderr.WriteLine($"{command} failed: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{command} failed: {e.Message}");
            return 1;
        }
    }
}
