using TileTable.Platform;

namespace Data;

// Item catalogue lookups and the owner's ownership and choices. Every operation has a form taking the kind
// and one taking its type name; an unknown kind fails with KeyNotFoundException.
public static partial class GameData
{
    /// <summary>The first catalogue entry of that type name and index, as a new <see cref="Item"/>; null (logged) when there is none.</summary>
    public static Item? GetItemData(string itemType, int index)
    {
        foreach (var entry in Catalogue.Items)
        {
            if (entry != null && string.Equals(entry.itemType, itemType, StringComparison.Ordinal) && entry.index == index)
                return new Item(entry);
        }
        Log.LogWarning($"The item catalogue holds no {itemType} with index {index}.");
        return null;
    }

    public static Item? GetItemData(ItemType itemType, int index) => GetItemData(TypeConverter.GetTypeName(itemType), index);

    /// <summary>How many items of that type the catalogue holds.</summary>
    public static int GetItemAmounts(string itemType) => Lookup(Catalogue.ItemAmounts, itemType, "item amounts");

    public static int GetItemAmounts(ItemType itemType) => GetItemAmounts(TypeConverter.GetTypeName(itemType));

    /// <summary>The owner's owned indices of that type: the stored list itself, so an append is part of the player data.</summary>
    public static List<int> GetPlayerOwneds(string itemType)
    {
        var owned = Lookup(Player.ItemsOwned, itemType, "owned items");
        ownedListsHandedOut = true; // it may change after this without the facade seeing it
        return owned;
    }

    public static List<int> GetPlayerOwneds(ItemType itemType) => GetPlayerOwneds(TypeConverter.GetTypeName(itemType));

    /// <summary>Adds an index to the owned list of that type unless it is already there.</summary>
    public static void AddPlayersOwneds(string itemType, int ownedItem)
    {
        var owned = Lookup(Player.ItemsOwned, itemType, "owned items");
        if (owned.Contains(ownedItem)) return;
        owned.Add(ownedItem);
        PlayerChanged();
    }

    public static void AddPlayersOwneds(ItemType itemType, int ownedItem) => AddPlayersOwneds(TypeConverter.GetTypeName(itemType), ownedItem);

    /// <summary>The index in use for that type.</summary>
    public static int GetPlayerChosenItem(string item) => Lookup(Player.ItemChosen, item, "chosen items");

    public static int GetPlayerChosenItem(ItemType item) => GetPlayerChosenItem(TypeConverter.GetTypeName(item));

    /// <summary>Sets the index in use for that type; ownership is the caller's business.</summary>
    public static void SetPlayerChosenItem(string item, int chosenItem)
    {
        var chosen = Player.ItemChosen;
        // An unknown name would otherwise become a new entry in the owner's file.
        if (item == null || !chosen.ContainsKey(item))
            throw new KeyNotFoundException($"The chosen items have no type '{item}'.");
        chosen[item] = chosenItem;
        PlayerChanged();
    }

    public static void SetPlayerChosenItem(ItemType item, int chosenItem) => SetPlayerChosenItem(TypeConverter.GetTypeName(item), chosenItem);

    static TValue Lookup<TValue>(Dictionary<string, TValue> table, string key, string what) =>
        key != null && table.TryGetValue(key, out var value) ? value
            : throw new KeyNotFoundException($"The {what} have no type '{key}'.");
}
