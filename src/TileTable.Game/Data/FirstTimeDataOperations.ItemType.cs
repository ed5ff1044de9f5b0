namespace Data;

public static partial class FirstTimeDataOperations
{
    /// <summary>One entry of the built-in item list (not the kind enumeration <see cref="Data.ItemType"/>).</summary>
    public class ItemType
    {
        public string itemCostType = "";
        public int cost;
        public string topText = "";
    }
}
