using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The framework's typed values in six pools (keys compared ignoring letter case), and their file: the tags
/// "SAVE" and "DATA", the CRC-32 of the payload and its length (little-endian 32-bit integers), then the payload,
/// compact UTF-8 JSON. A base64 copy of the whole container in the preference store stands in for a damaged
/// file. The checksum only detects damage; nothing is enciphered.
/// </summary>
public class XPlayerPrefsSaveModel
{
    public const string BK_SUFFIX = "_bkdata";
    const int HeaderSize = 16;

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public IXPlayerPrefsFileSystem fileSystem = XPlayerPrefsFileSystem.Default;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    /// <summary>Where the file operations go; tests put a failing one here.</summary>
    internal static ref IXPlayerPrefsFileSystem fileSystem => ref PerWorld.fileSystem;

    public Dictionary<string, UString> strPool = NewPool<UString>();
    public Dictionary<string, UFloat> floatPool = NewPool<UFloat>();
    public Dictionary<string, UInteger> intPool = NewPool<UInteger>();
    public Dictionary<string, UBoolean> boolPool = NewPool<UBoolean>();
    public Dictionary<string, UVector2> vector2Pool = NewPool<UVector2>();
    public Dictionary<string, UVector3> vector3Pool = NewPool<UVector3>();

    public bool isChanged;
    public string savePath = "";
    public string saveName = "";
    public int lastCrc = -255;
    public bool inFSWrite;
    public byte[] chunkdata = Array.Empty<byte>();

    static Dictionary<string, TRecord> NewPool<TRecord>() => new(StringComparer.OrdinalIgnoreCase);

    // ---- typed values -----------------------------------------------------------------------------

    public void SetString(string key, string value) => Set(strPool, key, k => new UString(k, value ?? ""));
    public void SetFloat(string key, float value) => Set(floatPool, key, k => new UFloat(k, value));
    public void SetInt(string key, int value) => Set(intPool, key, k => new UInteger(k, value));
    public void SetBool(string key, bool value) => Set(boolPool, key, k => new UBoolean(k, value));
    public void SetVector2(string key, Vector2 value) => Set(vector2Pool, key, k => new UVector2(k, value));
    public void SetVector3(string key, Vector3 value) => Set(vector3Pool, key, k => new UVector3(k, value));

    public string GetString(string key, string defaultValue = "") => strPool.TryGetValue(key, out var r) ? r.Value : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => floatPool.TryGetValue(key, out var r) ? r.Value : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => intPool.TryGetValue(key, out var r) ? r.Value : defaultValue;
    public bool GetBool(string key, bool defaultValue = false) => boolPool.TryGetValue(key, out var r) ? r.Value : defaultValue;
    public Vector2 GetVector2(string key, Vector2 defaultValue = default) => vector2Pool.TryGetValue(key, out var r) ? r : defaultValue;
    public Vector3 GetVector3(string key, Vector3 defaultValue = default) => vector3Pool.TryGetValue(key, out var r) ? r : defaultValue;

    /// <summary>Replaces the key's record, which keeps the letter case the key was first stored with, or adds one.</summary>
    void Set<TRecord>(Dictionary<string, TRecord> pool, string key, Func<string, TRecord> make) where TRecord : struct
    {
        ArgumentNullException.ThrowIfNull(key);
        isChanged = true;
        var stored = pool.TryGetValue(key, out var old) ? KeyOf(old) ?? key : key;
        pool[key] = make(stored);
    }

    public bool HasKey(string key) =>
        strPool.ContainsKey(key) || floatPool.ContainsKey(key) || intPool.ContainsKey(key) ||
        boolPool.ContainsKey(key) || vector2Pool.ContainsKey(key) || vector3Pool.ContainsKey(key);

    public void RemoveKey(string key)
    {
        isChanged = true;
        strPool.Remove(key);
        floatPool.Remove(key);
        intPool.Remove(key);
        boolPool.Remove(key);
        vector2Pool.Remove(key);
        vector3Pool.Remove(key);
    }

