/*
 * Turns the argument list into an AppOptions in one left-to-right pass, or throws a UsageException
 * that AppMain.Run prints as one line before returning exit code 2. Only the form of the arguments
 * is judged here: whether a "--set" key exists and its value fits is decided later by
 * AppSettings.Load. Help and Version are only flags, so a bad argument after "--help" still fails
 * the parse.
 */
using System.Globalization;

namespace Springbell.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Null when the option is absent; DataDirectory.Open then falls back to DefaultRoot.
    /// </summary>
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    public bool Drive { get; set; }
    /// <summary>Run this many frames, then quit (exit code 0).</summary>
    public int? Frames { get; set; }
    /// <summary>"--set key=value" overrides, in order.</summary>
    public List<KeyValuePair<string, string>> Sets { get; } = new();
    public bool Help { get; set; }
    public bool Version { get; set; }
}

/// <summary>A command line that can't be used; the message is the one line shown for it.</summary>
public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    public const string Usage = """
        Usage: Springbell [options]

        Plays Springbell in a window. Options:
          --data-dir DIR     keep saves, logs and screenshots in DIR
                             (default: $XDG_DATA_HOME/springbell, else ~/.local/share/springbell)
          --headless         run without a window, at a fixed 1/60 s step, as fast as possible
          --drive            read driver commands on standard input, answer one line each on standard output
          --frames N         run N frames, then quit (not with --drive)
          --set KEY=VALUE    override a setting of content/settings.json (repeatable)
          --help             show this text
          --version          show the version
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits at the first "=" only, so "--set=language=auto" becomes "--set" with the
            // inline value "language=auto". With eq > 2 the name can't be empty: "--=x" stays
            // whole and ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            string Value()
            {
                if (inline != null) return inline;
                // A following argument that starts with "--" counts as the next option, not as a
                // value; the inline form can still pass such a value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option '{Engine.LogText.Shown(a, 60)}' needs a value");
                // Moves the loop's own index, so the value isn't parsed again as an option.
                return args[++i];
            }
            void NoValue()
            {
                if (inline != null) throw new UsageException($"option '{Engine.LogText.Shown(a, 60)}' takes no value");
            }
            switch (a)
            {
                case "--data-dir":
                    var dir = Value();
                    // Reached by "--data-dir=", whose inline value is empty but not null.
                    if (dir.Length == 0) throw new UsageException("option '--data-dir' needs a folder");
                    o.DataDir = dir;
                    break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--drive": NoValue(); o.Drive = true; break;
                case "--frames":
                    var n = Value();
                    // NumberStyles.None takes digits only, so "-1", "+5" and numbers beyond int
                    // fail, while 0 passes and runs no frame.
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                        throw new UsageException($"'--frames {Engine.LogText.Shown(n, 60)}': the count must be a whole number of 0 or more");
                    o.Frames = frames;
                    break;
                case "--set":
                    var kv = Value();
                    int sep = kv.IndexOf('=');
                    // Refuses a missing "=" and an empty key alike; the value may be empty or hold
                    // more "=" signs.
                    if (sep <= 0) throw new UsageException($"'--set {Engine.LogText.Shown(kv, 80)}': write it as KEY=VALUE");
                    o.Sets.Add(new(kv[..sep].Trim(), kv[(sep + 1)..]));
                    break;
                case "--help" or "-h": NoValue(); o.Help = true; break;
                case "--version": NoValue(); o.Version = true; break;
                default:
                    var shown = Engine.LogText.Shown(a, 60);
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{shown}'" : $"unexpected argument '{shown}'");
            }
        }
        // Checked after the loop so that the order of the two options doesn't matter.
        if (o.Frames != null && o.Drive) throw new UsageException("'--frames' and '--drive' can't be used together: the driver decides how many frames run");
        return o;
    }
}
