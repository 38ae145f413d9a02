/*
 * Turns art sources, sounds and pictures into files under the content folder, records their hashes
 * in one manifest, and can later compare that manifest with the disk without baking anything. A
 * full bake builds a new manifest and uses the old one only to find atlases whose sources are
 * gone; a single-atlas bake edits the loaded manifest in place. Both write the manifest last, so a
 * bake that throws midway leaves the old one, and the check then reports the outputs that had
 * already changed. Pictures and the icon are optional: they are baked and checked only when their
 * Wanted test passes.
 */
namespace Springbell.Content;

/// <summary>Bakes atlases and sounds into content/ and checks the committed content against its sources.</summary>
internal sealed class Baker(ContentPaths paths, TextWriter log)
{
    /// <summary>
    /// The result uses a forward slash on every system because it is also a manifest key: "Items"
    /// and "png" give "Images/Items.png". InContent turns it into a disk path.
    /// </summary>
    public static string AtlasOutput(string atlas, string extension) => $"Images/{atlas}.{extension}";

    /// <summary>Rebakes every atlas and every sound and rewrites the manifest.</summary>
    public void BakeAll()
    {
        Manifest? old;
        try
        {
            // The old manifest is null both when the file is missing and when it is damaged. A
            // damaged one need not stop a full bake, since every entry is made again, but the
            // clean-up of gone atlases below is then skipped.
            old = Manifest.Load(paths.Manifest);
        }
        catch (BakeException e)
        {
            log.WriteLine($"{e.Message}: starting a new one");
            old = null;
        }
        // Starting empty drops the entries of atlases that have no sources any more; only their
        // files still need removing.
        var manifest = new Manifest();
        foreach (var atlas in AtlasBaker.FindAtlases(paths))
            manifest.Atlases[atlas] = BakeAtlas(atlas);
        if (old is not null)
        {
            // This must run after all current atlases are in the new manifest, because a name
            // missing there is what marks an atlas as gone.
            foreach (var (atlas, rec) in old.Atlases)
            {
                if (!manifest.Atlases.ContainsKey(atlas))
                    RemoveOutputs(atlas, rec);
            }
        }
        BakeSounds(manifest);
        BakePictures(manifest);
        BakeIcon(manifest);
        FileOutput.WriteIfChanged(paths.Manifest, manifest.ToBytes());
        log.WriteLine($"manifest: {manifest.Atlases.Count} atlas(es), {manifest.Sounds.Count} sound(s), {manifest.Pictures?.Outputs.Count ?? 0} picture(s)");
    }

    /// <summary>
    /// Rebakes one atlas and updates its entry, leaving the rest of the manifest as it was; an
    /// atlas whose folder has gone loses its outputs and its entry.
    /// </summary>
    public void BakeOne(string atlas)
    {
        // A damaged manifest is not caught here, unlike in the full bake: starting afresh would
        // lose the entries of all the other atlases. A missing one starts empty, so the check goes
        // on reporting the others as never baked.
        var manifest = Manifest.Load(paths.Manifest) ?? new Manifest();
        var known = AtlasBaker.FindAtlases(paths);
        // The comparison is by exact case, so "items" does not match a folder found as "Items" and
        // no second key for the same atlas can arise.
        if (known.Contains(atlas, StringComparer.Ordinal))
        {
            manifest.Atlases[atlas] = BakeAtlas(atlas);
        }
        else if (manifest.Atlases.TryGetValue(atlas, out var rec))
        {
            // The files go first, because the record that is about to be dropped holds their
            // paths.
            RemoveOutputs(atlas, rec);
            manifest.Atlases.Remove(atlas);
        }
        else
        {
            var list = known.Count == 0 ? "none" : string.Join(", ", known);
            // Neither a source folder nor an old entry exists, so this is most likely a mistyped
            // name; throwing here leaves the manifest unwritten.
            throw new BakeException($"no atlas '{atlas}': there is no art/{atlas}/ folder with .svg files (atlases: {list})");
        }
        FileOutput.WriteIfChanged(paths.Manifest, manifest.ToBytes());
    }

