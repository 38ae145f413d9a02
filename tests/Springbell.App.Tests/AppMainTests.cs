/*
 * Calls AppMain.Run inside the test process, with strings standing for its streams, and checks the
 * exit code, standard output and standard error. The Run helper wraps that call and passes the
 * content folder through a delegate, null meaning that none was found. The folder comes from
 * FixtureContent, either the small fixture or the repository's own content, and the program's data
 * goes under a TempDir. xUnit makes a new instance for each test case, so cases share no data,
 * while runs within one test share the data folder unless they name another.
 */
using Springbell.App;

namespace Springbell.App.Tests;

/// <summary>The program as a whole, in process: options, exit codes, and the driver over its streams.</summary>
public sealed class AppMainTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Nothing here creates this folder; the program has to do that itself.
    /// </summary>
    string Data => Path.Combine(dir.Path, "data");

    (int code, string output, string errors) Run(string? content, string input, params string[] args)
    {
        // The fixed line ending lets tests compare whole answers on any platform. The error writer
        // keeps the platform's own ending, so errors are checked by parts of a line.
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter();
        int code = AppMain.Run(args, new StringReader(input), output, errors, () => content);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "option '--frames' needs a value")]
    [InlineData("--frames ten", "'--frames ten': the count must be a whole number of 0 or more")]
    [InlineData("--frames -2", "'--frames -2': the count must be a whole number of 0 or more")]
    [InlineData("--set platform", "'--set platform': write it as KEY=VALUE")]
    [InlineData("--headless=yes", "option '--headless' takes no value")]
    [InlineData("--drive --frames 3", "'--frames' and '--drive' can't be used together")]
    [InlineData("--headless --frames 1 --set platform=phone", "'platform' must be \"device\", \"editor\"")]
    [InlineData("--headless --frames 1 --set nosuch=1", "'nosuch' is not a setting")]
    [InlineData("--headless --frames 1 --set links.privacy=javascript:alert(1)", "'links.privacy' must be an absolute")]
    public void A_bad_command_line_is_exit_code_2_with_one_line(string args, string reason)
    {
        var content = FixtureContent.Write(dir);
        // Splitting at blanks means no case can hold a value with a blank in it. The data folder
        // goes last, so the bare "--frames" case becomes "--frames --data-dir ..." and shows that
        // a following option is not taken as the missing value.
        var all = args.Split(' ').Concat(new[] { "--data-dir", Data }).ToArray();
        var (code, output, errors) = Run(content, "", all);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Single fails on a second line, so usage text or a stack trace after the reason would
        // break this.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("springbell: ", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void Help_and_version_print_and_exit_0()
    {
        var (code, output, _) = Run(null, "", "--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--headless", "--drive", "--frames", "--set", "--help", "--version" })
            Assert.Contains(option, output);
        (code, output, _) = Run(null, "", "--version");
        Assert.Equal((0, "Springbell " + GameApp.Version + "\n"), (code, output));
    }

    [Fact]
    public void Content_that_cannot_be_used_is_exit_code_3()
    {
        // A null folder stands for content that was not found; the command line itself is valid,
        // hence 3 and not 2.
        var (code, _, errors) = Run(null, "", "--headless", "--frames", "1", "--data-dir", Data);
        Assert.Equal(3, code);
        Assert.Contains("content folder", errors);

        // Here the folder exists but its boot scene names an unregistered component type. The
        // message has to lead an editor of the scene to the scene, the node and the type.
        var broken = FixtureContent.Write(dir, """{"roots": [{"name": "Root", "components": [{"type": "NoSuchController"}]}]}""");
        (code, _, errors) = Run(broken, "", "--headless", "--frames", "1", "--data-dir", Data);
        Assert.Equal(3, code);
        Assert.Contains("Scenes/Boot: node 'Root'", errors);
        Assert.Contains("NoSuchController", errors);
    }

    [Fact]
    public void A_missing_boot_scene_runs_an_empty_screen_and_says_so()
    {
        // With null, Write leaves out Boot.json and still writes the settings and the atlas, so
        // only the scene is missing. That is an error in the log, not a failed start: the three
        // frames run and the exit code stays 0.
        var content = FixtureContent.Write(dir, bootScene: null);
        var (code, output, errors) = Run(content, "", "--headless", "--frames", "3", "--data-dir", Data);
        Assert.Equal((0, ""), (code, output));
        Assert.Contains("[error] The boot scene 'Boot' is not in the content", errors);
        Assert.Contains("The boot scene 'Boot' is not in the content", File.ReadAllText(Path.Combine(Data, "springbell.log")));
    }

    [Fact]
    public void The_driver_answers_one_line_per_command_and_nothing_else_on_standard_output()
    {
        var content = FixtureContent.Write(dir);
        // Six input lines, one of them blank. The blank one gets no answer text, which leaves the
        // five answers counted below.
        var (code, output, errors) = Run(content, "frames 2\n\nscene\ntap Go\nlogs\nbogus\n", "--headless", "--drive", "--data-dir", Data);
        Assert.Equal(0, code);   // end of input quits in order
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "ok", "ok Boot", "ok Go" }, lines[..3]);
        Assert.StartsWith("ok [", lines[3]);
        Assert.Equal("err unknown command 'bogus'", lines[4]);
        Assert.Equal(5, lines.Length);
        // Readable here because Write reset the probe in this test's flow before the run, so the
        // program's components wrote to the same record.
        Assert.Contains("quit", DriverProbe.heard);
        // A plain substring search: any logged text containing "ok" fails it, not just a stray
        // answer.
        Assert.DoesNotContain("ok", errors);
    }

    [Fact]
    public void The_data_directory_holds_the_store_the_files_folder_and_the_log()
    {
        var content = FixtureContent.Write(dir);
        // Three answers for four commands: "scene" stands after "quit" and must stay unanswered.
        var (code, output, _) = Run(content, "frames 1\nsetpref Stage 4\nquit\nscene\n", "--headless", "--drive", "--data-dir", Data);
        Assert.Equal((0, "ok\nok\nok\n"), (code, output));   // nothing is read after "quit"
        foreach (var f in new[] { "prefs.db", "springbell.log" }) Assert.True(File.Exists(Path.Combine(Data, f)), f);
        Assert.True(Directory.Exists(Path.Combine(Data, "files")));

        // The next run reads what the last one wrote.
        (code, output, _) = Run(content, "pref Stage\npref savedOnQuit\n", "--headless", "--drive", "--data-dir", Data);
        // Stage was set by command, savedOnQuit by the probe's quit callback. Reading both back
        // shows that values set as late as that callback still reach the file.
        Assert.Equal((0, "ok 4\nok 1\n"), (code, output));
    }

    [Fact]
    public void The_real_content_boots_headless()
    {
        var content = FixtureContent.RealContent();
        // Content without a boot scene is accepted too; the expected scene name and the error
        // check follow from this flag.
        var boot = File.Exists(Path.Combine(content, "Scenes", "Boot.json"));
        var (code, output, errors) = Run(content, "frames 1\nscene\nstate\n", "--headless", "--drive", "--data-dir", Data);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(boot ? "ok Boot" : "ok none", lines[1]);
        Assert.StartsWith("ok {\"scene\":", lines[2]);
        if (!boot) Assert.Contains("The boot scene 'Boot' is not in the content", errors);
    }

    /// <summary>"ready" answers at the first frame after the title has set itself up (it counts the play then) and what
    /// that brought has had its first frame; asked again it runs no frame. The start-up benchmark's title on screen.</summary>
    [Fact]
    public void Ready_answers_at_the_first_frame_with_the_title_set_up()
    {
        var content = FixtureContent.RealContent();
        var (code, output, _) = Run(content, "ready\nscene\npref PlayCount\nready\n", "--headless", "--drive", "--data-dir", Data);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^ok \d+$", lines[0]);
        // Cuts off "ok " and keeps the number of frames run, which the second part of the test
        // builds on.
        int frames = int.Parse(lines[0][3..]);
        // PlayCount 1 shows that the title's set-up ran once. The second "ready" repeats the first
        // number, so no frame ran in between.
        Assert.Equal(("ok TitleScene", "ok 1", lines[0]), (lines[1], lines[2], lines[3]));

        // A new player's start two frames short of it: the title's set-up has not run; "ready" runs the two frames.
        var (_, before, _) = Run(content, $"frames {frames - 2}\npref PlayCount\nready\n", "--headless", "--drive", "--data-dir", Path.Combine(dir.Path, "fresh"));
        // The number is the total since the start, not what the command itself ran: after N - 2
        // frames, "ready" runs two and answers N. The separate data folder matters, as the first
        // one already holds a PlayCount and "none" could not come back.
        Assert.Equal($"ok\nok none\nok {frames}\n", before);
    }
}
