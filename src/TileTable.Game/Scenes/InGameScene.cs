using System.Numerics;
using Ingame;
using TileTable.Platform;

namespace Scenes;

/// <summary>Builds the table scene "InGame": camera, background, the "MainObjects" of the table (rack board
/// with its two slot rows, stack, indicator, discard piles, finishing area, highlights, seats), the table's
/// interface and the result screens, and the "GameManager" with the round controller.</summary>
public static partial class InGameScene
{
    public const string Name = "InGame";

    // Table geometry in scene units (camera 19.2 × 10.8 centred on 0, 0).
    public static readonly Vector3 BoardCentre = new(0f, -4.0f, 0f);
    public static readonly Vector2 BoardSize = new(13.6f, 2.6f);
    public const float RowOffset = 0.65f;
    public const float SlotSpacing = 1.0f;
    public static readonly Vector3 StackPoint = new(-0.9f, 1.3f, 0f);
    public static readonly Vector3 IndicatorPoint = new(0.9f, 1.3f, 0f);
    public static readonly Vector3 EndAreaPoint = new(0f, -0.25f, 0f);
    public static readonly Vector3[] SeatPoints = { new(0f, -4.0f, 0f), new(8.3f, 1.1f, 0f), new(0f, 3.9f, 0f), new(-8.3f, 1.1f, 0f) };
    /// <summary>Seat i discards onto pile i, between it and the next seat.</summary>
    public static readonly Vector3[] PilePoints = { new(6.0f, -0.3f, 0f), new(6.0f, 3.0f, 0f), new(-6.0f, 3.0f, 0f), new(-6.0f, -0.3f, 0f) };

    public static void Register()
    {
        if (!Resources.HasTemplate(TileTemplate.Path)) TileTemplate.Register();
        SceneManager.RegisterInSteps(Name, _ => BuildInSteps());
    }

