/*
 * Checks the UserData accessors against the raw preference store, so that key names and stored
 * values stay compatible with existing saves. CoreHarness supplies a fresh store, the accessors
 * write to it, and Store returns its contents without going through UserData. selectedItem is the
 * exception: it is a static value outside the store.
 */
using Springbell.Engine;
using Springbell.Game.Tests.Frame;

namespace Springbell.Game.Tests.State;

public class UserDataTests
{
    /// <summary>
    /// Call this again after a write, as the tests do, rather than keeping an earlier result.
    /// </summary>
    static IReadOnlyDictionary<string, object> Store(CoreHarness h) => h.World.prefs!.Snapshot();

    [Fact]
    public void Numbered_keys_are_the_prefix_and_the_plain_number()
    {
        using var h = CoreHarness.With(_ => { });
        // Each row pairs one write with the key and number it must leave behind; flags are stored
        // as 1 or 0. The keys are matched exactly, odd spellings included.
        var writes = new (Action write, string key, int value)[]
        {
            (() => UserData.SetItemNumber(3, 12), "Item3", 12),
            (() => UserData.SetSynthesisFlag(12, true), "SynthesisFlag12", 1),
            (() => UserData.SetR1BoxQuestAnswer(2, 5), "R1BoxQuestNumber2", 5),
            (() => UserData.SetBirdHouseQuestAnswer(1, 3), "BirdHouseQuestNumber1", 3),
            (() => UserData.SetR4BoxQuestAnswer(4, 2), "R4BoxQuestNumber4", 2),
            (() => UserData.SetR4BoxQuestButton(8, true), "R4BoxQuestButton8", 1),
            (() => UserData.SetStatueMonkeyQuestAnswer(3, 4), "StatueMonkeyQuestNumber3", 4),
            (() => UserData.SetStatuePenguinsQuestAnswer(2, 2), "StatuePenguinsQuestNumber2", 2),
            (() => UserData.SetDoorQuestAnswer(4, 1), "DoorQuestNumber4", 1),
            (() => UserData.SetPictureQuestAnswer(1, 6), "PictureQuestNumber1", 6),
            (() => UserData.SetStoveBoxQuestAnswer(3, 7), "StoveBoxQuestNumber3", 7),
            (() => UserData.SetLampQuestAnswer(5, 2), "LampQuestNumber5", 2),
            (() => UserData.SetFlowerQuestAnswer(6, 3), "FlowerQuestNumber6", 3),
            (() => UserData.SetGetNoReviewPopup(true), "GetNoReviewPopup", 1),
            (() => UserData.SetBool("Twetter", false), "Twetter", 0),
        };
        foreach (var (write, key, value) in writes)
        {
            write();
            Assert.True(Store(h).TryGetValue(key, out var stored), key);
            Assert.Equal(value, Convert.ToInt32(stored));
        }
        // Equal counts prove that no accessor wrote an extra key and that no two rows share one.
        Assert.Equal(writes.Length, Store(h).Count);

        Assert.Equal(12, UserData.GetItemNumber(3));
        Assert.True(UserData.GetSynthesisFlag(12));
        Assert.Equal(5, UserData.GetR1BoxQuestAnswer(2));
        Assert.True(UserData.GetR4BoxQuestButton(8));
        Assert.Equal(3, UserData.GetFlowerQuestAnswer(6));
    }

    [Fact]
    public void Flags_count_only_when_exactly_1_and_missing_keys_read_their_defaults()
    {
        using var h = CoreHarness.With(_ => { });
        Assert.False(UserData.GetFlag("GetItemRing"));
        Assert.Equal(0, UserData.GetInt("showHintCount"));
        Assert.Equal(0, UserData.GetItemNumber(1));
        // The second argument is the value for a missing key, so 1 reads as true here.
        Assert.True(UserData.GetBool("Sound_enable", 1));
        // 2 is neither 0 nor 1, and must read as false: a flag is not simply any nonzero number.
        UserData.SetInt("GetItemRing", 2);
        Assert.False(UserData.GetFlag("GetItemRing"));
        UserData.SetInt("R4BoxQuestButton1", 2);
        Assert.False(UserData.GetR4BoxQuestButton(1));
        UserData.SetFlag("GetItemRing", true);
        Assert.True(UserData.GetFlag("GetItemRing"));
    }

    [Fact]
    public void The_play_count_counts_up_from_a_fresh_store_and_a_new_game_wipes_everything()
    {
        using var h = CoreHarness.With(_ => { });
        // The missing count reads as 0, so the first call stores 1 and the second 2.
        UserData.SetPlayCount();
        Assert.Equal(1, UserData.GetPlayCount());
        UserData.SetPlayCount();
        Assert.Equal(2, UserData.GetPlayCount());

        UserData.SetItemNumber(1, 4);
        UserData.SetFlag("ItemMax", true);
        UserData.SetInt("Sound_enable", 0);
        UserData.selectedItem = 4;
        // Settings go as well as progress: Sound_enable was stored as 0 and reads its default of
        // true again.
        PlayerPrefs.DeleteAll();
        Assert.Empty(Store(h));
        Assert.All(Enumerable.Range(1, 5), s => Assert.Equal(0, UserData.GetItemNumber(s)));
        Assert.False(UserData.GetFlag("ItemMax"));
        Assert.True(UserData.GetBool("Sound_enable", 1));
        // The selection lives in memory, so clearing the store leaves it at 4.
        Assert.Equal(4, UserData.selectedItem);
    }
}
