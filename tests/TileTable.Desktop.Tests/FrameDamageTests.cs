using System.Numerics;
using System.Reflection;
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

    /// <summary>A command with every field set away from its default, so that each can be changed.</summary>
    static DrawCommand Everything(GameObject source) => new()
    {
        Kind = DrawKind.Text, Texture = new Texture("tile", null, 64, 64), Source = (1, 2, 30, 40),
        Center = new Vector2(300, 300), Size = new Vector2(120, 80), Rotation = 15, FlipX = true, FlipY = true,
        Color = new Color(0.2f, 0.4f, 0.6f, 0.8f), Clip = new RectF(100, 100, 500, 500), Text = "Çiçek", FontSize = 32,
        Bold = true, Alignment = TextAnchor.LowerRight, Wrap = true, Shrink = true,
        OutlineColor = new Color(0.1f, 0.1f, 0.1f), ShadowColor = new Color(0, 0, 0, 0.5f), SourceObject = source,
    };

    // Another value of a field's type. A field of a type not listed fails the table below until it is added here,
    // so no field goes untested.
    static object Other(FieldInfo f, object? value) => value switch
    {
        null => throw new Xunit.Sdk.XunitException($"{f.Name}: give it a value in Everything() so it can be changed"),
        Enum e => Enum.GetValues(f.FieldType).Cast<object>().First(v => !v.Equals(e)),
        bool b => !b,
        float x => x + 1,
        string t => t + "!",
        Vector2 v => v + Vector2.One,
        Color c => c with { G = c.G + 0.25f },
        RectF r => r with { W = r.W + 1 },
        ValueTuple<int, int, int, int> r => (r.Item1, r.Item2, r.Item3 + 1, r.Item4),
        Texture => new Texture("another", null, 64, 64),
        Uncompared<GameObject?> => new Uncompared<GameObject?>(new GameObject("Another")),
        _ => throw new Xunit.Sdk.XunitException($"{f.Name}: no changed value for a {f.FieldType}; add one to Other()"),
    };

    /// <summary>Every field of a command, each changed in turn, makes the command drawn again, except what is kept
    /// out of its equality (the object it came from): the same pixels from another object change nothing. The
    /// fields are found by reflection, so a field added later is in this table at once.</summary>
    [Fact]
    public void EveryFieldButTheSourceObjectIsRedrawnWhenItChanges()
    {
        using var host = HeadlessHost.CreateTemp();
        var start = Everything(new GameObject("Source"));
        var fields = typeof(DrawCommand).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        Assert.True(fields.Length >= 18, $"only {fields.Length} fields found");
        var uncounted = new List<string>();
        foreach (var f in fields)
        {
            var counts = !(f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Uncompared<>));
            if (!counts) uncounted.Add(f.Name);
            object boxed = start;
            var was = f.GetValue(boxed);
            f.SetValue(boxed, Other(f, was));
            var changed = (DrawCommand)boxed;
            Assert.False(counts && Equals(was, f.GetValue(boxed)), $"{f.Name} was not changed");

            var kind = Compared(start, changed);
            Assert.True(counts ? kind == FrameDamage.Kind.Regions : kind == FrameDamage.Kind.None,
                $"{f.Name} changed: {kind}");
            Assert.Equal(counts, changed != start);
        }
        // What is left out is the object the command came from, and only that.
        Assert.Single(uncounted);
        Assert.Equal(FrameDamage.Kind.None, Compared(start, start with { SourceObject = new GameObject("Other") }));
    }

    static FrameDamage.Kind Compared(DrawCommand before, DrawCommand after)
    {
        var d = new FrameDamage(Bounds);
        d.Compare(new[] { before }, Back, Box);
        return d.Compare(new[] { after }, Back, Box);
    }

    /// <summary>The idle window compares every command every frame: that makes no garbage (no command, nor any
    /// field of one, is boxed to be compared).</summary>
    [Fact]
    public void ComparingAnUnchangedFrameMakesNoGarbage()
    {
        using var host = HeadlessHost.CreateTemp();
        var source = new GameObject("Source");
        var frame = Enumerable.Range(0, 200).Select(i => Everything(source) with { Center = new Vector2(i * 9, 500) }).ToList();
        var d = new FrameDamage(Bounds);
        d.Compare(frame, Back, Box);
        Assert.Equal(FrameDamage.Kind.None, d.Compare(frame, Back, Box));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) d.Compare(frame, Back, Box);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
