/*
 * Tests how FrameDamage decides, from one frame's draw commands to the next, whether to redraw
 * everything, some rectangles or nothing. Each Compare both answers and makes the given frame the
 * reference for the next call, so the order of calls within a test matters. The tests edit one
 * command list in place between calls, and Bounds and Sprite keep the geometry simple enough to
 * work out the expected rectangles by hand. Shown and RefreshDue cover the separate count that
 * brings an unchanged picture back to the screen.
 */
using System.Numerics;
using TileTable.Platform;
using Color = TileTable.Platform.Color;

namespace TileTable.Desktop.Tests;

public class FrameDamageTests
{
    static readonly Letterbox Box = Letterbox.For(1920, 1080);
    static readonly Color Back = Color.FromBytes(10, 20, 30);

    // Sprites are squares of their size about their centre, in window pixels (the letterbox is 1:1 here).
    static PixelRect Bounds(DrawCommand c, Letterbox _) =>
        new((int)(c.Center.X - c.Size.X / 2), (int)(c.Center.Y - c.Size.Y / 2), (int)c.Size.X, (int)c.Size.Y);

    static DrawCommand Sprite(float x, float y, float size = 100, float alpha = 1) =>
        new() { Kind = DrawKind.Sprite, Center = new Vector2(x, y), Size = new Vector2(size, size), Color = new Color(1, 1, 1, alpha) };

    [Fact]
    public void AFrameIsDrawnWholeFirstThenOnlyWhereItChanged()
    {
        var d = new FrameDamage(Bounds);
        // The same list is changed and passed again below, so FrameDamage must hold its own copy
        // of the commands; with only a reference it would compare the list with itself and find no
        // change.
        var frame = new List<DrawCommand> { Sprite(960, 540, 1920), Sprite(200, 200), Sprite(1500, 800), Sprite(1550, 820) };
        Assert.Equal(FrameDamage.Kind.Full, d.Compare(frame, Back, Box));
        Assert.Equal(FrameDamage.Kind.None, d.Compare(frame, Back, Box));

        // A sprite moves: where it was and where it is now, as one rectangle since the two overlap.
        frame[1] = Sprite(250, 200);
        Assert.Equal(FrameDamage.Kind.Regions, d.Compare(frame, Back, Box));
        // The sprite covered x 150 to 250 and now covers 200 to 300, so the union starts at 150
        // and is 150 wide; y stays at 150 to 250.
        Assert.Equal(new[] { new PixelRect(150, 150, 150, 100) }, d.Regions);

        // Two far apart changes (a fade, a move) stay two rectangles; touching ones merge.
        frame[1] = Sprite(250, 200, alpha: 0.5f);
        frame[2] = Sprite(1520, 800);
        Assert.Equal(FrameDamage.Kind.Regions, d.Compare(frame, Back, Box));
        // The fade changes no position, so its rectangle is the sprite's own. The move from 1500
        // to 1520 joins 1450 to 1550 with 1470 to 1570, which is 120 wide. The unchanged sprite at
        // 1550 overlaps that but adds nothing.
        Assert.Equal(new[] { new PixelRect(200, 150, 100, 100), new PixelRect(1450, 750, 120, 100) }, d.Regions);
        Assert.Equal(FrameDamage.Kind.None, d.Compare(frame, Back, Box));
    }

    [Fact]
    public void SomethingNewABigChangeTheBackdropOrTheWindowDrawsItAll()
    {
        var d = new FrameDamage(Bounds);
        var frame = new List<DrawCommand> { Sprite(960, 540, 1920), Sprite(200, 200) };
        d.Compare(frame, Back, Box);
        // The cases build on each other: the last one grows the sprite that the first one added.
        // At 1500 wide it covers 1500 × 1080 of the 1920 × 1080 picture, about 78 percent.
        var cases = new (string what, Action change)[]
        {
            ("a command more", () => frame.Add(Sprite(600, 600))),
            ("the full-screen picture fades", () => frame[0] = Sprite(960, 540, 1920, alpha: 0.9f)),
            ("a sprite grows past half the picture", () => frame[^1] = Sprite(960, 540, 1500)),
        };
        foreach (var (what, change) in cases)
        {
            change();
            Assert.True(FrameDamage.Kind.Full == d.Compare(frame, Back, Box), what);
            Assert.Empty(d.Regions);
        }
        // From here each call changes one thing against the call before: the backdrop, then the
        // window size, then nothing but the Invalidate.
        Assert.Equal(FrameDamage.Kind.Full, d.Compare(frame, Color.FromBytes(0, 0, 0), Box));
        Assert.Equal(FrameDamage.Kind.Full, d.Compare(frame, Color.FromBytes(0, 0, 0), Letterbox.For(1280, 720)));
        d.Invalidate();
        Assert.Equal(FrameDamage.Kind.Full, d.Compare(frame, Color.FromBytes(0, 0, 0), Letterbox.For(1280, 720)));
    }

    [Fact]
    public void AnUnchangedPictureIsStillPutOnScreenNowAndThen()
    {
        var d = new FrameDamage(Bounds);
        var frame = new List<DrawCommand> { Sprite(200, 200) };
        d.Compare(frame, Back, Box);
        d.Shown();
        // The count runs from Shown: RefreshFrames - 1 unchanged frames are not yet due, and the
        // next one is.
        for (var i = 0; i < FrameDamage.RefreshFrames - 1; i++)
        {
            Assert.Equal(FrameDamage.Kind.None, d.Compare(frame, Back, Box));
            Assert.False(d.RefreshDue);
        }
        d.Compare(frame, Back, Box);
        Assert.True(d.RefreshDue);
        d.Shown();
        Assert.False(d.RefreshDue);
    }
}
