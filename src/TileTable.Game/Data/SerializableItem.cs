namespace Data;

/// <summary>One catalogue entry as stored in "itemdata.json".</summary>
public class SerializableItem
{
    public string itemCostType;
    public string itemType;
    public string topText;
    public float cost;
    public int index;
}
