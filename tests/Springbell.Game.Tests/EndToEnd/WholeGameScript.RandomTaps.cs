namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// A player who taps anywhere, one seeded action at a time through the driver: a tap on something that takes
/// taps now, on a control a player reaches for more often than a random spot (the bag, popups, arrows, close
/// buttons) or at a random design position, then a few frames, a few seconds, or leaving the app and coming back
/// (the resume may bring an interstitial).
/// </summary>
/// <param name="send">One driver command in, its answer line out.</param>
/// <param name="reachable">What a player sees to tap now: names or "/"-paths for the driver's <c>tap</c>.</param>
public sealed class RandomTaps(Func<string, string> send, Random rnd, Func<IReadOnlyList<string>> reachable)
{
    public static readonly string[] Controls =
    {
        "ItemButton_1", "ItemButton_2", "ItemButton_3", "ItemButton_4", "ItemButton_5",
        "Popup_GetItem/Item", "Popup_GetItem/ButtonOk", "ButtonBatsu", "LeftButton", "RightButton", "DownButton",
    };

    /// <summary>One tap; returns its answer.</summary>
    public string Tap()
    {
        double kind = rnd.NextDouble();
        var nodes = kind < 0.35 ? reachable() : null;
        return nodes is { Count: > 0 } ? send("tap " + nodes[rnd.Next(nodes.Count)])
            : kind < 0.55 ? send("tap " + Controls[rnd.Next(Controls.Length)])
            : send($"tapat {rnd.Next(-320, 321)} {rnd.Next(-568, 569)}");
    }

    /// <summary>What the player does between two taps.</summary>
    public void Wait()
    {
        double wait = rnd.NextDouble();
        if (wait < 0.02)
        {
            send("focus false");
            send("pause true");
            send("frames 3");
            send("pause false");
            send("focus true");
        }
        else if (wait < 0.05) send($"seconds {1 + rnd.Next(3)}");
        else send("frames " + rnd.Next(0, 13));
    }

    /// <summary>The driver's <c>hotspots</c>: what the Tab reveal outlines now.</summary>
    public static IReadOnlyList<string> Hotspots(Func<string, string> send)
    {
        var answer = send("hotspots");
        if (!answer.StartsWith("ok ", StringComparison.Ordinal)) return Array.Empty<string>();
        using var doc = System.Text.Json.JsonDocument.Parse(answer[3..]);
        return doc.RootElement.EnumerateArray().Select(e => e.GetString()!).ToList();
    }
}
