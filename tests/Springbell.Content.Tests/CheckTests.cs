/*
 * Exercises the check command: what it reports as stale, and which bake makes it pass again. A
 * test that changes files works on its own copy of the shared bake, made with CopyTo, so the
 * fixture stays as it was for the others. The usual path is to alter files, call Stale and search
 * its output, bake, and then call Clean. Stale and Clean run the same command and differ in the
 * exit code they insist on, 1 or 0.
 */
namespace Springbell.Content.Tests;

[Collection(BakedCollection.Name)]
public sealed class CheckTests(BakedRoot baked)
{
    /// <summary>
    /// Insists on exit code 1 exactly, so a refused command line, which gives 2, does not pass for
    /// stale content. The report is read from standard output.
    /// </summary>
    static string Stale(TempRoot root)
    {
        var (code, output, _) = root.Run("check");
        Assert.True(code == 1, $"check should have failed, printed:\n{output}");
        return output;
    }

    static void Clean(TempRoot root)
    {
        var (code, output, _) = root.Run("check");
        Assert.True(code == 0, $"check should have passed, printed:\n{output}");
    }

    [Fact]
    public void Baking_twice_gives_the_same_bytes()
    {
        using var again = new TempRoot();
        // The same art is baked under a different random path, so output that depended on the
        // folder or on the run would differ.
        BakedRoot.WriteArt(again);
        Assert.Equal(0, again.Run("bake").Code);
        var second = TempRoot.Snapshot(again.Full("content"));
        // Comparing the names first means the lookup by path below cannot miss.
        Assert.Equal(baked.Content.Keys, second.Keys);
        foreach (var (path, bytes) in baked.Content)
            Assert.True(bytes.AsSpan().SequenceEqual(second[path]), $"content/{path} differs between two bakes");
    }

    [Fact]
    public void Check_names_each_changed_source_and_output_and_a_rebake_clears_it()
    {
        using var root = baked.Root.CopyTo();
        Clean(root);

        // Covers four kinds of change at once: an edited sprite, a new one, a removed one and
        // removed settings. A single check must report them all.
        root.Write($"art/{BakedRoot.Atlas}/red.svg", TempRoot.Svg(10, 6, "#00FF00"));
        root.Write($"art/{BakedRoot.Atlas}/new.svg", TempRoot.Svg(3, 3, "#00FF00"));
        File.Delete(root.Full($"art/{BakedRoot.Atlas}/apple.svg"));
        File.Delete(root.Full($"art/{BakedRoot.Atlas}/atlas.json"));
        var output = Stale(root);
        Assert.Contains("art/Pack/red.svg changed", output);
        Assert.Contains("art/Pack/new.svg is new", output);
        Assert.Contains("art/Pack/apple.svg was removed", output);
        Assert.Contains("art/Pack/atlas.json was removed", output);

        Assert.Equal(0, root.Run("bake", "--atlas", BakedRoot.Atlas).Code);
        Clean(root);
        // Shows that the bake drew the picture again and did not merely record the new sources.
        Assert.NotEqual(baked.Content["Images/Pack.png"], root.Read("content/Images/Pack.png"));

        // A folder with one SVG is enough to make a second atlas. The Clean at the end also shows
        // that baking it alone kept the entry for Pack valid.
        root.Write("art/Second/one.svg", TempRoot.Svg(3, 3, "#000"));
        Assert.Contains("atlas Second: never baked", Stale(root));
        Assert.Equal(0, root.Run("bake", "--atlas", "Second").Code);
        Clean(root);
    }

    [Fact]
    public void Check_notices_outputs_that_were_edited_deleted_or_left_behind()
    {
        using var root = baked.Root.CopyTo();
        // The extra space leaves the JSON valid with the same meaning, so only a comparison of the
        // file's content can notice it.
        File.AppendAllText(root.Full("content/Images/Pack.json"), " ");
        File.Delete(root.Full("content/Sounds/SE/tap.wav"));
        var output = Stale(root);
        Assert.Contains("content/Images/Pack.json differs from what was baked", output);
        Assert.Contains("content/Sounds/SE/tap.wav is missing", output);

        // an atlas whose art is gone: check flags it, baking it removes its outputs
        Directory.Delete(root.Full("art/Pack"), recursive: true);
        Assert.Contains("atlas Pack: art/Pack/ is gone", Stale(root));
        // This succeeds although the art folder is gone, because the atlas was baked before. A
        // name that was never baked, such as "Nope" below, exits with 1.
        Assert.Equal(0, root.Run("bake", "--atlas", "Pack").Code);
        Assert.False(File.Exists(root.Full("content/Images/Pack.png")));
        Assert.False(File.Exists(root.Full("content/Images/Pack.json")));
        Assert.DoesNotContain("atlas Pack", Stale(root)); // only the deleted sound is left
    }

