using TileTable.Platform;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace TileTable.Desktop.Tests;

/// <summary>Keys as the window reports them, turned into the frames' presses and releases.</summary>
public class InputFeederTests
{
    /// <summary>What a scene saw of a key on each frame.</summary>
    sealed class KeyWatch : Component
    {
        public Key Watched;
        public readonly List<(bool down, bool up, bool held)> Frames = new();
        protected override void Update() => Frames.Add((Input.GetKeyDown(Watched), Input.GetKeyUp(Watched), Input.GetKey(Watched)));
    }

    static (InputFeeder feeder, KeyWatch watch) Start(Key watched)
    {
        var watch = new GameObject("Watch").AddComponent<KeyWatch>();
        watch.Watched = watched;
        return (new InputFeeder(), watch);
    }

    /// <summary>A tap shorter than a frame (the press and the release both come before the next frame) is still a
    /// press and a release on that frame; a held key's repeats are no new presses; keys the game does not use are
    /// passed over.</summary>
    [Fact]
    public void ATapWithinOneFrameIsSeenAndRepeatsAreNotNewPresses()
    {
        using var host = HeadlessHost.CreateTemp();
        var (feeder, watch) = Start(Key.Escape);
        host.Frame();

        feeder.OnKey(XKeys.Escape, true);
        feeder.OnKey(XKeys.Escape, false);
        feeder.FeedKeys();
        host.Frame();
        Assert.Equal((true, true, false), watch.Frames[^1]);

        feeder.OnKey(XKeys.Escape, true);
        feeder.OnKey(XKeys.Q, true); // no key of the game's
        feeder.FeedKeys();
        host.Frame();
        feeder.OnKey(XKeys.Escape, true); // the system's repeat
        feeder.FeedKeys();
        host.Frame();
        feeder.OnKey(XKeys.Escape, false);
        feeder.FeedKeys();
        host.Frame();
        Assert.Equal(new[] { (true, false, true), (false, false, true), (false, true, false) }, watch.Frames.TakeLast(3));
    }

    /// <summary>F11, and Enter while an Alt key is held, ask for the full-screen switch once per press.</summary>
    [Theory]
    [InlineData(new[] { XKeys.F11 }, true)]
    [InlineData(new[] { XKeys.LeftAlt, XKeys.Enter }, true)]
    [InlineData(new[] { XKeys.RightAlt, XKeys.Enter }, true)]
    [InlineData(new[] { XKeys.Enter }, false)]
    [InlineData(new[] { XKeys.LeftAlt, XKeys.D }, false)]
    public void FullScreenSwitchKeys(XKeys[] pressed, bool asks)
    {
        using var host = HeadlessHost.CreateTemp();
        var feeder = new InputFeeder();
        foreach (var k in pressed) feeder.OnKey(k, true);
        feeder.FeedKeys();
        Assert.Equal(asks, feeder.TakeFullScreenSwitch());
        Assert.False(feeder.TakeFullScreenSwitch());
        // The last key's repeat while held asks no second time.
        feeder.OnKey(pressed[^1], true);
        feeder.FeedKeys();
        Assert.False(feeder.TakeFullScreenSwitch());
    }
}
