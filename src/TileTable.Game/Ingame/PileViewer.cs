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
    /// <summary>The panel, its header and close button, laid out again for the number of rows shown.</summary>
    public RectTransform panel = null!, header = null!, closeButton = null!;
    public const float TileW = 96, TileH = 132, Gap = 10;
    public static float PanelWidth => Columns * (TileW + Gap) + 120;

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
            : string.Format(TableLinks.Text(Shown.Count == 1 ? "pileTitleOne" : "pileTitle"), name, Shown.Count);
        Layout(Math.Max(1, (Shown.Count + Columns - 1) / Columns));
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (i >= Shown.Count) { slot.SetActive(false); continue; }
            slot.SetActive(true);
            IngameManager.ShowTile(slot, Shown[i]);
        }
        panelRoot.SetActive(true);
        TableLinks.PlayButtonClick();
    }

    /// <summary>The panel just tall enough for <paramref name="rows"/> rows of tiles, centred on the screen.</summary>
    public void Layout(int rows)
    {
        var w = PanelWidth;
        var h = rows * (TileH + Gap) + 200;
        panel.Set(0, 0, w, h);
        header.Set(0, -h / 2 + 20, 900, 96);
        closeButton.Set(w / 2 - 30, -h / 2 + 30, 84, 84);
        var firstX = -(Columns - 1) * (TileW + Gap) / 2f;
        var firstY = -h / 2 + 130 + TileH / 2;
        for (var i = 0; i < slots.Count; i++)
            slots[i].GetComponent<RectTransform>()!.Set(firstX + i % Columns * (TileW + Gap), firstY + i / Columns * (TileH + Gap), TileW, TileH);
    }

    public void Close()
    {
        if (!IsOpen) return;
        panelRoot.SetActive(false);
        ShownSeat = -1;
        Shown.Clear();
    }
}