    public void DeleteAll()
    {
        isChanged = true;
        strPool.Clear();
        floatPool.Clear();
        intPool.Clear();
        boolPool.Clear();
        vector2Pool.Clear();
        vector3Pool.Clear();
    }

    // ---- saving -----------------------------------------------------------------------------------

    /// <summary>
    /// Writes the model if it changed and no save is running: first the base64 backup into the preference store,
    /// then the file (truncated and rewritten), so an interrupted file write leaves a valid backup of the same
    /// content. A payload equal to the last one written is not written again. <paramref name="onComplete"/> runs
    /// when the model is on disk; a failed write is logged, runs nothing and leaves the model changed, so the next
    /// save tries again.
    /// </summary>
    public void Save(string path, string fileName, Action? onComplete)
    {
        if (!isChanged || inFSWrite) return;
        isChanged = false;
        savePath = path;
        saveName = fileName;
        inFSWrite = true;
        try
        {
            var payload = SerializePayload();
            int crc = Crc(payload);
            if (crc != lastCrc)
            {
                chunkdata = BuildContainer(crc, payload);
                fileSystem.CreateDirectory(path);
                PlayerPrefs.SetString(fileName + BK_SUFFIX, EncodeBase64(chunkdata));
                PlayerPrefs.Save();
                fileSystem.WriteFile(Path.Combine(path, fileName), chunkdata);
                // Only what reached the disk counts as written.
                lastCrc = crc;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            isChanged = true;
            Debug.LogError($"XPlayerPrefs couldn't be saved to '{Path.Combine(path, fileName)}': {e.Message}");
            return;
        }
        finally
        {
            inFSWrite = false;
        }
        onComplete?.Invoke();
    }

    internal static int Crc(ReadOnlySpan<byte> payload) => unchecked((int)Crc32.HashToUInt32(payload));

    internal static byte[] BuildContainer(int crc, byte[] payload)
    {
        var bytes = new byte[HeaderSize + payload.Length];
        "SAVE"u8.CopyTo(bytes);
        "DATA"u8.CopyTo(bytes.AsSpan(4));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), crc);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), payload.Length);
        payload.CopyTo(bytes.AsSpan(HeaderSize));
        return bytes;
    }

    // ---- loading ----------------------------------------------------------------------------------

    /// <summary>
    /// Loads the file. A file that is missing (deleted, or something else in its place), unreadable or damaged
    /// (too short, wrong tags, wrong checksum) is replaced by the backup, with a line saying so when the backup
    /// held values. A file that differs from a whole backup is kept, and the keys whose values the backup's
    /// next rewrite drops are named in a line.
    /// </summary>
    public void LoadFromData(string path, string fileName)
    {
        isChanged = true;
        var file = Path.Combine(path, fileName);
        string problem;
        if (!fileSystem.FileExists(file)) problem = Directory.Exists(file) ? "is a folder, not a file" : "is missing";
        else
        {
            byte[]? bytes = null;
            try { bytes = fileSystem.ReadAllBytes(file); problem = "is damaged"; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"can't be read ({e.Message.TrimEnd('.')})"; }
            if (bytes != null && TryTakeOver(bytes))
            {
                NoteBackupDifferences(file, fileName);
                return;
            }
        }
        bool hadBackup = PlayerPrefs.HasKey(fileName + BK_SUFFIX);
        if (LoadFromBackup(path, fileName))
            Debug.Log($"XPlayerPrefs: '{file}' {problem}; its values were restored from the backup in the preference store.");
        else if (problem != "is missing" || hadBackup)
            Debug.LogWarning($"XPlayerPrefs: '{file}' {problem} and its backup in the preference store {(hadBackup ? "is damaged" : "is missing")}; the values start empty.");
    }

    /// <summary>Loads the backup from the preference store; a missing or damaged one leaves the model empty (false).</summary>
    public bool LoadFromBackup(string path, string fileName)
    {
        isChanged = true;
        var backup = ReadBackup(fileName);
        if (backup == null) return false;
        TakeOver(backup);
        return true;
    }

    static XPlayerPrefsSaveModel? ReadBackup(string fileName)
    {
        var text = PlayerPrefs.GetString(fileName + BK_SUFFIX, "");
        if (string.IsNullOrEmpty(text)) return null;
        var m = new XPlayerPrefsSaveModel();
        try { return m.TryTakeOver(DecodeBase64(text)) ? m : null; }
        catch (FormatException) { return null; }
    }

    /// <summary>The backup is written before the file, so a whole backup that differs from the file holds values a
    /// save did not finish; the file wins, as it always has, but what the backup's next rewrite loses is named.</summary>
    void NoteBackupDifferences(string file, string fileName)
    {
        var backup = ReadBackup(fileName);
        if (backup == null) return;
        var differ = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
        Differences(strPool, backup.strPool, differ);
        Differences(floatPool, backup.floatPool, differ);
        Differences(intPool, backup.intPool, differ);
        Differences(boolPool, backup.boolPool, differ);
        Differences(vector2Pool, backup.vector2Pool, differ);
        Differences(vector3Pool, backup.vector3Pool, differ);
        if (differ.Count == 0) return;
        Debug.LogWarning($"XPlayerPrefs: the backup in the preference store holds other values than '{file}' for {string.Join(", ", differ)}; the file's values are kept and the backup's are replaced at the next save.");
    }

    static void Differences<TRecord>(Dictionary<string, TRecord> mine, Dictionary<string, TRecord> theirs, SortedSet<string> into) where TRecord : struct
    {
        foreach (var (key, record) in theirs)
            if (!mine.TryGetValue(key, out var own) || !EqualityComparer<TRecord>.Default.Equals(own, record)) into.Add(key);
    }

    void TakeOver(XPlayerPrefsSaveModel parsed)
    {
        strPool = parsed.strPool;
        floatPool = parsed.floatPool;
        intPool = parsed.intPool;
        boolPool = parsed.boolPool;
        vector2Pool = parsed.vector2Pool;
        vector3Pool = parsed.vector3Pool;
    }

    /// <summary>Checks a container and takes over its pools; false, leaving the model as it was, when it is damaged.</summary>
    bool TryTakeOver(byte[] bytes)
    {
        if (bytes.Length < HeaderSize) return false;
        if (!bytes.AsSpan(0, 4).SequenceEqual("SAVE"u8) || !bytes.AsSpan(4, 4).SequenceEqual("DATA"u8)) return false;
        int crc = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
        if (length < 0 || length > bytes.Length - HeaderSize) return false;
        var payload = bytes.AsSpan(HeaderSize, length);
        if (Crc(payload) != crc) return false;
        XPlayerPrefsSaveModel parsed;
        try { parsed = ParsePayload(payload); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or DecoderFallbackException)
        {
            return false;
        }
        TakeOver(parsed);
        return true;
    }

    // ---- base64 -----------------------------------------------------------------------------------

    public static string EncodeBase64(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>Standard base64; trailing blanks, tabs, carriage returns and line feeds are ignored.</summary>
    public static byte[] DecodeBase64(string text) => Convert.FromBase64String(text.TrimEnd(' ', '\t', '\r', '\n'));

    // ---- payload JSON -----------------------------------------------------------------------------

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    internal byte[] SerializePayload()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            WritePool(w, "strPool", strPool, (w, r) => w.WriteString("Value", r.Value));
            WritePool(w, "floatPool", floatPool, (w, r) => WriteFloat(w, "Value", r.Value));
            WritePool(w, "intPool", intPool, (w, r) => w.WriteNumber("Value", r.Value));
            WritePool(w, "boolPool", boolPool, (w, r) => w.WriteBoolean("Value", r.Value));
            WritePool(w, "vector2Pool", vector2Pool, (w, r) => { WriteFloat(w, "ValueX", r.ValueX); WriteFloat(w, "ValueY", r.ValueY); });
            WritePool(w, "vector3Pool", vector3Pool, (w, r) =>
            {
                WriteFloat(w, "ValueX", r.ValueX);
                WriteFloat(w, "ValueY", r.ValueY);
                WriteFloat(w, "ValueZ", r.ValueZ);
            });
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static void WritePool<TRecord>(Utf8JsonWriter w, string name, Dictionary<string, TRecord> pool, Action<Utf8JsonWriter, TRecord> values)
    {
        w.WriteStartObject(name);
        foreach (var (key, record) in pool)
        {
            w.WriteStartObject(key);
            w.WriteString("Key", KeyOf(record) ?? key);
            values(w, record);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    static string? KeyOf<TRecord>(TRecord r) => r switch
    {
        UString s => s.Key,
        UFloat f => f.Key,
        UInteger i => i.Key,
        UBoolean b => b.Key,
        UVector2 v => v.Key,
        UVector3 v => v.Key,
        _ => null,
    };

    /// <summary>Floats as JSON numbers; NaN and the infinities, which JSON has no number for, as their names.</summary>
    static void WriteFloat(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    static XPlayerPrefsSaveModel ParsePayload(ReadOnlySpan<byte> payload)
    {
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(payload);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("The payload is not a JSON object.");
        var m = new XPlayerPrefsSaveModel();
        foreach (var member in root.EnumerateObject())
        {
            var pool = member.Value;
            if (pool.ValueKind == JsonValueKind.Null) continue;
            switch (member.Name.ToLowerInvariant())
            {
                case "strpool": ReadPool(pool, m.strPool, (k, r) => new UString(k, Field(r, "Value")?.GetString() ?? "")); break;
                case "floatpool": ReadPool(pool, m.floatPool, (k, r) => new UFloat(k, ReadFloat(Field(r, "Value")))); break;
                case "intpool": ReadPool(pool, m.intPool, (k, r) => new UInteger(k, Field(r, "Value")?.GetInt32() ?? 0)); break;
                case "boolpool": ReadPool(pool, m.boolPool, (k, r) => new UBoolean(k, Field(r, "Value")?.GetBoolean() ?? false)); break;
                case "vector2pool":
                    ReadPool(pool, m.vector2Pool, (k, r) => new UVector2(k, new Vector2(ReadFloat(Field(r, "ValueX")), ReadFloat(Field(r, "ValueY")))));
                    break;
                case "vector3pool":
                    ReadPool(pool, m.vector3Pool, (k, r) =>
                        new UVector3(k, new Vector3(ReadFloat(Field(r, "ValueX")), ReadFloat(Field(r, "ValueY")), ReadFloat(Field(r, "ValueZ")))));
                    break;
            }
        }
        return m;
    }

    static void ReadPool<TRecord>(JsonElement pool, Dictionary<string, TRecord> into, Func<string, JsonElement, TRecord> read)
    {
        if (pool.ValueKind != JsonValueKind.Object) throw new FormatException("A pool is not a JSON object.");
        foreach (var entry in pool.EnumerateObject())
        {
            var record = entry.Value;
            if (record.ValueKind != JsonValueKind.Object) throw new FormatException($"The record '{entry.Name}' is not a JSON object.");
            var key = Field(record, "Key") is { ValueKind: JsonValueKind.String } k ? k.GetString()! : entry.Name;
            into[entry.Name] = read(key, record);
        }
    }

    /// <summary>A record's field by name, in any letter case.</summary>
    static JsonElement? Field(JsonElement record, string name)
    {
        foreach (var p in record.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
                return p.Value.ValueKind == JsonValueKind.Null ? null : p.Value;
        return null;
    }

    static float ReadFloat(JsonElement? e)
    {
        if (e is not { } v) return 0;
        if (v.ValueKind == JsonValueKind.String) return float.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture);
        return v.GetSingle();
    }
}