    [Fact]
    public void An_old_synth_or_a_missing_or_damaged_manifest_is_stale()
    {
        using var root = baked.Root.CopyTo();
        var manifest = root.Full("content/manifest.json");
        // Each damaged version is made from this intact text, so the faults do not pile up.
        var good = File.ReadAllText(manifest);
        File.WriteAllText(manifest, good.Replace(Sounds.SynthVersion, "synth-0"));
        Assert.Contains("sounds were synthesized by synth-0", Stale(root));
        // The replacement depends on the exact spacing of the manifest. If its formatting changed,
        // nothing would be replaced, check would pass and Stale would fail.
        File.WriteAllText(manifest, good.Replace($"\"baker\": \"{AtlasBaker.Version}\"", "\"baker\": \"atlas-0\""));
        Assert.Contains("atlas Pack: baked by atlas-0", Stale(root));
        File.Delete(manifest);
        Assert.Contains("content/manifest.json is missing", Stale(root));
        // Half of the text leaves the JSON unclosed, so it cannot be parsed.
        File.WriteAllText(manifest, good[..(good.Length / 2)]);
        Assert.Contains("content/manifest.json is damaged", Stale(root));
        // rebaking one atlas would lose the others' entries; only a full bake starts afresh
        var (code, _, err) = root.Run("bake", "--atlas", "Pack");
        Assert.Equal(1, code);
        Assert.Contains("run a full bake", err);
    }

    /// <summary>
    /// Code 2 means the command line itself was refused, and code 1 that a well-formed command
    /// failed.
    /// </summary>
    public static TheoryData<string[], int, string> CommandLines => new()
    {
        { ["frobnicate"], 2, "unexpected argument" },
        { [], 2, "usage" },
        { ["check", "--atlas", "Pack"], 2, "usage" },
        { ["bake", "--atlas", "../Pack"], 2, "not a path" },
        { ["bake", "--atlas", "Nope"], 1, "no atlas 'Nope'" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Bad_command_lines_are_refused(string[] args, int code, string message)
    {
        // Run appends --root, so the empty case is a command line with a root but no command. This
        // is the shared root, so these commands must not write anything.
        var result = baked.Root.Run(args);
        Assert.Equal(code, result.Code);
        Assert.Contains(message, result.Err);
    }

    [Fact]
    public void The_root_is_found_by_walking_up_to_the_solution()
    {
        var stdout = new StringWriter();
        // Calls Cli.Run directly, because TempRoot.Run would pass --root and skip the search being
        // tested.
        int code = Cli.Run(["check"], stdout, new StringWriter(), workingDirectory: baked.Root.Full("art/Pack"));
        Assert.Equal(0, code);
        Assert.Equal(baked.Root.Path, ContentPaths.FindRoot(baked.Root.Full("content/Sounds/SE")));
    }

    [Fact]
    public void Publisher_pictures_are_drawn_where_their_document_is_and_go_stale_with_their_font()
    {
        // The fixture has no font, so one is borrowed from the real repository, found by walking
        // up from the test binaries.
        var real = ContentPaths.FindRoot(AppContext.BaseDirectory)!;
        using var root = baked.Root.CopyTo();
        // The presence of this document is what makes the pictures expected; the shared bake has
        // none and passes check without them.
        root.Write("content/" + Pictures.Document, "{}");
        Assert.Contains("publisher pictures: never baked", Stale(root));
        Assert.Equal(1, root.Run("bake").Code);   // no font to draw the titles with
        Directory.CreateDirectory(root.Full("content/Fonts"));
        File.Copy(System.IO.Path.Combine(real, "content", Pictures.Font), root.Full("content/" + Pictures.Font));
        Assert.Equal(0, root.Run("bake").Code);
        Clean(root);
        // The four bytes are the start of the PNG signature.
        foreach (var output in Pictures.OutputPaths)
            Assert.True(root.Read("content/" + output).AsSpan(0, 4).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47 }), output);

        // One more byte in the font is enough to make the pictures stale.
        File.AppendAllText(root.Full("content/" + Pictures.Font), "x");
        Assert.Contains($"publisher pictures: content/{Pictures.Font} changed", Stale(root));
        File.Delete(root.Full("content/" + Pictures.OutputPaths.First()));
        Assert.Contains($"content/{Pictures.OutputPaths.First()} is missing", Stale(root));
    }
}
