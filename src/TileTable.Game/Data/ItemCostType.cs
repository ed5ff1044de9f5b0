namespace Data;

/// <summary>How an item is priced; every catalogue item is sold for coins.</summary>
public enum ItemCostType
{
    coin = 0,
}
