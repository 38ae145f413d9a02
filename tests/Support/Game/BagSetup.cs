namespace Springbell.Tests.Support;

/// <summary>The saved keys of a bag as the game itself leaves them: "Item" + slot for each item (slot 1 first, 0 an
/// empty slot), "ItemCount" the items held, and "ItemMax" set when all five slots are full.</summary>
public static class BagSetup
{
    public const int Slots = 5;

    public static (string key, int value)[] Saved(IReadOnlyList<int> bag)
    {
        if (bag.Count > Slots) throw new ArgumentException($"The bag has {Slots} slots, not {bag.Count}.", nameof(bag));
        var keys = new List<(string, int)>();
        for (int s = 1; s <= bag.Count; s++)
            if (bag[s - 1] != 0) keys.Add(("Item" + s, bag[s - 1]));
        int count = bag.Count(i => i != 0);
        keys.Add(("ItemCount", count));
        if (count == Slots) keys.Add(("ItemMax", 1));
        return keys.ToArray();
    }

    /// <summary>Writes the bag's keys into the running world's store.</summary>
    public static void Save(IReadOnlyList<int> bag)
    {
        foreach (var (key, value) in Saved(bag)) Springbell.Game.UserData.SetInt(key, value);
    }
}
