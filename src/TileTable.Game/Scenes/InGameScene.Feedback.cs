using System.Numerics;
using Ingame;
using TileTable.Platform;

namespace Scenes;

/// <summary>The table's words to the player: the seats' notes, the joker's face beside the indicator, the
/// discard piles' pick areas and the panel that shows a pile.</summary>
public static partial class InGameScene
{
    /// <summary>Where the joker's face lies: right of the indicator, a little smaller.</summary>
    public static readonly Vector3 JokerFacePoint = IndicatorPoint + new Vector3(1.25f, 0f, 0f);
    const float JokerFaceScale = 0.78f;

    static void BuildFeedback(IngameManager gm, IngameHumanInterractions hi)
    {
        var main = gm.mainObjects;
        var feedback = Point("TableFeedback", main, Vector3.Zero).AddComponent<TableFeedback>();
        feedback.gameManager = gm;
        gm.feedback = feedback;

        // Notes by the computers' seats: under the side portraits, beside the top one.
        feedback.noteRoots.Add(null);
        feedback.noteTexts.Add(null);
        for (var i = 1; i < IngameManager.Seats; i++)
        {
            var at = i == 2 ? PortraitPoint(2) + new Vector3(3.3f, 0.05f, 0) : PortraitPoint(i) + new Vector3(i == 1 ? -0.35f : 0.35f, -1.45f, 0);
            var note = Point("SeatNote" + i, main, at);
            Badge(note, at, new Vector2(2.6f, 0.5f), "Overlay", 6);
            feedback.noteTexts.Add(Label(note, "Text", at + new Vector3(0, -0.01f, 0), "", 0.22f, Palette.Highlight, "Overlay", 8));
            feedback.noteRoots.Add(note);
            note.SetActive(false);
        }

        // The joker's face, with its caption over it like the indicator's.
        var joker = Point("JokerFace", main, JokerFacePoint);
        var size = TileTemplate.Size * JokerFaceScale;
        feedback.jokerBody = Sprite(Point("Body", joker, JokerFacePoint), "Tile", 0, size);
        feedback.jokerPlate = Sprite(Point("Plate", joker, JokerFacePoint), "Tile", 1, size);
        feedback.jokerGlyph = Sprite(Point("Glyph", joker, JokerFacePoint), "Tile", 2, size);
        Sprite(Point("Star", joker, JokerFacePoint + new Vector3(0.26f, 0.36f, 0)), "Tile", 3, new Vector2(0.28f, 0.28f), Tile.JokerMarkSprite);
        Label(joker, "Label_jokerface", JokerFacePoint + new Vector3(0, 0.9f, 0), "Joker", 0.24f, Palette.Cream, "Default", 1, bold: false);
        joker.SetActive(false);
        feedback.jokerRoot = joker;

        // The piles other than the owner's (whose place is the discard area) take a click for a look.
        for (var i = 1; i < IngameManager.Seats; i++)
        {
            var pile = gm.discardPiles[i];
            pile.Tag = IngameManager.PileTag;
            pile.AddComponent<PickArea>().Size = new Vector2(0.95f, 1.27f);
        }

        hi.pileViewer = BuildPileViewer(gm);
    }

    static PileViewer BuildPileViewer(IngameManager gm)
    {
        var canvas = UiKit.Canvas("PileViewerCanvas", 15);
        var root = UiKit.Fill(canvas, "PileViewer");
        var viewer = canvas.AddComponent<PileViewer>();
        viewer.gameManager = gm;
        viewer.panelRoot = root;
        var dim = UiKit.Dim(root, alpha: 0.55f);
        var closeOnDim = dim.GameObject.AddComponent<Button>();
        closeOnDim.OnClick.AddListener(viewer.Close);

        var panel = UiKit.Panel(root, "Panel", 0, 0, PileViewer.PanelWidth, 400).GameObject;
        viewer.panel = panel.GetComponent<RectTransform>()!;
        viewer.title = UiKit.Header(panel, "Header", "", 0, 0, 900);
        viewer.header = viewer.title.GameObject.Parent!.GetComponent<RectTransform>()!;
        viewer.closeButton = UiKit.IconButton(panel, "Close", "UI/Icons/Close", 0, 0, 84, viewer.Close).GameObject.GetComponent<RectTransform>()!;
        for (var i = 0; i < PileViewer.MaxTiles; i++)
            viewer.slots.Add(TableResults.TileDisplay(panel, "Tile" + i, 0, 0, PileViewer.TileW, PileViewer.TileH));
        viewer.Layout(1);
        root.SetActive(false);
        return viewer;
    }
}
