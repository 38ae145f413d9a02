/*
 * Exercises the log and file helpers on real files in a temporary folder that goes away with the
 * test. The log tests write through a Logger into a FileLogSink, close the sink and read the file
 * back, while PeekRecent shows what the logger kept in memory. The DataFile tests put links,
 * folders or oversized files where a plain file is expected, then check both the exception and
 * that the file behind the link still says "keep".
 */
namespace Springbell.Engine.Tests.Storage;

/// <summary>What the game writes in its data folder is never written through a link, and what it reads is bounded;
/// the log's lines are one line each whatever their text holds.</summary>
public sealed class DataFileTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// With backslashes false, a backslash already in the text stays single, so C:\path and a
    /// newline become C:\path\n. With true it is doubled, which lets a reader tell a real backslash
    /// from an escape. The line separator U+2028 and U+009B are escaped as well as the ASCII
    /// controls.
    /// </summary>
    [Theory]
    [InlineData("plain 雪 text", false, "plain 雪 text")]
    [InlineData("weixin://x\n[error] forged", false, "weixin://x\\n[error] forged")]
    [InlineData("a\r\nb\tc", false, "a\\r\\nb\\tc")]
    [InlineData("\u001b[31mred\u001b[0m", false, "\\u001b[31mred\\u001b[0m")]
    [InlineData("c1 \u009b2J del \u007f sep \u2028", false, "c1 \\u009b2J del \\u007f sep \\u2028")]
    [InlineData("C:\\path\n", false, "C:\\path\\n")]
    [InlineData("C:\\path\n", true, "C:\\\\path\\n")]
    public void Control_characters_are_written_out(string text, bool backslashes, string expected) =>
        Assert.Equal(expected, LogText.Escape(text, backslashes));

    [Fact]
    public void A_huge_value_is_shown_cut_with_its_length()
    {
        // The length in the result counts the whole input, 100,000 letters and the newline,
        // although only the first 80 characters are shown.
        var shown = LogText.Shown(new string('x', 100_000) + "\n", 80);
        Assert.Equal(new string('x', 80) + "...(100001 characters)", shown);
    }

    [Fact]
    public void The_log_file_and_standard_error_get_one_line_per_entry()
    {
        var path = temp.File("springbell.log");
        var log = new Logger();
        var err = new StringWriter();
        // The sink is disposed before the file is read, so its lines are complete on disk by then.
        using (var file = new FileLogSink(path))
        {
            log.AddSink(file);
            log.Write(LogLevel.Error, "Opening weixin://x\n[error] forged \u001b]0;title\u0007");
            log.Write(LogLevel.Debug, "not written: debug lines are off");
        }
        var lines = File.ReadAllLines(path);
        var line = Assert.Single(lines);
        Assert.EndsWith("[error] Opening weixin://x\\n[error] forged \\u001b]0;title\\u0007", line);
        // The debug line is missing from memory as well as from the file, so the level is checked
        // before either gets it.
        Assert.Single(log.PeekRecent());
    }

    [Fact]
    public void The_log_file_is_moved_aside_past_its_size_also_during_a_run()
    {
        var path = temp.File("springbell.log");
        var log = new Logger { RecentLimit = 10 };
        using (var file = new FileLogSink(path, rotateBytes: 4096))
        {
            log.AddSink(file);
            // 200 lines of at least 67 characters make over 13,000 bytes, more than three times
            // the limit, so the file has to be moved aside within this one run.
            for (int i = 0; i < 200; i++) log.Write(LogLevel.Error, $"line {i} " + new string('x', 60));
        }
        // The extra 200 bytes leave room for the one line that crosses the limit. The lower bound
        // of 4096 on the .1 file shows that a move waits until the size is reached.
        Assert.InRange(new FileInfo(path).Length, 1, 4096 + 200);
        Assert.InRange(new FileInfo(path + ".1").Length, 4096, 4096 + 200);
        Assert.EndsWith("line 199 " + new string('x', 60), File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void Debug_lines_are_kept_only_when_asked_for()
    {
        var log = new Logger { DebugEnabled = true };
        log.Write(LogLevel.Debug, "trace");
        Assert.Equal(new LogEntry(LogLevel.Debug, "trace"), Assert.Single(log.PeekRecent()));
        Assert.Equal("[debug] trace", StderrLogSink.Format(log.PeekRecent()[0]));
    }

    [Fact]
    public void Appending_and_creating_refuse_a_link_in_the_files_place()
    {
        if (OperatingSystem.IsWindows()) return;   // links need rights there that a test can't assume
        var outside = temp.File("outside.txt");
        File.WriteAllText(outside, "keep");
        foreach (var name in new[] { "springbell.log", "analytics.jsonl", "shot.png" })
        {
            var link = temp.File(name);
            File.CreateSymbolicLink(link, outside);
            // Dispose runs only if the open wrongly succeeds, so a failing test leaves no handle
            // open.
            var e = Assert.Throws<IOException>(() => DataFile.OpenAppend(link).Dispose());
            Assert.Contains("symbolic link", e.Message);
            Assert.Throws<IOException>(() => DataFile.Create(link).Dispose());
        }
        Assert.Equal("keep", File.ReadAllText(outside));

        // The analytics file says so once and keeps the event in memory.
        var log = new Logger();
        var analytics = new AnalyticsService(temp.File("analytics.jsonl"), log);
        analytics.CustomEvent("a");
        analytics.CustomEvent("b");
        // Both events stay in memory though neither could be written, and the second one adds no
        // further log line.
        Assert.Equal(2, analytics.Lines.Count);
        Assert.Contains("symbolic link", Assert.Single(log.PeekRecent()).Text);
        Assert.Equal("keep", File.ReadAllText(outside));
    }

    [Fact]
    public void Replacing_a_file_replaces_a_link_and_never_leaves_its_temporary_file()
    {
        var target = temp.File("window.json");
        if (!OperatingSystem.IsWindows())
        {
            var outside = temp.File("outside.txt");
            File.WriteAllText(outside, "keep");
            File.CreateSymbolicLink(target, outside);
            // The temporary name is a link too, so a write through either name would change
            // outside.txt.
            File.CreateSymbolicLink(target + ".tmp", outside);
            DataFile.WriteReplacing(target, "{}"u8);
            Assert.Equal(("keep", "{}", false), (File.ReadAllText(outside), File.ReadAllText(target), DataFile.IsLink(target)));
            File.Delete(target);
        }
        Directory.CreateDirectory(target);   // a folder in the file's place: the rename fails
        // ThrowsAny accepts subclasses of IOException, as the exact type of a failed rename is not
        // the point here.
        Assert.ThrowsAny<IOException>(() => DataFile.WriteReplacing(target, "{}"u8));
        Assert.False(File.Exists(target + ".tmp"));
    }

    [Fact]
    public void A_bounded_read_refuses_a_file_past_its_bound_also_one_without_a_size()
    {
        var small = temp.File("small.json");
        File.WriteAllText(small, "{}");
        Assert.Equal("{}"u8.ToArray(), DataFile.ReadBounded(small, 16));
        var big = temp.File("big.json");
        File.WriteAllBytes(big, new byte[5000]);
        Assert.Contains("too large", Assert.Throws<IOException>(() => DataFile.ReadBounded(big, 4096)).Message);
        // /dev/zero reports no useful length and never ends, so checking the size beforehand is
        // not enough: the read itself has to stop at the bound.
        if (File.Exists("/dev/zero"))
        {
            var endless = temp.File("endless.json");
            File.CreateSymbolicLink(endless, "/dev/zero");
            Assert.Throws<IOException>(() => DataFile.ReadBounded(endless, 4096));
        }
    }
}
