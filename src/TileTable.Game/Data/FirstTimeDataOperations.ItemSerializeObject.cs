namespace Data;

public static partial class FirstTimeDataOperations
{
    /// <summary>The hand-editable shape of the built-in item list: one array per kind, index = position.</summary>
    public class ItemSerializeObject
    {
        public Dictionary<string, int> itemAmounts;
        public List<ItemType> avatars;
        public List<ItemType> frames;
        public List<ItemType> charms;
        public List<ItemType> backgrounds;
        public List<ItemType> boards;
        public List<ItemType> tiles;
    }
}
