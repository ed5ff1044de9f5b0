using TileTable.Platform;

namespace Ingame;

/// <summary>What must hold at the table on every frame: each of the 106 tiles in exactly one place (stack,
/// a seat's hand, a discard pile, the indicator, or put down as the finishing tile) and no negative coins.</summary>
public static class TableInvariants
{
    public const int TileCount = 106;

    /// <summary>A description of the first broken rule, or null when all hold.</summary>
    public static string? Check(IngameManager gm)
    {
        if (gm.allTiles.Count != TileCount) return $"{gm.allTiles.Count} tiles exist";
        if (gm.players.Count == 0 || gm.indicator == null) return null; // before the first deal
        var places = new Dictionary<GameObject, int>(TileCount);
        string? twice = null;
        void Count(GameObject? t, string where)
        {
            if (t == null) return;
            places.TryGetValue(t, out var n);
            places[t] = n + 1;
            if (n > 0) twice ??= $"{t.Name} is in two places (second: {where})";
        }
        foreach (var t in gm.currentTiles) Count(t, "stack");
        for (var i = 0; i < gm.players.Count; i++)
            foreach (var t in gm.players[i].hand) Count(t, "seat " + i);
        foreach (var t in gm.pileTiles) Count(t, "pile");
        Count(gm.indicator, "indicator");
        Count(gm.finishingTile, "finish");
        if (twice != null) return twice;
        if (places.Count != TileCount)
        {
            var missing = gm.allTiles.FirstOrDefault(t => !places.ContainsKey(t));
            return $"{TileCount - places.Count} tiles are nowhere (first: {missing?.Name})";
        }
        var owner = TableLinks.Human;
        if (owner != null && owner.coin < 0) return $"the owner has {owner.coin} coins";
        var rack = gm.players[0].tilesOnTop.Concat(gm.players[0].tilesOnBot).Where(t => t != null).ToList();
        if (gm.phase != phases.WAIT && rack.Count != gm.players[0].hand.Count) return $"the owner's rack shows {rack.Count} tiles of {gm.players[0].hand.Count}";
        return null;
    }
}