    /// <summary>The table's build, a part a step: a window builds it over a few frames behind the loading screen
    /// (the whole build took 25–43 ms in one frame).</summary>
    static IEnumerable<object?> BuildInSteps()
    {
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Palette.Felt;

        var gmObject = new GameObject("GameManager");
        var gm = gmObject.AddComponent<IngameManager>();
        var pot = gmObject.AddComponent<PotHandler>();
        var hi = gmObject.AddComponent<IngameHumanInterractions>();
        gm.potHandler = pot;
        gm.humanInterractions = hi;
        hi.gameManager = gm;

        var background = new GameObject("Background");
        gm.gameBackgroundImage = Sprite(background, "Background", 0, new Vector2(19.2f, 10.8f));

        BuildTable(gm);
        yield return null;
        TableHud.Build(gm, pot, hi);
        yield return null;
        TableResults.Build(gm, hi);
        yield return null;
        BuildFeedback(gm, hi);
        yield return null;

        // Every text named "Something_key" is filled in the chosen language.
        var texts = new GameObject("InGameLocalizationHandler").AddComponent<TileTable.Game.SceneLocalizationHandler>();
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToList())
            if (root != texts.GameObject) texts.AddAllUnder(root);
    }

    /// <summary>
    /// Adds a renderer to an existing object rather than creating one. Without a path the picture
    /// stays unset: rings and badge plates get theirs right after the call, while the avatars,
    /// frames, charms, board and background are left without one here.
    /// </summary>
    static SpriteRenderer Sprite(GameObject g, string layer, int order, Vector2? size = null, string? path = null)
    {
        var sr = g.AddComponent<SpriteRenderer>();
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        sr.Size = size;
        if (path != null) sr.Sprite = Resources.Load<Sprite>(path);
        return sr;
    }

    /// <summary>
    /// The position is in the scene, not relative to the parent, so callers add the parent's point
    /// themselves. Passing a bare offset would put the object near the middle of the table.
    /// </summary>
    static GameObject Point(string name, GameObject parent, Vector3 at)
    {
        var g = new GameObject(name, parent);
        g.Transform.Position = at;
        return g;
    }

    /// <summary>
    /// A name of the form "Label_key" lets the localization handler replace the text; names without
    /// a key, such as "Count" or "Level", are for texts set by code.
    /// </summary>
    static TextLabel Label(GameObject parent, string name, Vector3 at, string text, float size, Color color, string layer = "Foreground", int order = 0, bool bold = true)
    {
        var g = Point(name, parent, at);
        var t = g.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.SortingLayerName = layer;
        t.SortingOrder = order;
        t.OutlineColor = new Color(0, 0, 0, 0.55f);
        return t;
    }

    static void BuildTable(IngameManager gm)
    {
        var main = new GameObject("MainObjects");
        gm.mainObjects = main;

        // The owner's rack: two rows of 11 slots sitting on the board's shelves.
        var board = Point("Board", main, BoardCentre);
        gm.boardSpriteRenderer = Sprite(board, "Board", 0, BoardSize);
        foreach (var (rowName, dy) in new[] { ("Empty_Slots_Top", RowOffset), ("Empty_Slots_Bottom", -RowOffset) })
        {
            var row = Point(rowName, board, BoardCentre + new Vector3(0, dy, 0));
            for (var i = 0; i < Player.RowSlots; i++)
                Point("Slot" + i, row, BoardCentre + new Vector3((i - 5) * SlotSpacing, dy, 0));
        }

        // Discard piles with their outlines; the owner's pile is the drop area for discards.
        for (var i = 0; i < IngameManager.Seats; i++)
        {
            var pile = Point("DiscardPile" + i, main, PilePoints[i]);
            Sprite(pile, "Default", 0, new Vector2(0.95f, 1.27f), "Table/DiscardSlot");
            gm.discardPiles.Add(pile);
        }
        var discardArea = Point("DiscardArea", main, PilePoints[0]);
        discardArea.Tag = "Discard";
        discardArea.Layer = Layers.NameToLayer("DiscardOrEnd");
        discardArea.AddComponent<PickArea>().Size = new Vector2(1.8f, 2.1f);
        Label(discardArea, "Label_discardhere", PilePoints[0] + new Vector3(0, -0.85f, 0), "Discard here", 0.24f, Palette.Cream, "Default", 1, bold: false);

        var end = Point("EndArea", main, EndAreaPoint);
        end.Tag = "EndArea";
        end.Layer = Layers.NameToLayer("DiscardOrEnd");
        Sprite(end, "Default", 1, new Vector2(1.15f, 1.5f), "Table/FinishArea");
        end.AddComponent<PickArea>().Size = new Vector2(1.4f, 1.6f);
        Label(end, "Label_finishhere", EndAreaPoint + new Vector3(0, -0.95f, 0), "Place here to finish", 0.22f, Palette.Cream, "Default", 2, bold: false);
        end.SetActive(false);
        gm.endArea = end;

        gm.discard0Glow = Glow(main, "Discard0Glow", PilePoints[0]);
        gm.discard3Glow = Glow(main, "Discard3Glow", PilePoints[3]);
        gm.stackGlow = Glow(main, "StackGlow", StackPoint);

        // The stack: the tiles lie face down on the stack point; the picture under them takes the presses.
        var stackArea = Point("Stack", main, StackPoint);
        stackArea.Tag = "Stack";
        gm.tilesLeftSprite = Sprite(stackArea, "Middle", 0, new Vector2(1.0f, 1.25f), "Table/Stack");
        stackArea.AddComponent<PickArea>().Size = new Vector2(1.0f, 1.25f);
        gm.tileParent = Point("Tiles", main, StackPoint);
        // The stack counter: the same tile badge as the opponents' counts; it hides with the count.
        var counterAt = StackPoint + new Vector3(0, 0.9f, 0);
        var counterBadge = Point("TilesLeft", main, counterAt);
        gm.remainingTilesMesh = Label(counterBadge, "Count", counterAt + new Vector3(0.15f, -0.01f, 0), "0", 0.28f, Palette.Cream, "Middle", 2);
        Badge(gm.remainingTilesMesh.GameObject, counterAt, new Vector2(0.95f, 0.46f), "Middle", -3);
        Sprite(Point("Tiles", gm.remainingTilesMesh.GameObject, counterAt + new Vector3(-0.22f, 0, 0)), "Middle", -1, new Vector2(0.26f, 0.33f), "Table/Stack");
        gm.remainingTilesMeshRenderer = gm.remainingTilesMesh;

        gm.indicatorPosition = Point("Indicator", main, IndicatorPoint);
        Label(main, "Label_indicator", IndicatorPoint + new Vector3(0, 0.9f, 0), "Indicator", 0.24f, Palette.Cream, "Default", 1, bold: false);

        // Seats: the computers' tiles lie under their portraits.
        for (var i = 0; i < IngameManager.Seats; i++)
        {
            var at = PortraitPoint(i);
            var seat = Point("Player" + i, main, SeatPoints[i]);
            gm.playerPositions.Add(seat);
            var portrait = Point("Portrait" + i, main, at);
            var avatar = Point("Avatar", portrait, at);
            gm.playerAvatars.Add(Sprite(avatar, "Foreground", 10, new Vector2(1.25f, 1.25f)));
            var frame = Point("Frame", portrait, at);
            gm.playerFrames.Add(Sprite(frame, "Foreground", 11, new Vector2(1.55f, 1.55f)));
            var charm = Point("Charm", portrait, at + new Vector3(0.55f, -0.55f, 0));
            gm.playerCharms.Add(Sprite(charm, "Foreground", 12, new Vector2(0.55f, 0.55f)));
            var star = Point("LevelStar", portrait, at + new Vector3(-0.6f, 0.6f, 0));
            Sprite(star, "Foreground", 3, new Vector2(0.6f, 0.6f), "UI/Icons/LevelStar");
            var level = Label(star, "Level", star.Transform.Position + new Vector3(0, -0.02f, 0), "1", 0.26f, Palette.Ink, "Foreground", 4);
            level.OutlineColor = Color.Clear;
            level.SortingLayerName = "Overlay";
            gm.playersLevelTextMesh.Add(level);
            gm.playersLevelMeshRenderer.Add(level);
            var nameText = Label(portrait, "Name", at + new Vector3(0, -1.0f, 0), i == 0 ? OwnerName() : "", 0.3f, Palette.Cream, "Overlay", 5);
            // A long name fits under its portrait (the owner's seat is near the window's edge), as names do everywhere.
            (nameText.MaxWidth, nameText.MinFontSize) = (NameWidth, NameFloor);
            gm.playersNameTextMesh.Add(nameText);
        }

        BuildSeatMarkers(gm, main);
    }

    /// <summary>Where each seat's portrait sits.</summary>
    public static Vector3 PortraitPoint(int seat) => seat == 0 ? new Vector3(-8.35f, -3.75f, 0f) : SeatPoints[seat];

    /// <summary>The turn ring on every portrait, the owner's "your turn" badge, the opponents' tile counts
    /// and the names under their discard piles.</summary>
    static void BuildSeatMarkers(IngameManager gm, GameObject main)
    {
        var markers = Point("SeatMarkers", main, Vector3.Zero);
        var turn = markers.AddComponent<TableTurnIndicator>();
        turn.gameManager = gm;
        var counts = markers.AddComponent<TableSeatCounts>();
        counts.gameManager = gm;
        counts.counts.Add(null!);
        counts.pileNames.Add(null!);

        for (var i = 0; i < IngameManager.Seats; i++)
        {
            var ring = Point("TurnRing" + i, markers, PortraitPoint(i));
            var sr = Sprite(ring, "Foreground", 9, new Vector2(2.1f, 2.1f));
            sr.Sprite = TableArt.Ring;
            sr.Color = Palette.Highlight;
            sr.Enabled = false;
            turn.rings.Add(sr);
            if (i == 0) continue;

            // Beside the portrait, towards the middle of the table.
            var toMiddle = i == 2 ? new Vector3(1.5f, -0.15f, 0) : new Vector3(i == 1 ? -1.45f : 1.45f, 0, 0);
            var at = PortraitPoint(i) + toMiddle;
            var badge = Point("TileCount" + i, markers, at);
            Badge(badge, at, new Vector2(0.95f, 0.46f), "Foreground", 1);
            var icon = Point("Tiles", badge, at + new Vector3(-0.22f, 0, 0));
            Sprite(icon, "Foreground", 3, new Vector2(0.26f, 0.33f), "Table/Stack");
            counts.counts.Add(Label(badge, "Count", at + new Vector3(0.15f, -0.01f, 0), "", 0.26f, Palette.Cream, "Foreground", 4));

            var pileName = Label(markers, "PileOwner" + i, PilePoints[i] + new Vector3(0, -0.85f, 0), "", 0.24f, Palette.Cream.WithAlpha(0.85f), "Default", 1, bold: false);
            (pileName.MaxWidth, pileName.MinFontSize) = (NameWidth, 0.2f);
            counts.pileNames.Add(pileName);
        }

        var badgeAt = BoardCentre + new Vector3(0, BoardSize.Y / 2f + 0.5f, 0);
        var yourTurn = Point("YourTurn", markers, badgeAt);
        Badge(yourTurn, badgeAt, new Vector2(4.6f, 0.8f), "Middle", 3);
        Label(yourTurn, "Label_yourturn", badgeAt + new Vector3(0, 0.13f, 0), "Your turn", 0.3f, Palette.Highlight, "Middle", 6);
        turn.drawHint = Label(yourTurn, "Label_yourturndraw", badgeAt + new Vector3(0, -0.19f, 0), "Draw from the stack or take the discard", 0.19f, Palette.Cream, "Middle", 6, bold: false);
        turn.discardHint = Label(yourTurn, "Label_yourturndiscard", badgeAt + new Vector3(0, -0.19f, 0), "Discard a tile, or finish in the middle", 0.19f, Palette.Cream, "Middle", 6, bold: false);
        yourTurn.SetActive(false);
        turn.yourTurn = yourTurn;
    }

    /// <summary>A dark rounded plate with a gold rim.</summary>
    static void Badge(GameObject parent, Vector3 at, Vector2 size, string layer, int order)
    {
        // The plate takes two orders, the rim at order and the fill at order + 1, so anything
        // written on it needs at least order + 2 in the same layer.
        var rim = Point("Rim", parent, at);
        var r = Sprite(rim, layer, order, size);
        r.Sprite = TableArt.Plate(size.X, size.Y);
        r.Color = Palette.GoldDark;
        var fill = Point("Fill", parent, at);
        // Smaller by 0.06 in all, which leaves a rim 0.03 wide on each side.
        var inner = size - new Vector2(0.06f, 0.06f);
        var f = Sprite(fill, layer, order + 1, inner);
        f.Sprite = TableArt.Plate(inner.X, inner.Y);
        f.Color = new Color(0.16f, 0.09f, 0.04f, 0.9f);
    }

    /// <summary>The widest a seat's name is drawn, and the smallest size it shrinks to before it is cut (scene units).</summary>
    public const float NameWidth = 2.3f, NameFloor = 0.24f;

    static string OwnerName() => TableLinks.Human?.playerName is { Length: > 0 } n ? n : MainMenu.PlayerName.DefaultName;

    /// <summary>
    /// Slightly larger than a pile's outline (1.05 by 1.37 against 0.95 by 1.27), so it shows
    /// around the edge. The object is returned switched off, and activating it makes the glow
    /// appear.
    /// </summary>
    static GameObject Glow(GameObject parent, string name, Vector3 at)
    {
        var g = Point(name, parent, at);
        var sr = Sprite(g, "Middle", 1, new Vector2(1.05f, 1.37f), "Table/Highlight");
        g.AddComponent<TableGlow>().glow = sr;
        g.SetActive(false);
        return g;
    }
}
