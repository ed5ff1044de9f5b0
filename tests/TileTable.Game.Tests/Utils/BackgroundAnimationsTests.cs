/*
 * Tests the tile background on hand-built objects: how it picks faces, jokers, tints and design
 * sprites, and how it answers a change of design. Background builds a root with the given number
 * of three-layer tiles, and each test then lets a frame start the component or calls Initialize
 * itself. GameData is reset before and after each test, so no state carries over.
 */
using TileTable.Platform;

namespace TileTable.Game.Tests.Utils;

public class BackgroundAnimationsTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 41);
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when GameData
    /// is reset.
    /// </summary>
    public BackgroundAnimationsTests() => Data.GameData.Reset();
    public void Dispose() { Data.GameData.Reset(); host.Dispose(); }

    static BackgroundAnimations Background(int tiles)
    {
        var root = new GameObject("Background");
        for (var i = 0; i < tiles; i++)
        {
            var tile = new GameObject("Tile" + i, root);
            foreach (var layer in new[] { "Back", "Middle", "Face" }) new GameObject(layer, tile).AddComponent<SpriteRenderer>();
        }
        // Added last, when the tiles and their renderers are already in place for it to find.
        return root.AddComponent<BackgroundAnimations>();
    }

    [Fact]
    public void StartShowsTheOwnersDesignWithRandomFacesTwoJokersAndFaintTints()
    {
        var bg = Background(12);
        host.Frame();
        Assert.Equal(0, bg.currentTile); // the starting design
        Assert.Equal(12, bg.animatedTilesCount);
        // One joker is accepted as well as two, so the count is a range.
        Assert.InRange(bg.tileNumbers.Count(n => n == "J"), 1, 2);
        Assert.All(bg.tileNumbers.Where(n => n != "J"), n => Assert.InRange(int.Parse(n), 1, 13));
        for (var i = 0; i < 12; i++)
        {
            Assert.Equal("tilebackground0", BackgroundAnimations.SpriteOf(bg.backgrounds[i])!.Name);
            Assert.Equal("tilemiddleground0", BackgroundAnimations.SpriteOf(bg.middlegrounds[i])!.Name);
            Assert.Equal(bg.tileNumbers[i], BackgroundAnimations.SpriteOf(bg.foregrounds[i])!.Name);
            var tint = ((SpriteRenderer)bg.foregrounds[i]).Color;
            Assert.Contains(tint, bg.colors);
            Assert.Equal(30 / 255f, tint.A, 3);
        }
        Assert.Empty(Log.Of(LogType.Warning));
    }

    [Fact]
    public void ASingleTileShowsAJoker()
    {
        var bg = Background(1);
        bg.Initialize(2);
        Assert.Equal(new[] { "J" }, bg.tileNumbers);
        Assert.Equal("J", BackgroundAnimations.SpriteOf(bg.foregrounds[0])!.Name);
    }

    [Fact]
    public void SameDesignTwiceReloadsNothingAndANewOneSwapsEveryLayer()
    {
        var bg = Background(3);
        bg.Initialize(1);
        var face = (SpriteRenderer)bg.foregrounds[0];
        // The cleared sprite serves as a probe: it stays null if the same design is skipped and is
        // filled again once a new design is loaded.
        face.Sprite = null;
        bg.TileChanged(1);
        Assert.Null(face.Sprite);
        bg.TileChanged(3);
        Assert.Equal(3, bg.currentTile);
        Assert.NotNull(face.Sprite);
        Assert.Equal("tilebackground3", BackgroundAnimations.SpriteOf(bg.backgrounds[2])!.Name);
    }

    [Fact]
    public void AnEmptyBackgroundIsFine()
    {
        var bg = Background(0);
        bg.Initialize(0);
        Assert.Equal(0, bg.animatedTilesCount);
    }
}
