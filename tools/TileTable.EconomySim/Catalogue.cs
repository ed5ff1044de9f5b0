using Data;

namespace TileTable.EconomySim;

/// <summary>The store's items as the game's catalogue lists them: kind, index and price, and which a new
/// player owns from the start.</summary>
public sealed class Catalogue
{
    public sealed record Entry(string Kind, int Index, long Cost);

    public IReadOnlyList<Entry> Items { get; }
    /// <summary>Items by price, cheapest first (catalogue order among equal prices).</summary>
    public IReadOnlyList<int> ByCost { get; }
    public bool[] OwnedAtStart { get; }

    public Catalogue(IReadOnlyList<Entry> items, Func<Entry, bool> ownedAtStart)
    {
        Items = items;
        ByCost = Enumerable.Range(0, items.Count).OrderBy(i => items[i].Cost).ThenBy(i => i).ToList();
        OwnedAtStart = items.Select(ownedAtStart).ToArray();
    }

    /// <summary>The game's built-in catalogue and starting ownership (read through the game's own loaders; an
    /// engine must be running for its resources).</summary>
    public static Catalogue FromGame()
    {
        var data = FirstTimeDataOperations.BuildBuiltInItemData() ?? throw new InvalidOperationException("the game's item catalogue could not be read");
        var entries = data.Items.Select(i => new Entry(i.itemType, i.index, (long)i.cost)).ToList();
        var text = TileTable.Platform.Resources.Load<TileTable.Platform.TextAsset>(FirstTimeDataOperations.ResourceFolder + "playerdata")?.Text;
        var player = SerializationHandler.DeserializeObject<PlayerData>(text);
        var owned = player?.IsComplete == true ? player.ItemsOwned : new Dictionary<string, List<int>>();
        return new Catalogue(entries, e => owned.TryGetValue(e.Kind, out var l) && l.Contains(e.Index));
    }

    /// <summary>The cheapest item costing at least <paramref name="cost"/>, or null.</summary>
    public Entry? CheapestFrom(long cost)
    {
        foreach (var i in ByCost) if (Items[i].Cost >= cost) return Items[i];
        return null;
    }
}
