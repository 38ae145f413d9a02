/*
 * Checks how XPlayerPrefs keeps its values in a checksummed file with a backup in PlayerPrefs, and
 * which of the two a new run takes them from. The usual path is to set values, call Save, spoil or
 * remove the file or its backup, then Restart the ServiceWorld and look at the values and log
 * lines of the next run. Restart ends the old world and passes its files on, so those tests
 * dispose only the last world they hold. XPlayerPrefs is called statically, so its calls concern
 * whichever world is running at that moment. ReadContainer, with Crc32 and Int32LE, works out the
 * file format independently of the game.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Springbell.Engine;

namespace Springbell.Game.Tests.Services;

/// <summary>The preference file as bytes, read here without the game's own reader.</summary>
public class XPlayerPrefsFileTests
{
    /// <summary>
    /// The PlayerPrefs entry that holds the whole file as Base64 text.
    /// </summary>
    const string BackupKey = "xplayerprefs.sav_bkdata";

    static string FilePath(ServiceWorld w) => Path.Combine(w.DataDir, "files", "xplayerprefs.sav");

    /// <summary>CRC-32 as zlib computes it, bit by bit.</summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Starts with all bits set and is inverted at the end, so empty data gives 0.
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            // One round per bit, lowest first: when the bit shifted out is 1, the reflected
            // polynomial is folded in.
            for (int i = 0; i < 8; i++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Lowest byte first: 10 01 00 00 in hex reads as 0x0110, that is 272. A top byte of 0x80 or
    /// more gives a negative number, which is why the checksum is cast to int before it is
    /// compared.
    /// </summary>
    static int Int32LE(byte[] b, int at) => b[at] | b[at + 1] << 8 | b[at + 2] << 16 | b[at + 3] << 24;

    /// <summary>Checks the container and returns its payload as JSON.</summary>
    static JsonElement ReadContainer(byte[] bytes)
    {
        // The layout is 8 bytes of tag, the checksum at 8, the payload length at 12 and the
        // payload from 16 on.
        Assert.Equal("SAVEDATA", Encoding.ASCII.GetString(bytes, 0, 8));
        int length = Int32LE(bytes, 12);
        // The length must account for the whole rest of the file, with nothing trailing; a
        // 116-byte file has to state 100.
        Assert.Equal(bytes.Length - 16, length);
        var payload = bytes.AsSpan(16, length);
        Assert.Equal(unchecked((int)Crc32(payload)), Int32LE(bytes, 8));
        // The payload must begin without a UTF-8 byte order mark.
        Assert.False(payload.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
        Assert.DoesNotContain((byte)'\n', payload.ToArray()); // compact
        // Clone detaches the element from its JsonDocument, so the caller can keep it without
        // holding the document.
        return JsonDocument.Parse(payload.ToArray()).RootElement.Clone();
    }

    [Fact]
    public void The_file_is_the_checksummed_container_and_the_backup_is_the_same_bytes()
    {
        using var w = new ServiceWorld();
        // One value for each of the six pools. The numbers are exact in binary, so the float
        // comparisons below need no tolerance.
        XPlayerPrefs.SetString("name", "雪人");
        XPlayerPrefs.SetFloat("speed", 1.25f);
        XPlayerPrefs.SetInt("APPSTART_TIMES", 4);
        XPlayerPrefs.SetBool("kx_ad_remove", true);
        XPlayerPrefs.SetVector2("at", new Vector2(1, -2));
        XPlayerPrefs.SetVector3("pos", new Vector3(1, 2, 3.5f));
        XPlayerPrefs.Save();

        var bytes = File.ReadAllBytes(FilePath(w));
        var json = ReadContainer(bytes);
        // The pools are compared in order as well as by name.
        Assert.Equal(new[] { "strPool", "floatPool", "intPool", "boolPool", "vector2Pool", "vector3Pool" },
            json.EnumerateObject().Select(p => p.Name));
        Assert.Equal("雪人", json.GetProperty("strPool").GetProperty("name").GetProperty("Value").GetString());
        // Each record repeats its key inside itself, beside the property name it is filed under.
        Assert.Equal("name", json.GetProperty("strPool").GetProperty("name").GetProperty("Key").GetString());
        Assert.Equal(1.25f, json.GetProperty("floatPool").GetProperty("speed").GetProperty("Value").GetSingle());
        Assert.Equal(4, json.GetProperty("intPool").GetProperty("APPSTART_TIMES").GetProperty("Value").GetInt32());
        Assert.True(json.GetProperty("boolPool").GetProperty("kx_ad_remove").GetProperty("Value").GetBoolean());
        var v2 = json.GetProperty("vector2Pool").GetProperty("at");
        Assert.Equal((1f, -2f), (v2.GetProperty("ValueX").GetSingle(), v2.GetProperty("ValueY").GetSingle()));
        Assert.Equal(3.5f, json.GetProperty("vector3Pool").GetProperty("pos").GetProperty("ValueZ").GetSingle());

        // The backup covers the header too, so it carries its own length and checksum and can be
        // verified without the file.
        Assert.Equal(Convert.ToBase64String(bytes), PlayerPrefs.GetString(BackupKey));
        Assert.Equal(1, w.Count("XPlayerPref Data saved."));
    }

    [Fact]
    public void Values_come_back_after_a_restart_and_keys_match_in_any_letter_case()
    {
        // No using here: Restart ends this world and hands its files to the next.
        var w = new ServiceWorld();
        XPlayerPrefs.SetInt("kx_ad_remove", 1);
        XPlayerPrefs.SetInt("KX_AD_REMOVE", 2); // the same key: the record keeps its first spelling
        // JSON has no number literal for NaN, so this value tests that the format can carry it. It
        // never equals itself, hence the IsNaN check after the restart.
        XPlayerPrefs.SetFloat("odd", float.NaN);
        XPlayerPrefs.SetString("kx_ad_remove", "text"); // another pool, another value
        XPlayerPrefs.Save();
        using var next = w.Restart();

        Assert.Equal(2, XPlayerPrefs.GetInt("Kx_Ad_Remove", 0));
        Assert.Equal("text", XPlayerPrefs.GetString("KX_AD_REMOVE"));
        Assert.True(float.IsNaN(XPlayerPrefs.GetFloat("odd")));
        Assert.Equal(7, XPlayerPrefs.GetInt("missing", 7));
        // The lookup ignores case, yet the record still shows the spelling used first, even after
        // the restart.
        Assert.Equal("kx_ad_remove", XPlayerPrefs.saveModel.intPool["KX_AD_REMOVE"].Key);

        // The key stands in both the int and the string pool at this point; one delete in another
        // spelling makes HasKey miss it, and the unrelated key stays.
        XPlayerPrefs.DeleteKey("KX_AD_REMOVE");
        Assert.False(XPlayerPrefs.HasKey("kx_ad_remove"));
        Assert.True(XPlayerPrefs.HasKey("odd"));
    }

    /// <summary>
    /// Each entry turns the good bytes into a bad copy aimed at one check. 15 bytes is one short of
    /// the header; index 20 is the fifth payload byte, so the checksum no longer fits; indexes 3
    /// and 4 fall in the two halves of the tag, giving SAVFDATA and SAVEdATA. Cutting 5 bytes
    /// leaves the stated length 5 too large, and 0x7F in the length's top byte claims over two
    /// billion bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "15 bytes", b => b[..15] },
        { "one payload byte changed", b => { var c = (byte[])b.Clone(); c[20] ^= 0x01; return c; } },
        { "first tag", b => { var c = (byte[])b.Clone(); c[3] = (byte)'F'; return c; } },
        { "second tag", b => { var c = (byte[])b.Clone(); c[4] = (byte)'d'; return c; } },
        { "cut short", b => b[..^5] },
        { "length too large", b => { var c = (byte[])b.Clone(); c[15] = 0x7F; return c; } },
        { "empty", b => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_restored_from_the_backup(string damage, Func<byte[], byte[]> spoil)
    {
        var w = new ServiceWorld();
        XPlayerPrefs.SetInt("APPSTART_TIMES", 5);
        XPlayerPrefs.Save();
        // Spoiled after the save and with no further save, so the backup still holds the 5.
        File.WriteAllBytes(FilePath(w), spoil(File.ReadAllBytes(FilePath(w))));
        using var next = w.Restart();
        Assert.True(XPlayerPrefs.GetInt("APPSTART_TIMES") == 5, damage);
        Assert.Contains(next.Logs, l => l.Text == $"XPlayerPrefs: '{FilePath(next)}' is damaged; its values were restored from the backup in the preference store.");
    }

    /// <summary>
    /// These act on the path rather than on the bytes. The file has to be deleted first, since a
    /// folder cannot be created under a name still in use.
    /// </summary>
    public static TheoryData<string, Action<string>> Losses => new()
    {
        { "deleted", File.Delete },
        { "a folder in its place", f => { File.Delete(f); Directory.CreateDirectory(f); } },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_missing_file_is_restored_from_the_backup_and_the_next_save_keeps_it(string what, Action<string> lose)
    {
        var w = new ServiceWorld();
        XPlayerPrefs.SetInt("APPSTART_TIMES", 3);
        XPlayerPrefs.SetInt("kx_ad_remove", 1);
        XPlayerPrefs.Save();
        lose(FilePath(w));
        var next = w.Restart();
        Assert.True(XPlayerPrefs.GetInt("APPSTART_TIMES") == 3, what);
        Assert.Equal(1, XPlayerPrefs.GetInt("kx_ad_remove"));
        var problem = what == "deleted" ? "is missing" : "is a folder, not a file";
        // Exactly one such line, although several values were read.
        Assert.Equal(1, next.Count($"XPlayerPrefs: '{FilePath(next)}' {problem}; its values were restored from the backup in the preference store."));

        // Only one of the two restored values is set again. The third run must see 4 and also 1,
        // so this save has to write restored values along with new ones.
        XPlayerPrefs.SetInt("APPSTART_TIMES", 4);
        XPlayerPrefs.Save();
        using var third = next.Restart();
        Assert.Equal(4, XPlayerPrefs.GetInt("APPSTART_TIMES"));
        Assert.Equal(1, XPlayerPrefs.GetInt("kx_ad_remove"));
    }

    [Theory]
    [InlineData("damaged file, damaged backup", false, true)]
    [InlineData("damaged file, no backup", false, false)]
    [InlineData("missing file, damaged backup", true, true)]
    public void Without_a_usable_file_and_backup_the_values_start_empty_and_say_so(string what, bool deleteFile, bool spoilBackup)
    {
        var w = new ServiceWorld();
        XPlayerPrefs.SetInt("APPSTART_TIMES", 5);
        XPlayerPrefs.Save();
        if (deleteFile) File.Delete(FilePath(w));
        else File.WriteAllBytes(FilePath(w), new byte[15]);
        if (spoilBackup)
        {
            // Flips the last payload byte inside the decoded backup and encodes it again, so the
            // text remains valid Base64 and only the checksum shows the damage.
            var b = Convert.FromBase64String(PlayerPrefs.GetString(BackupKey));
            b[^1] ^= 0xFF;
            PlayerPrefs.SetString(BackupKey, Convert.ToBase64String(b));
        }
        else PlayerPrefs.DeleteKey(BackupKey);
        using var next = w.Restart();
        // The default of -1 tells a missing value from a stored 0.
        Assert.True(XPlayerPrefs.GetInt("APPSTART_TIMES", -1) == -1, what);
        Assert.False(XPlayerPrefs.HasKey("APPSTART_TIMES"));
        // One warning in all, even when both the file and the backup were unusable.
        var line = Assert.Single(next.Logs, l => l.Level == LogLevel.Warning);
        Assert.EndsWith("the values start empty.", line.Text);
    }

    [Fact]
    public void A_first_start_with_neither_file_nor_backup_says_nothing()
    {
        using var w = new ServiceWorld();
        // Called outright because nothing else in this test touches XPlayerPrefs, and loading has
        // to happen for its silence to mean anything.
        XPlayerPrefs.Init();
        Assert.Empty(w.Logs);
    }

    [Fact]
    public void A_backup_that_differs_from_the_file_names_the_values_its_rewrite_drops()
    {
        var w = new ServiceWorld();
        XPlayerPrefs.SetInt("APPSTART_TIMES", 1);
        XPlayerPrefs.Save();
        // Keeps the bytes of the first save, to be put back over the second.
        var file = File.ReadAllBytes(FilePath(w));
        XPlayerPrefs.SetInt("APPSTART_TIMES", 2);
        XPlayerPrefs.SetInt("kx_ad_remove", 1);
        XPlayerPrefs.Save();
        File.WriteAllBytes(FilePath(w), file); // the file as before the last save, as when it was never replaced
        using var next = w.Restart();
        // An intact file wins over the backup, even though the backup is the newer here.
        Assert.Equal(1, XPlayerPrefs.GetInt("APPSTART_TIMES"));
        var line = Assert.Single(next.Logs, l => l.Level == LogLevel.Warning).Text;
        // APPSTART_TIMES is named because its value differs (1 in the file, 2 in the backup),
        // kx_ad_remove because only the backup has it.
        Assert.Contains("for APPSTART_TIMES, kx_ad_remove;", line);
    }

    [Fact]
    public void A_symbolic_link_in_place_of_the_file_is_replaced_not_written_through()
    {
        using var w = new ServiceWorld();
        var elsewhere = Path.Combine(w.Root, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not the game's");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath(w))!);
        File.CreateSymbolicLink(FilePath(w), elsewhere);
        // The temporary name beside the file gets a link as well. Both point at the same target,
        // so its unchanged text answers for both.
        File.CreateSymbolicLink(FilePath(w) + ".tmp", elsewhere);
        XPlayerPrefs.SetInt("APPSTART_TIMES", 1);
        XPlayerPrefs.Save();
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        // A null LinkTarget means that the path is no longer a link.
        Assert.Null(new FileInfo(FilePath(w)).LinkTarget);
        ReadContainer(File.ReadAllBytes(FilePath(w)));
        Assert.False(File.Exists(FilePath(w) + ".tmp"));
    }

    [Fact]
    public void A_symbolic_link_in_place_of_the_files_folder_is_not_written_through()
    {
        using var w = new ServiceWorld();
        var elsewhere = Path.Combine(w.Root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var folder = Path.GetDirectoryName(FilePath(w))!;
        // Any existing folder must go, contents included, before a link can take its name.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateSymbolicLink(folder, elsewhere);
        XPlayerPrefs.SetInt("APPSTART_TIMES", 1);
        XPlayerPrefs.Save();
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName));
        // Here the file is not written at all, and the save reports it as an error.
        Assert.Contains(w.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("symbolic link"));
        Assert.NotEmpty(PlayerPrefs.GetString(BackupKey)); // the backup still has the values
    }
}
