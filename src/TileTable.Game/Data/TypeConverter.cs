namespace Data;

/// <summary>Converts between <see cref="ItemType"/> and the type names used as keys in the data files.</summary>
public static class TypeConverter
{
    public static readonly IReadOnlyDictionary<ItemType, string> typeToName = new Dictionary<ItemType, string>
    {
        [ItemType.avatar] = "avatar",
        [ItemType.background] = "background",
        [ItemType.board] = "board",
        [ItemType.charm] = "charm",
        [ItemType.frame] = "frame",
        [ItemType.tile] = "tile",
    };

    public static readonly IReadOnlyDictionary<string, ItemType> nameToType = new Dictionary<string, ItemType>
    {
        ["avatar"] = ItemType.avatar,
        ["background"] = ItemType.background,
        ["board"] = ItemType.board,
        ["charm"] = ItemType.charm,
        ["frame"] = ItemType.frame,
        ["tile"] = ItemType.tile,
    };

    /// <summary>The type name of a kind; a value outside the six kinds throws <see cref="KeyNotFoundException"/>.</summary>
    public static string GetTypeName(ItemType itemType) =>
        typeToName.TryGetValue(itemType, out var name) ? name
            : throw new KeyNotFoundException($"Unknown item type value {(int)itemType}");

    /// <summary>The kind of a type name (exact, case-sensitive); any other name throws <see cref="KeyNotFoundException"/>.</summary>
    public static ItemType GetItemType(string typeName) =>
        typeName != null && nameToType.TryGetValue(typeName, out var type) ? type
            : throw new KeyNotFoundException($"Unknown item type name '{typeName}'");
}
