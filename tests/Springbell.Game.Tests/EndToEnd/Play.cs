namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// A playthrough's view of the bag while it drives a session: items that other rooms supply are put into the
/// bag the way those rooms would leave it, and every get and use checks the bag, the selection and the
/// saved keys.
/// </summary>
public sealed class Play
{
    public readonly PlaySession s;
    public readonly int[] bag = new int[5];

    public Play(PlaySession s) => this.s = s;

    /// <summary>An item brought from another room: into the first free slot, as the bag would take it.</summary>
    public void Bring(int item)
    {
        int slot = Array.IndexOf(bag, 0);
        bag[slot] = item;
        s.SetPref("Item" + (slot + 1), item);
        s.SetPref("ItemCount", bag.Count(i => i != 0));
    }

    /// <summary>Items used up in other rooms leave their slots.</summary>
    public void Spend(params int[] items)
    {
        foreach (var item in items) bag[Array.IndexOf(bag, item)] = 0;
        for (int slot = 1; slot <= 5; slot++) s.SetPref("Item" + slot, bag[slot - 1]);
        s.SetPref("ItemCount", bag.Count(i => i != 0));
    }

    /// <summary>Selects the item in its slot (the bag is redrawn from the store by the tap).</summary>
    public void Select(int item)
    {
        s.Tap("ItemButton_" + (Array.IndexOf(bag, item) + 1));
        s.ExpectBag(bag, selected: item);
    }

    /// <summary>With <paramref name="item"/> selected, taps the node that takes it.</summary>
    public void Use(int item, string node, params string[] flags)
    {
        Select(item);
        Assert.Equal(node.Split('/')[^1], s.Tap(node));
        bag[Array.IndexOf(bag, item)] = 0;
        s.ExpectBag(bag, popup: false);
        Flags(flags);
    }

    /// <summary>Taps a sparkle or an object, expects its item in the first free slot and its popup.</summary>
    public void Get(string node, int item, string name, params string[] flags)
    {
        s.Tap(node);
        bag[Array.IndexOf(bag, 0)] = item;
        s.ExpectBag(bag, popup: true);
        Flags(flags);
        s.CloseGetItem(name);
    }

    public void Flags(params string[] keys)
    {
        foreach (var key in keys) Assert.True(s.PrefInt(key) == 1, key + " should be saved as 1");
    }

    public void NotSet(params string[] keys)
    {
        foreach (var key in keys) Assert.Equal(0, s.PrefInt(key));
    }

    public int Room => s.State().Room;

    public void Close(string detail)
    {
        Assert.Equal("ButtonBatsu", s.Tap(detail + "/ButtonBatsu"));
        Assert.False(s.State().IsDetail);
    }

    public int[] Saved(string prefix, int n) => Enumerable.Range(1, n).Select(i => s.PrefInt(prefix + i)).ToArray();
}
