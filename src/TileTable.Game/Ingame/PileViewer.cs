using Scenes;
using TileTable.Platform;

namespace Ingame;

/// <summary>
/// A seat's discard pile opened for a look: its tiles newest first, as they lie face up on the table. A click
/// on the pile opens it; Escape, the close button or a click beside the panel closes it.
/// </summary>
public class PileViewer : Component
{
    public const int Columns = 12, MaxTiles = 36;

    public IngameManager gameManager = null!;
    public GameObject panelRoot = null!;
    public Text title = null!;
    /// <summary>Tile displays in reading order, each with body, plate and glyph pictures.</summary>
    public List<GameObject> slots = new();

    public bool IsOpen => panelRoot.ActiveSelf;
    public int ShownSeat { get; private set; } = -1;
    /// <summary>The tiles shown, newest first.</summary>
    public List<Tile> Shown { get; } = new();

    /// <summary>The tiles lying on <paramref name="seat"/>'s pile, newest (drawn highest) first.</summary>
    public List<Tile> PileOf(int seat)
    {
        var list = new List<Tile>();
        foreach (var g in gameManager.pileTiles)
        {
            if (g.IsDestroyed || g == gameManager.clicked) continue;
            // A tile belongs to the pile it lies nearest to.
            var nearest = 0;
            var best = float.MaxValue;
            for (var i = 0; i < gameManager.discardPiles.Count; i++)
            {
                var d = System.Numerics.Vector3.DistanceSquared(g.Transform.Position, gameManager.discardPiles[i].Transform.Position);
                if (d < best) { best = d; nearest = i; }
            }
            if (nearest == seat) list.Add(g.GetComponent<Tile>()!);
        }
        return list.OrderByDescending(t => t.background.SortingOrder).ToList();
    }

    public void Open(int seat)
    {
        if (seat < 0 || seat >= gameManager.discardPiles.Count) return;
        ShownSeat = seat;
        Shown.Clear();
        Shown.AddRange(PileOf(seat).Take(MaxTiles));
        var name = seat < gameManager.playersNameTextMesh.Count ? gameManager.playersNameTextMesh[seat].Text : "";
        title.Value = Shown.Count == 0
            ? string.Format(TableLinks.Text("pileEmpty"), name)
            : string.Format(TableLinks.Text("pileTitle"), name, Shown.Count);
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (i >= Shown.Count) { slot.SetActive(false); continue; }
            slot.SetActive(true);
            var t = Shown[i];
            Picture(slot, 0).Sprite = t.background.Sprite;
            var plate = Picture(slot, 1);
            var glyph = Picture(slot, 2);
            plate.Sprite = t.middleground.Sprite;
            glyph.Sprite = t.foreground.Sprite;
            glyph.Color = t.foreground.Color;
            // A joker lies as a bare tile on the pile too.
            plate.Color = t.isJoker ? Color.Clear : Color.White;
            if (t.isJoker) glyph.Color = Color.Clear;
        }
        panelRoot.SetActive(true);
        TableLinks.PlayButtonClick();
    }

    public void Close()
    {
        if (!IsOpen) return;
        panelRoot.SetActive(false);
        ShownSeat = -1;
        Shown.Clear();
    }

    static Image Picture(GameObject slot, int i) => slot.GetChild(i).GetComponent<Image>()!;
}
