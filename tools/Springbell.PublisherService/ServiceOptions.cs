/*
 * Reads the arguments left to right, each accepted switch replacing the record with a changed
 * copy, so the last of a repeated switch wins. Program.cs starts the server on true and prints the
 * usage on false.
 */
using System.Globalization;

namespace Springbell.PublisherService;

/// <summary>The command line: the port, and switches that make the document fail for trying the failure paths.</summary>
public sealed record ServiceOptions(int Port, bool Empty, int? Status)
{
    public const int DefaultPort = 8790;

    public static bool TryParse(string[] args, out ServiceOptions options, out string? problem)
    {
        options = new ServiceOptions(DefaultPort, false, null);
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // NumberStyles.None accepts digits only, so "+80" fails. A missing or out-of-range
                // value, such as 65536, falls to default, which reports "--port" rather than the
                // value.
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536:
                    options = options with { Port = port };
                    i++;
                    break;
                case "--empty":
                    options = options with { Empty = true };
                    break;
                case "--status" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var status) && status is >= 100 and <= 599:
                    options = options with { Status = status };
                    i++;
                    break;
                case "-h" or "--help":
                    // The null problem makes Usage skip its error line.
                    return false;
                default:
                    problem = $"unknown or incomplete option '{args[i]}'";
                    return false;
            }
        }
        return true;
    }
}