    /// <summary>
    /// Writes both outputs and returns their record without storing it; the caller has to put it in
    /// the manifest and save that.
    /// </summary>
    AtlasRecord BakeAtlas(string atlas)
    {
        var baked = AtlasBaker.Bake(paths, atlas);
        var png = AtlasOutput(atlas, "png");
        var json = AtlasOutput(atlas, "json");
        FileOutput.WriteIfChanged(paths.InContent(png), baked.Png);
        FileOutput.WriteIfChanged(paths.InContent(json), baked.Json);
        log.WriteLine($"atlas {atlas}: {baked.Sprites.Count} sprite(s), {baked.Width}x{baked.Height} px at scale {AtlasBaker.Invariant(baked.Scale)}, {baked.Png.Length} bytes");
        // The output hashes are taken from the bytes in memory, so a later edit of the file on
        // disk shows up as a difference. The keys must be the same strings that Check expects.
        var outputs = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [png] = Hashing.Sha256(baked.Png),
            [json] = Hashing.Sha256(baked.Json),
        };
        return new AtlasRecord(AtlasBaker.Version, baked.SourceHashes, outputs);
    }

    /// <summary>
    /// Deletes files only; dropping the manifest entry is left to the caller.
    /// </summary>
    void RemoveOutputs(string atlas, AtlasRecord rec)
    {
        foreach (var output in rec.Outputs.Keys)
        {
            // only files this tool wrote for that atlas, never a path taken from elsewhere
            if (output != AtlasOutput(atlas, "png") && output != AtlasOutput(atlas, "json"))
                continue;
            var path = paths.InContent(output);
            // The test keeps the log to files that were really removed; one that is already gone
            // passes quietly.
            if (File.Exists(path))
            {
                File.Delete(path);
                log.WriteLine($"atlas {atlas}: sources gone, removed content/{output}");
            }
        }
    }

    /// <summary>
    /// Changes only the synth version and the sound hashes of the manifest it is given, and does
    /// not save it; the caller must do that.
    /// </summary>
    public void BakeSounds(Manifest manifest)
    {
        manifest.Synth = Sounds.SynthVersion;
        // The map is cleared so that a sound the synth no longer makes does not keep its old hash.
        manifest.Sounds.Clear();
        long total = 0;
        foreach (var sound in Sounds.Bake())
        {
            FileOutput.WriteIfChanged(paths.InContent(sound.Path), sound.Wav);
            manifest.Sounds[sound.Path] = Hashing.Sha256(sound.Wav);
            total += sound.Wav.Length;
        }
        log.WriteLine($"sounds: {manifest.Sounds.Count} file(s), {total} bytes");
    }

    void BakePictures(Manifest manifest)
    {
        // The entry is reset before the test, so that returning early leaves it null and the saved
        // JSON has no pictures section.
        manifest.Pictures = null;
        if (!Pictures.Wanted(paths)) return;
        var outputs = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var picture in Pictures.Bake(paths))
        {
            FileOutput.WriteIfChanged(paths.InContent(picture.Path), picture.Png);
            outputs[picture.Path] = Hashing.Sha256(picture.Png);
        }
        // Pictures.Bake has already thrown if the font file was missing, so the hash is not null
        // here. The order matters for the null-forgiving operator.
        var sources = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [Pictures.Font] = Hashing.Sha256OfFile(paths.InContent(Pictures.Font))!,
        };
        manifest.Pictures = new AtlasRecord(Pictures.PainterVersion, sources, outputs);
        log.WriteLine($"pictures: {outputs.Count} file(s)");
    }

    void BakeIcon(Manifest manifest)
    {
        // As with the pictures, null here means that no icon section is saved when there is no
        // SVG.
        manifest.Icon = null;
        if (!AppIcon.Wanted(paths)) return;
        var outputs = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, bytes) in AppIcon.Bake(paths))
        {
            FileOutput.WriteIfChanged(paths.InContent(path), bytes);
            outputs[path] = Hashing.Sha256(bytes);
        }
        // Wanted found the SVG and AppIcon.Bake has read it, which is why its hash is taken to be
        // non-null.
        var sources = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [AppIcon.Source] = Hashing.Sha256OfFile(AppIcon.SourcePath(paths))!,
        };
        manifest.Icon = new AtlasRecord(AppIcon.Version, sources, outputs);
        log.WriteLine($"icon: {outputs.Count} file(s)");
    }

    void CheckIcon(List<string> stale, Manifest manifest)
    {
        if (!AppIcon.Wanted(paths)) return;
        var rec = manifest.Icon;
        if (rec is null)
        {
            stale.Add("icon: never baked");
            return;
        }
        // A version mismatch does not end the check, so one run lists this together with changed
        // sources and outputs.
        if (rec.Baker != AppIcon.Version)
            stale.Add($"icon: baked by {rec.Baker ?? "nothing"}, the baker is now {AppIcon.Version}");
        // A source with no recorded hash counts as changed too; the left side of the test also
        // makes sure that hash is set before it is compared.
        if (!rec.Sources.TryGetValue(AppIcon.Source, out var hash) || Hashing.Sha256OfFile(AppIcon.SourcePath(paths)) != hash)
            stale.Add($"icon: art/{AppIcon.Source} changed");
        CheckOutputs(stale, "icon", rec.Outputs, AppIcon.OutputPaths.ToList());
    }

    void CheckPictures(List<string> stale, Manifest manifest)
    {
        if (!Pictures.Wanted(paths)) return;
        var rec = manifest.Pictures;
        if (rec is null)
        {
            stale.Add("publisher pictures: never baked");
            return;
        }
        if (rec.Baker != Pictures.PainterVersion)
            stale.Add($"publisher pictures were drawn by {rec.Baker ?? "nothing"}, the painter is now {Pictures.PainterVersion}");
        // A font that has been deleted hashes to null, which differs from the recorded hash, so it
        // is reported as changed.
        foreach (var (source, hash) in rec.Sources)
        {
            if (Hashing.Sha256OfFile(paths.InContent(source)) != hash)
                stale.Add($"publisher pictures: content/{source} changed");
        }
        CheckOutputs(stale, "publisher pictures", rec.Outputs, Pictures.OutputPaths.ToList());
    }

    /// <summary>Everything that is out of date, one line each; empty when content/ matches its sources.</summary>
    public IReadOnlyList<string> Check()
    {
        // Findings are collected rather than thrown, and a damaged manifest becomes one more line,
        // so the caller sees everything in a single run.
        var stale = new List<string>();
        Manifest? manifest;
        try
        {
            manifest = Manifest.Load(paths.Manifest);
            if (manifest is null)
                stale.Add("content/manifest.json is missing");
        }
        catch (BakeException e)
        {
            stale.Add(e.Message);
            manifest = null;
        }
        // An empty manifest lets the remaining checks run without null tests: each atlas folder is
        // then reported as never baked and each expected sound as not in the manifest.
        manifest ??= new Manifest();

        var atlases = AtlasBaker.FindAtlases(paths);
        foreach (var atlas in atlases)
        {
            if (!manifest.Atlases.TryGetValue(atlas, out var rec))
            {
                stale.Add($"atlas {atlas}: never baked");
                // Without a record there is nothing to compare, so one line is enough for this
                // atlas.
                continue;
            }
            if (rec.Baker != AtlasBaker.Version)
                stale.Add($"atlas {atlas}: baked by {rec.Baker ?? "an unknown baker"}, the baker is now {AtlasBaker.Version}");
            // Current and recorded sources are compared both ways. If a.svg and b.svg were
            // recorded and the folder now holds an edited b.svg and a c.svg, the loop reports
            // b.svg as changed and c.svg as new, and the step after it reports a.svg as removed.
            var now = AtlasBaker.HashSources(Path.Combine(paths.Art, atlas));
            foreach (var (file, hash) in now)
            {
                if (!rec.Sources.TryGetValue(file, out var was))
                    stale.Add($"atlas {atlas}: art/{atlas}/{file} is new");
                else if (was != hash)
                    stale.Add($"atlas {atlas}: art/{atlas}/{file} changed");
            }
            foreach (var file in rec.Sources.Keys.Where(f => !now.ContainsKey(f)))
                stale.Add($"atlas {atlas}: art/{atlas}/{file} was removed");
            CheckOutputs(stale, $"atlas {atlas}", rec.Outputs, [AtlasOutput(atlas, "png"), AtlasOutput(atlas, "json")]);
        }
        // The loop above starts from folders and can't see an entry whose folder is gone, so this
        // goes from the manifest side. Either kind of bake clears such an entry.
        foreach (var atlas in manifest.Atlases.Keys.Where(a => !atlases.Contains(a, StringComparer.Ordinal)))
            stale.Add($"atlas {atlas}: art/{atlas}/ is gone but its outputs are still baked");

        if (manifest.Synth != Sounds.SynthVersion)
            stale.Add($"sounds were synthesized by {manifest.Synth ?? "nothing"}, the synth is now {Sounds.SynthVersion}");
        CheckOutputs(stale, "sounds", manifest.Sounds, Sounds.OutputPaths.ToList());
        CheckPictures(stale, manifest);
        CheckIcon(stale, manifest);
        return stale;
    }

    /// <summary>
    /// Compares three things: the paths the current code would produce, the hashes from the last
    /// bake, and the files on disk. The messages are built with the given label, so atlases,
    /// sounds, pictures and the icon share this code.
    /// </summary>
    void CheckOutputs(List<string> stale, string what, SortedDictionary<string, string> recorded, IReadOnlyList<string> expected)
    {
        foreach (var output in expected)
        {
            if (!recorded.TryGetValue(output, out var hash))
            {
                stale.Add($"{what}: content/{output} is not in the manifest");
                continue;
            }
            // Null means that the file does not exist, which is kept apart from a file whose bytes
            // differ.
            var actual = Hashing.Sha256OfFile(paths.InContent(output));
            if (actual is null)
                stale.Add($"{what}: content/{output} is missing");
            else if (actual != hash)
                stale.Add($"{what}: content/{output} differs from what was baked");
        }
        // These were recorded by an earlier bake but are no longer in the expected list; the
        // report does not depend on whether the file still exists.
        foreach (var output in recorded.Keys.Where(o => !expected.Contains(o)))
            stale.Add($"{what}: content/{output} is no longer produced");
    }
}
