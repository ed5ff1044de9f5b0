using System.Text.Json.Serialization;

namespace Data;

/// <summary>The item catalogue ("itemdata.json"): the number of items per type name and every entry.</summary>
public class ItemData
{
    [JsonInclude] internal Dictionary<string, int>? itemAmounts;
    [JsonInclude] internal List<SerializableItem>? items;

    [JsonConstructor]
    public ItemData(Dictionary<string, int>? itemAmounts, List<SerializableItem>? items)
    {
        this.itemAmounts = itemAmounts == null ? null : new Dictionary<string, int>(itemAmounts);
        this.items = items;
    }

    internal Dictionary<string, int> ItemAmounts => itemAmounts!;
    internal List<SerializableItem> Items => items!;

    internal bool IsComplete => itemAmounts != null && items != null;
}
