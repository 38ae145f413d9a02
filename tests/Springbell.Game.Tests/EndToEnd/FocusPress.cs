using System.Text.Json;
using Springbell.App;
using Springbell.Engine;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// Taps made as a player without a mouse makes them: the focus ring moved onto the node, then a press. With the
/// keyboard, Tab until the ring is on it, then Enter; with a gamepad, the D-pad along the shortest way the ring's
/// own moves allow (read off the screen as a player sees it), then the south button. A node the ring cannot reach
/// is a <see cref="ScriptException"/>, as is a move that does not go where it should.
/// </summary>
public sealed class FocusPress(DriverSession session)
{
    static readonly (string button, FocusDirection direction)[] DPad =
    {
        ("up", FocusDirection.Up), ("down", FocusDirection.Down), ("dleft", FocusDirection.Left), ("dright", FocusDirection.Right),
    };

    public int Moves { get; private set; }
    public int Presses { get; private set; }

    string Ok(string command)
    {
        var answer = session.Send(command);
        if (answer != "ok" && !answer.StartsWith("ok ", StringComparison.Ordinal)) throw new ScriptException($"'{command}' answered '{answer}'");
        return answer.Length > 3 ? answer[3..] : "";
    }

    /// <summary>The node the ring is on ("state"'s "focus"); shows the ring first when it is hidden.</summary>
    string Focus(string show)
    {
        var focus = JsonDocument.Parse(Ok("state")).RootElement.GetProperty("focus").GetString();
        return Seen(focus ?? Move(show));
    }

    string Move(string command)
    {
        Moves++;
        return Seen(Ok(command));
    }

    /// <summary>Every node the ring is on is shown and not covered: a tap at the point the ring presses reaches it.</summary>
    string Seen(string path)
    {
        var world = session.App.World;
        var node = world.FindNode(path, activeOnly: true) ?? throw new ScriptException($"the ring is on '{path}', which is not shown");
        if (!session.App.Controls.Ring.TryGetFocused(out var spot) || spot.Node != node)
            throw new ScriptException($"the driver says the ring is on '{path}', the ring is on '{session.App.Controls.Ring.Focused?.Path}'");
        if (world.HitTest(spot.TapPoint, out _) != node) throw new ScriptException($"the ring is on '{path}', which is covered where it presses");
        return path;
    }

    /// <summary>Whether the focused node is the one a tap by that name or "/"-path means (or, with
    /// <paramref name="below"/>, a node inside it, for a node whose hit areas are its children's).</summary>
    static bool Means(string focus, string name, bool below) =>
        focus.EndsWith("/" + name, StringComparison.Ordinal) || focus == name || (below && focus.Contains("/" + name + "/", StringComparison.Ordinal));

    /// <summary>Tab round the view until the ring is on the node, then Enter.</summary>
    public string ByKeys(string name)
    {
        var focus = Focus("key tab");
        int count = JsonDocument.Parse(Ok("hotspots")).RootElement.GetArrayLength();
        foreach (bool below in new[] { false, true })
            for (int i = 0; i <= count; i++)
            {
                if (Means(focus, name, below)) return Press("key enter");
                focus = Move("key tab");
            }
        throw new ScriptException($"Tab never brings the ring onto '{name}' (the ring is on '{focus}')");
    }

    /// <summary>The D-pad along the fewest moves onto the node, then the south button.</summary>
    public string ByPad(string name)
    {
        var focus = Focus("pad up");
        var ring = session.App.Controls.Ring;
        var spots = ring.Spots;
        int from = Index(spots, focus);
        var way = Way(spots, from, name, below: false) ?? Way(spots, from, name, below: true)
            ?? throw new ScriptException($"no D-pad moves bring the ring from '{focus}' onto '{name}'");
        foreach (var (button, expected) in way)
        {
            var now = Move("pad " + button);
            if (now != expected) throw new ScriptException($"'pad {button}' put the ring on '{now}', not on '{expected}'");
        }
        return Press("pad south");
    }

    string Press(string command)
    {
        Presses++;
        return Ok(command);
    }

    static int Index(IReadOnlyList<Hotspot> spots, string path)
    {
        for (int i = 0; i < spots.Count; i++)
            if (spots[i].Node.Path == path) return i;
        throw new ScriptException($"the ring is on '{path}', which takes no tap");
    }

    /// <summary>The shortest list of D-pad presses (with the node each lands on) from one spot to the named node.</summary>
    static List<(string button, string lands)>? Way(IReadOnlyList<Hotspot> spots, int from, string name, bool below)
    {
        var previous = new Dictionary<int, (int from, string button)> { [from] = (-1, "") };
        var queue = new Queue<int>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            int at = queue.Dequeue();
            if (Means(spots[at].Node.Path, name, below))
            {
                var way = new List<(string, string)>();
                for (int i = at; i != from; i = previous[i].from) way.Add((previous[i].button, spots[i].Node.Path));
                way.Reverse();
                return way;
            }
            foreach (var (button, direction) in DPad)
            {
                int to = FocusRing.Neighbour(spots, at, direction);
                if (to < 0 || previous.ContainsKey(to)) continue;
                previous[to] = (at, button);
                queue.Enqueue(to);
            }
        }
        return null;
    }
}
