using System.Numerics;
using TileTable.Platform;

namespace Ingame;

/// <summary>
/// What the table tells a player beside the play itself: a short note by a computer's seat when it takes the
/// discard or finishes, and, beside the indicator, the face the jokers stand for this round (the jokers
/// themselves are bare tiles).
/// </summary>
public class TableFeedback : Component
{
    public const float NoteSeconds = 2.5f;

    public IngameManager gameManager = null!;
    /// <summary>Per seat (0 unused): the note's root and its text.</summary>
    public List<GameObject?> noteRoots = new();
    public List<TextLabel?> noteTexts = new();
    /// <summary>The joker's face: body, plate and glyph, and its caption.</summary>
    public SpriteRenderer jokerBody = null!, jokerPlate = null!, jokerGlyph = null!;
    public GameObject jokerRoot = null!;

    readonly double[] noteUntil = new double[IngameManager.Seats];
    GameObject? shownFor;

    /// <summary>Shows the text of <paramref name="key"/> by <paramref name="seat"/> for a few seconds.</summary>
    public void SeatNote(int seat, string key)
    {
        if (seat <= 0 || seat >= noteRoots.Count || noteRoots[seat] == null) return;
        noteTexts[seat]!.Text = TableLinks.Text(key);
        noteRoots[seat]!.SetActive(true);
        noteUntil[seat] = Time.Elapsed + NoteSeconds;
    }

    protected override void Update()
    {
        for (var i = 1; i < noteRoots.Count; i++)
            if (noteRoots[i] is { } r && r.ActiveSelf && Time.Elapsed >= noteUntil[i]) r.SetActive(false);
        if (gameManager.indicator != shownFor) ShowJoker();
    }

    /// <summary>The joker's face for this round: the indicator's colour, the next number (13 wraps to 1).</summary>
    void ShowJoker()
    {
        shownFor = gameManager.indicator;
        if (shownFor == null) { jokerRoot.SetActive(false); return; }
        var indicator = shownFor.GetComponent<Tile>()!;
        var face = Tile.NameOf(gameManager.indicatorColor, gameManager.jokerNumber);
        var sample = gameManager.allTiles.Select(t => t.GetComponent<Tile>()!).FirstOrDefault(t => t.Name == face && !t.isJoker)
            ?? gameManager.allTiles.Select(t => t.GetComponent<Tile>()!).FirstOrDefault(t => t.number == gameManager.jokerNumber && !t.isFalseJoker);
        jokerBody.Sprite = indicator.background.Sprite;
        jokerPlate.Sprite = indicator.middleground.Sprite;
        jokerGlyph.Sprite = sample?.foreground.Sprite;
        jokerGlyph.Color = Tile.Tints[gameManager.indicatorColor];
        jokerRoot.SetActive(true);
    }
}
