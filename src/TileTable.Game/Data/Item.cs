namespace Data;

/// <summary>A catalogue item as handed to the screens; built anew on every lookup.</summary>
public class Item
{
    public ItemCostType itemCostType;
    public ItemType itemType;
    public string topText;
    public float cost;
    public int index;

    public Item(SerializableItem source)
    {
        // Everything in the catalogue is sold for coins.
        itemCostType = ItemCostType.coin;
        itemType = TypeConverter.GetItemType(source.itemType);
        topText = source.topText;
        cost = source.cost;
        index = source.index;
    }

    /// <summary>The localization key of this item's kind as the store names it.</summary>
    public string GetItemStoreName() => itemType switch
    {
        ItemType.avatar => "storeavatar",
        ItemType.frame => "storeframe",
        ItemType.charm => "storecharm",
        ItemType.background => "storebackground",
        ItemType.board => "storeboard",
        ItemType.tile => "storetile",
        _ => "",
    };
}
