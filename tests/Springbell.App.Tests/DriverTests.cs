/*
 * Sends command lines to a headless DriverSession and compares the answer lines, looking at
 * DriverProbe and the world where an answer alone does not prove the effect. The constructor
 * writes the fixture scene, opens the session on it and runs one frame, so each test starts with
 * the scene loaded. Expected taps follow from the positions and sibling order in
 * FixtureContent.BootScene; moving a node there can change the answers here. Frames last 1/60 s of
 * game time, which the timing tests count on.
 */
using System.Text.Json;
using Springbell.App;

namespace Springbell.App.Tests;

/// <summary>The driver's commands against the fixture scene, headless and in process.</summary>
public sealed class DriverTests : IDisposable
{
    readonly TempDir dir = new();
    readonly DriverSession s;

    public DriverTests()
    {
        // Write comes before the session: it registers the probe's type, which the scene needs to
        // load, and gives this test a fresh record.
        var content = FixtureContent.Write(dir);
        s = DriverSession.Headless(new AppOptions { DataDir = Path.Combine(dir.Path, "data") }, content);
        Assert.Equal("ok", s.Send("frames 1"));
    }

    public void Dispose()
    {
        // The session keeps its data under dir, so it ends before the folder is deleted.
        s.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void Taps_go_through_the_input_path_and_name_who_got_them()
    {
        Assert.Equal("ok Go", s.Send("tap Go"));
        Assert.Equal(1, DriverProbe.goTaps);

        // "Under" is covered: the cover takes the tap and every guard of the real path applies.
        Assert.Equal("ok Cover", s.Send("tap Under"));
        // Under has the same handler as Go, so goTaps staying at 1 proves that the press did not
        // pass through Cover.
        Assert.Equal((1, 1), (DriverProbe.goTaps, DriverProbe.coverTaps));

        // A node with a hit area but no handler still received it.
        Assert.Equal("ok Plain", s.Send("tap Plain"));
        // The path is needed to mean the nested node; the plain name finds Canvas/Go first.
        Assert.Equal("ok Go", s.Send("tap Panel/Go"));
        Assert.Equal(1, DriverProbe.goTaps);   // the nested Go has no handler of its own; Canvas/Go was not tapped
        // Coordinates are those of the scene, with the origin in the middle: this is the centre of
        // Cover.
        Assert.Equal("ok Cover", s.Send("tapat 0 -200"));

        // Of two active nodes of one name the one a player can reach is meant, though the covered one comes first.
        Assert.Equal("ok Twin", s.Send("tap Twin"));
        // The two are from "tap Under" and "tapat"; a tap on the covered Twin would have made
        // three.
        Assert.Equal(2, DriverProbe.coverTaps);
        // The text tells the two Twins apart: the second node in the scene, the reachable one,
        // carries it.
        Assert.Equal("ok 二", s.Send("text Twin"));
        // On the 640 by 1136 canvas the point is inside the edges (320 and 568 from the middle)
        // but on no node, so this is an answer and not "not visible".
        Assert.Equal("ok none", s.Send("tapat 250 -500"));
    }

    /// <summary>
    /// An inactive node (Sleeper) and one beyond the canvas edge (Far, whose left side is at 1950)
    /// both exist, so they are "not visible"; "not found" is kept for names the scene does not
    /// have.
    /// </summary>
    [Theory]
    [InlineData("tap Nowhere", "err not found")]
    [InlineData("tap Sleeper", "err not visible")]
    [InlineData("tap Far", "err not visible")]
    [InlineData("tapat 5000 0", "err not visible")]
    [InlineData("tap", "err usage: tap NAME")]
    [InlineData("tapat 1", "err usage: tapat X Y")]
    [InlineData("frames -1", "err usage: frames N")]
    [InlineData("idle soon", "err usage: idle [S]")]
    [InlineData("ready soon", "err usage: ready [S]")]
    [InlineData("focus maybe", "err usage: focus true|false")]
    [InlineData("setpref k v", "err not an integer")]
    [InlineData("shot /tmp/x.png", "err headless")]
    [InlineData("jump", "err unknown command 'jump'")]
    public void Refusals_are_one_err_line(string command, string answer) => Assert.Equal(answer, s.Send(command));

    [Fact]
    public void Reads_the_scene()
    {
        Assert.Equal("ok Boot", s.Send("scene"));
        Assert.Equal("ok true", s.Send("active Go"));
        Assert.Equal("ok false", s.Send("active Sleeper"));
        Assert.Equal("err not found", s.Send("active Nowhere"));
        // The line break comes back as a backslash and an n, since a real one would split the
        // answer into two lines.
        Assert.Equal("ok 开始\\n二行", s.Send("text Go"));
        Assert.Equal("err no text", s.Send("text Plain"));
        Assert.Equal("ok Dot", s.Send("sprite Picture"));
        // Blank has an image with a colour and no sprite, which is "none"; Plain has no image at
        // all, which is an error.
        Assert.Equal("ok none", s.Send("sprite Blank"));
        Assert.Equal("err no image", s.Send("sprite Plain"));

        var state = s.Send("state");
        Assert.StartsWith("ok {", state);
        using var doc = JsonDocument.Parse(state[3..]);
        Assert.Equal("Boot", doc.RootElement.GetProperty("scene").GetString());
        // The bag has five places even though this scene sets up nothing for it.
        Assert.Equal(5, doc.RootElement.GetProperty("bag").GetArrayLength());
    }

    [Fact]
    public void Preferences_are_read_and_written_in_the_store()
    {
        Assert.Equal("ok none", s.Send("pref Stage"));
        Assert.Equal("ok", s.Send("setpref Stage -3"));
        Assert.Equal("ok -3", s.Send("pref Stage"));
        // Written straight to the store because "setpref" takes whole numbers only.
        s.App.World.prefs!.SetString("Name", "雪\n兔");
        Assert.Equal("ok 雪\\n兔", s.Send("pref Name"));
    }

    [Fact]
    public void Time_commands_run_frames_and_idle_waits_for_what_is_in_flight()
    {
        double t0 = s.App.World.UnscaledTime;
        Assert.Equal("ok", s.Send("frames 30"));
        // 30 frames of 1/60 s; "seconds 1" then adds 60 more, giving 1.5 s.
        Assert.Equal(0.5, s.App.World.UnscaledTime - t0, 3);
        Assert.Equal("ok", s.Send("seconds 1"));
        Assert.Equal(1.5, s.App.World.UnscaledTime - t0, 3);

        Assert.Equal("ok", s.Send("idle"));           // nothing in flight
        Assert.Equal("ok Go", s.Send("tap Go"));      // starts a 1 s move
        t0 = s.App.World.UnscaledTime;
        // The limit runs out halfway through the 1 s move, and the answer names what was still
        // going on. The move continues, so the next "idle" has only the rest to wait for.
        Assert.Equal("err timeout: a tween", s.Send("idle 0.5"));
        Assert.Equal("ok", s.Send("idle"));
        Assert.InRange(s.App.World.UnscaledTime - t0, 0.95, 1.2);

        // A 30 s wait is not "in flight" for a 10 s idle, but is for a 40 s one, which waits it out.
        Assert.Equal("ok Slow", s.Send("tap Slow"));
        t0 = s.App.World.UnscaledTime;
        Assert.Equal("ok", s.Send("idle"));
        Assert.Equal(t0 + 1 / 60.0, s.App.World.UnscaledTime, 6); // idle always runs one frame
        Assert.Equal("ok", s.Send("idle 40"));
        Assert.InRange(s.App.World.UnscaledTime - t0, 29.9, 30.2);
    }

    [Fact]
    public void Idle_waits_for_outside_work_and_its_completion_at_the_speed_of_the_clock()
    {
        var world = s.App.World;
        // The label given here is what the timeout answer repeats. The work counts as in flight
        // until the returned object is disposed.
        var work = world.outside.Begin("HTTP GET http://example.invalid/doc");
        Assert.Equal("err timeout: HTTP GET http://example.invalid/doc", s.Send("idle 0.2"));

        bool ran = false;
        double t0 = world.UnscaledTime;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _ = Task.Run(async () =>
        {
            await Task.Delay(300);
            // The work ends inside the posted callback, so "idle" cannot answer between the end of
            // the background task and its completion in the world.
            world.Post(() =>
            {
                ran = true;
                work.Dispose();
            });
        });
        Assert.Equal("ok", s.Send("idle"));
        double real = clock.Elapsed.TotalSeconds;
        // With the 300 ms delay, game time should grow by roughly 0.3 s; the upper bound allows
        // two frames more than the clock measured.
        Assert.True(ran, "idle answered before the completion ran");
        // Frames were kept to real time while the work ran: game time did not race ahead of the clock.
        Assert.InRange(world.UnscaledTime - t0, 0.1, real + 1 / 30.0);
    }

    [Fact]
    public void Focus_and_pause_reach_the_game_before_the_answer()
    {
        Assert.Equal("ok", s.Send("focus false"));
        Assert.Equal("ok", s.Send("pause true"));
        Assert.Equal("ok", s.Send("pause false"));
        Assert.Equal("ok", s.Send("focus true"));
        // An exact list, so it also shows that starting the session reported no focus or pause of
        // its own.
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True" }, DriverProbe.heard);
    }

    [Fact]
    public void Logs_are_a_json_array_of_what_was_logged_since_the_last_logs()
    {
        // Empties the list first, or entries from the session's start would come before the two
        // below.
        s.Send("logs");
        Springbell.Engine.Debug.LogWarning("雪 \"quoted\"");
        Springbell.Engine.Debug.Log("plain");
        var answer = s.Send("logs");
        Assert.StartsWith("ok [", answer);
        var entries = JsonSerializer.Deserialize<List<Dictionary<string, string>>>(answer[3..])!;
        Assert.Equal(new[] { ("warning", "雪 \"quoted\""), ("log", "plain") }, entries.Select(e => (e["level"], e["text"])));
        Assert.Equal("ok []", s.Send("logs"));
    }

    [Fact]
    public void Quit_saves_before_it_answers()
    {
        Assert.Equal("ok", s.Send("quit"));
        Assert.True(s.Driver.QuitRequested);
        Assert.Equal(new[] { "quit" }, DriverProbe.heard);
        // Read from the live store before Dispose, so the value must have been set by the time
        // "quit" answered.
        Assert.Equal(1, s.App.World.prefs!.GetInt("savedOnQuit"));
    }
}
