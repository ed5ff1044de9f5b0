/*
 * Tests the tile template, the building of the set, the tiles' visual states, the shuffle and the
 * deal's choice of indicator and jokers. MakeTable wires up a bare IngameManager without the
 * scene; CreateTiles fills allTiles, and ShuffleTiles and DealTiles then fill currentTiles. The
 * deal tests reseed Rng before each attempt, so that a shuffle can be repeated exactly or seeds
 * can be searched for a wanted layout. Each test gets its own host, created before its body runs.
 */
using System.Numerics;
using Ingame;
using Scenes;
using TileTable.Platform;

namespace TileTable.Game.Tests.Tiles;

public sealed class TileSetTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 21);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The two anchors stand apart, so a test can tell a tile on the stack at (2, 1) from the
    /// indicator at (-3, 1). tileChoise must be set before CreateTiles, which picks the sprites by
    /// it.
    /// </summary>
    static IngameManager MakeTable(string design = "Items/tile/tile0")
    {
        var manager = new GameObject("GameManager").AddComponent<IngameManager>();
        manager.tileParent = new GameObject("Stack");
        manager.tileParent.Transform.Position = new Vector3(2, 1, 0);
        manager.indicatorPosition = new GameObject("IndicatorPoint");
        manager.indicatorPosition.Transform.Position = new Vector3(-3, 1, 0);
        manager.tileChoise = design;
        manager.CreateTiles();
        return manager;
    }

    static Tile T(GameObject g) => g.GetComponent<Tile>()!;

    [Fact]
    public void TemplateHasThreeLayersAPickAreaAndTheTag()
    {
        // Registration has to come first, since Load finds the prefab by its path.
        TileTemplate.Register();
        var tile = GameObject.Instantiate(Resources.Load<GameObject>("Prefabs/Tile")!);
        Assert.Equal("Tile", tile.Tag);
        Assert.Equal(new Vector2(0.8f, 1.1f), tile.GetComponent<PickArea>()!.Size);
        var t = T(tile);
        // Same compares references, so the copy's fields must point at its own children and not at
        // those of the template.
        Assert.Same(tile.GetChild(0).GetComponent<SpriteRenderer>(), t.background);
        Assert.Same(tile.GetChild(1).GetComponent<SpriteRenderer>(), t.middleground);
        Assert.Same(tile.GetChild(2).GetComponent<SpriteRenderer>(), t.foreground);
    }

    [Fact]
    public void CreatesTheSetInOrderWithNamesSpritesAndTints()
    {
        var m = MakeTable();
        // Four colours, thirteen numbers and two copies make 104, and two false jokers bring the
        // set to 106.
        Assert.Equal(106, m.allTiles.Count);
        // The order runs by number, then colour, then copy, so each number fills eight places and
        // A_2 comes ninth. Other tests rely on this when they pick tiles by index.
        Assert.Equal(new[] { "A_1", "A_1", "B_1", "B_1", "C_1", "C_1", "D_1", "D_1", "A_2" }, m.allTiles.Take(9).Select(g => g.Name));
        Assert.Equal(new[] { "D_13", "D_13", "FalseJoker", "FalseJoker" }, m.allTiles.Skip(102).Select(g => g.Name));
        Assert.Equal(m.allTiles.Skip(104).Select(T), m.falseJokers);
        Assert.All(m.allTiles, g => Assert.Same(m.tileParent, g.Parent));

        var c9 = T(m.allTiles.First(g => g.Name == "C_9"));
        // Colours count from 0 at letter A, which makes C colour 2.
        Assert.Equal((2, 9, false, false), (c9.color, c9.number, c9.isJoker, c9.isFalseJoker));
        Assert.Equal("9", c9.foreground.Sprite!.Name);
        Assert.Equal("middleground", c9.middleground.Sprite!.Name);
        Assert.Equal("background", c9.background.Sprite!.Name);
        Assert.Equal(new Vector2(0.8f, 1.1f), c9.background.DrawSize);
        Assert.Equal(Color.FromBytes(255, 150, 0), c9.foreground.Color);
        Assert.False(c9.foreground.Enabled);
        Assert.False(c9.middleground.Enabled);
        // Indices 0, 2, 4 and 6 hold the number 1 in colours A to D, one copy of each.
        Assert.Equal(new[] { Color.FromBytes(1, 72, 202), Color.FromBytes(234, 25, 5), Color.FromBytes(255, 150, 0), Color.FromBytes(29, 29, 29) },
            Enumerable.Range(0, 4).Select(c => T(m.allTiles[c * 2]).foreground.Color));

        var fj = m.falseJokers[0];
        Assert.Equal((0, 0, true), (fj.color, fj.number, fj.isFalseJoker));
        Assert.Equal("J", fj.foreground.Sprite!.Name);
        Assert.Equal(Color.White, fj.foreground.Color);
    }

    [Fact]
    public void MissingDesignFallsBackToTheFirstWithALogLine()
    {
        var m = MakeTable("Items/tile/tile99");
        Assert.Equal("1", T(m.allTiles[0]).foreground.Sprite!.Name);
        Assert.Contains(Log.Recent, l => l.Text.Contains("tile99"));
    }

    [Fact]
    public void VisualStates()
    {
        var m = MakeTable();
        var tile = m.allTiles[10];
        var t = T(tile);
        // Moved away and marked as a joker first, so that NewRound has a position and a flag to
        // undo.
        tile.Transform.Position = new Vector3(5, 5, 0);
        t.Joker();
        t.NewRound();
        Assert.Equal(m.tileParent!.Transform.Position, tile.Transform.Position);
        Assert.False(tile.GetChild(1).ActiveSelf);
        Assert.False(tile.GetChild(2).ActiveSelf);
        Assert.False(tile.GetComponent<PickArea>()!.Enabled);
        Assert.False(t.isJoker);
        // The layers have two separate switches: NewRound deactivates their objects but has their
        // renderers enabled, so activating the objects is enough to show the face later.
        Assert.True(t.middleground.Enabled && t.foreground.Enabled);

        t.StartAtHand(new Vector3(-1, -2, 0));
        Assert.Equal(new Vector3(-1, -2, 0), tile.Transform.Position);
        Assert.True(tile.GetComponent<PickArea>()!.Enabled);
        Assert.True(tile.GetChild(1).ActiveSelf && tile.GetChild(2).ActiveSelf);

        // A joker face up shows its body alone.
        t.Joker();
        Assert.True(t.isJoker);
        Assert.False(t.middleground.IsVisible || t.foreground.IsVisible);
        Assert.True(t.background.IsVisible);
        t.FlipBack();
        Assert.False(tile.GetChild(1).ActiveSelf);

        t.SetOrder(7);
        // The three layers take consecutive orders from the given one, so tiles stacked on each
        // other need orders at least three apart to keep their layers from mixing.
        Assert.Equal((7, 8, 9), (t.background.SortingOrder, t.middleground.SortingOrder, t.foreground.SortingOrder));
        t.Highlight();
        Assert.All(new[] { t.background, t.middleground, t.foreground }, r => Assert.Equal("HighTile", r.SortingLayerName));
        t.Lowlight();
        Assert.All(new[] { t.background, t.middleground, t.foreground }, r => Assert.Equal("Tile", r.SortingLayerName));
    }

    [Fact]
    public void ShuffleMakesTheWholeSetAFaceDownStack()
    {
        var m = MakeTable();
        // One tile is switched off beforehand to show that the shuffle activates the whole set
        // again.
        m.allTiles[3].SetActive(false);
        m.ShuffleTiles();
        Assert.Equal(106, m.currentTiles.Count);
        Assert.Equal(m.allTiles.ToHashSet(), m.currentTiles.ToHashSet());
        // Lists are compared in order, so with the same members, as just shown, this passes only
        // if the order has changed.
        Assert.NotEqual(m.allTiles, m.currentTiles);
        Assert.All(m.currentTiles, g =>
        {
            Assert.True(g.ActiveSelf);
            Assert.False(g.GetChild(1).ActiveSelf);
            Assert.False(T(g).isJoker);
        });
    }

    /// <summary>
    /// The joker has the indicator's colour and the next number, and 13 wraps round to 1: A_13
    /// makes both A_1 tiles jokers, C_12 both C_13.
    /// </summary>
    [Theory]
    [InlineData("A_13", 0, 13, 1)]
    [InlineData("C_12", 2, 12, 13)]
    [InlineData("D_1", 3, 1, 2)]
    public void IndicatorFixesTheJokers(string indicatorName, int color, int number, int jokerNumber)
    {
        var m = MakeTable();
        // Deal from seeds until this indicator comes up, then check the round's identity.
        for (var seed = 0; seed < 5000; seed++)
        {
            Rng.InitState(seed);
            m.DealTiles();
            if (m.indicator!.Name == indicatorName) break;
        }
        // Fails if the search ran out of seeds without the wanted indicator, before the checks
        // below could mislead.
        Assert.Equal(indicatorName, m.indicator!.Name);
        Assert.Equal((color, number, jokerNumber), (m.indicatorColor, m.indicatorNumber, m.jokerNumber));
        var jokers = m.allTiles.Where(g => T(g).isJoker).ToList();
        Assert.Equal(new[] { Tile.NameOf(color, jokerNumber), Tile.NameOf(color, jokerNumber) }, jokers.Select(g => g.Name));
        // False jokers stand in for the tile that became the joker: with indicator D_1 they turn
        // into colour 3, number 2, without being jokers themselves.
        Assert.All(m.falseJokers, fj => Assert.Equal((color, jokerNumber, false), (fj.color, fj.number, fj.isJoker)));
        Assert.True(Tile.TryParseName(jokers[0].Name, out var c, out var n) && (c, n) == (color, jokerNumber));
    }

    [Fact]
    public void DealsOverManySeedsKeepTheJokerRules()
    {
        var m = MakeTable();
        var falseJokerFirst = 0;
        for (var seed = 0; seed < 1500; seed++)
        {
            Rng.InitState(seed);
            m.ShuffleTiles();
            var shuffled = m.currentTiles.ToList();
            // Seeding again with the same value makes DealTiles repeat the shuffle just recorded.
            // That holds only while DealTiles takes no random number before it shuffles.
            Rng.InitState(seed);
            m.DealTiles();

            // Counts the false jokers on top, 0 to 2, which is also the indicator's index. For
            // FalseJoker, C_4 and so on it is 1, and C_4 becomes the indicator.
            var leading = shuffled.TakeWhile(g => g.Name == "FalseJoker").Count();
            if (leading >= 1) falseJokerFirst++;
            // The indicator is the first ordinary tile; false jokers before it keep their places.
            Assert.Same(shuffled[leading], m.indicator);
            Assert.Equal(shuffled.Where(g => g != m.indicator), m.currentTiles);
            Assert.Equal(105, m.currentTiles.Count);
            Assert.Equal(m.indicatorPosition!.Transform.Position, m.indicator!.Transform.Position);
            Assert.True(m.indicator.GetChild(1).ActiveSelf);

            var jokers = m.allTiles.Where(g => T(g).isJoker).ToList();
            Assert.Equal(2, jokers.Count);
            Assert.DoesNotContain(m.indicator, jokers);
            Assert.All(jokers, j => Assert.False(T(j).isFalseJoker));
            Assert.Equal(m.indicatorNumber == 13 ? 1 : m.indicatorNumber + 1, m.jokerNumber);
            Assert.All(m.falseJokers, fj => Assert.Equal((m.indicatorColor, m.jokerNumber), (fj.color, fj.number)));
            Assert.All(m.falseJokers, fj => Assert.Equal("FalseJoker", fj.Name));
        }
        // Without such a deal the rule about leading false jokers would have passed untested.
        Assert.True(falseJokerFirst > 0, "no deal began with a false joker");
    }

    [Fact]
    public void BothFalseJokersOnTopStayOnTop()
    {
        var m = MakeTable();
        var seed = 0;
        // The chance of both on top is 2/106 times 1/105, about one in 5565, so a hundred thousand
        // seeds leave ample room.
        for (; seed < 100_000; seed++)
        {
            Rng.InitState(seed);
            m.ShuffleTiles();
            if (m.currentTiles[0].Name == "FalseJoker" && m.currentTiles[1].Name == "FalseJoker") break;
        }
        // The search has already used up this seed's numbers, so Rng is set back for the deal to
        // shuffle the same way.
        Rng.InitState(seed);
        m.DealTiles();
        Assert.Equal(new[] { "FalseJoker", "FalseJoker" }, m.currentTiles.Take(2).Select(g => g.Name));
        Assert.NotEqual("FalseJoker", m.indicator!.Name);
        Assert.Equal(105, m.currentTiles.Count);
    }
}
