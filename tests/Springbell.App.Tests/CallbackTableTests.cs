using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

/// <summary>The window record's callback table is recognised by what raylib installs in it, and by nothing else:
/// a record that does not hold it exactly so is left untouched.</summary>
public class CallbackTableTests
{
    static readonly long Anchor = 0x7f00_1000_0000;
    const long Reach = CallbackTable.LibraryReach;

    /// <summary>A window record: settings, a context whose function slots also point into the library, then the
    /// table at word <paramref name="at"/> (raylib's twelve callbacks, five empty slots), then the platform's part.</summary>
    static nint[] Record(int at, Action<nint[]>? spoil = null)
    {
        var words = new nint[CallbackTable.ScanWords];
        for (int i = 0; i < at; i++) words[i] = i % 3 == 0 ? 0 : (nint)(0x5555_0000_0000 + i * 16);   // heap pointers, flags
        for (int i = Math.Max(0, at - 8); i < at - 2; i++) words[i] = (nint)(Anchor + 0x4000 + i * 64);   // the context's functions
        var table = words.AsSpan(at, CallbackTable.Slots);
        int[] empty = { 2, 3, 7, 8, 15 };
        for (int i = 0; i < CallbackTable.Slots; i++) table[i] = empty.Contains(i) ? 0 : (nint)(Anchor - 0x20_0000 + i * 0x140);
        for (int i = at + CallbackTable.Slots; i < words.Length; i++) words[i] = (nint)(0x5555_0000_8000 + i);
        spoil?.Invoke(words);
        return words;
    }

    public static TheoryData<string, int, Action<nint[]>?, int> Cases => new()
    {
        { "the table after the context", 96, null, 96 },
        { "the table at the record's start", 0, null, 0 },
        { "the table ending at the scan's end", CallbackTable.ScanWords - CallbackTable.Slots, null, CallbackTable.ScanWords - CallbackTable.Slots },
        { "a callback outside the library", 96, w => w[96 + CallbackTable.MouseButtonSlot] = (nint)(Anchor + Reach + 8), -1 },
        { "an empty slot filled", 96, w => w[96 + 3] = (nint)(Anchor + 0x100), -1 },
        { "an installed slot empty", 96, w => w[96 + CallbackTable.KeySlot] = 0, -1 },
        { "one function in two slots", 96, w => w[96 + 10] = w[96 + 9], -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_table_is_found_only_where_raylibs_callbacks_fill_it_exactly(string what, int at, Action<nint[]>? spoil, int found)
    {
        var words = Record(at, spoil);
        Assert.True(CallbackTable.Find(words, (nint)Anchor, Reach) == found, what);
    }

    [Fact]
    public void A_record_too_short_for_a_table_finds_none() =>
        Assert.Equal(-1, CallbackTable.Find(Record(0).AsSpan(0, CallbackTable.Slots - 1), (nint)Anchor, Reach));
}
