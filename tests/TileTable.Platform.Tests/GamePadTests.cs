/*
 * Drives a scripted pad on a headless host and checks what the static GamePad and Input report.
 * Changes made through host.Pad are taken in when host.Frame() runs, so the code sets the pad,
 * runs a frame and then asserts. GamePad, Input and Time speak for the running host; xUnit makes a
 * new object for every case, so each one starts with its own host, disposed afterwards.
 */
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>The gamepad as the engine reads it: presses by frame, plugging in and out, the repeating d-pad and stick,
/// B as Escape, and which device was used last.</summary>
public class GamePadTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 3);
    public void Dispose() => host.Dispose();

    [Fact]
    public void APressIsDownForOneFrameHeldUntilLetGoAndUpInTheFrameItIsLetGo()
    {
        host.Pad.Connect();
        host.Pad.Hold(PadButton.A);
        host.Frame();
        Assert.True(GamePad.GetButtonDown(PadButton.A) && GamePad.GetButton(PadButton.A));
        // Nothing changes on the pad before this second frame, which separates the edge from the
        // level: GetButtonDown falls back to false while GetButton stays true.
        host.Frame();
        Assert.False(GamePad.GetButtonDown(PadButton.A));
        Assert.True(GamePad.GetButton(PadButton.A));
        host.Pad.Release(PadButton.A);
        host.Frame();
        Assert.True(GamePad.GetButtonUp(PadButton.A));
        Assert.False(GamePad.GetButton(PadButton.A));
    }

    [Fact]
    public void PluggingInAndPullingOutIsNoticedAtTheNextFrameAndAPullLetsGoOfEverythingHeld()
    {
        var heard = new List<string?>();
        // Subscribed before the first frame, so the list holds the whole sequence: the name on
        // connecting, then null on the pull.
        GamePad.ConnectionChanged += heard.Add;
        var lines = new List<string>();
        Action<LogMessage> listen = m => lines.Add(m.Text);
        Log.MessageLogged += listen;
        host.Frame();
        Assert.False(GamePad.IsConnected);

        host.Pad.Name = "Test Pad";
        host.Pad.Connect();
        host.Pad.Hold(PadButton.RightShoulder);
        host.Pad.LeftStick = new Vector2(0.9f, 0);
        host.Frame();
        Assert.True(GamePad.IsConnected);
        Assert.Equal("Test Pad", GamePad.Name);
        Assert.True(GamePad.GetButton(PadButton.RightShoulder));

        // Nothing has released the button or centred the stick, so the up edge and the zero stick
        // below can come only from the pull.
        host.Pad.Disconnect();
        host.Frame();
        Assert.False(GamePad.IsConnected);
        Assert.True(GamePad.GetButtonUp(PadButton.RightShoulder));
        Assert.False(GamePad.GetButton(PadButton.RightShoulder));
        Assert.Equal(Vector2.Zero, GamePad.LeftStick);
        Assert.Equal(new[] { "Test Pad", null }, heard);
        Assert.Contains("Gamepad connected: Test Pad", lines);
        Assert.Contains("Gamepad disconnected", lines);
    }

    /// <summary>
    /// The axis leaned on more decides, and positive y is down: (0.2, 0.7) reads Down and (-0.8,
    /// 0.1) reads Left.
    /// </summary>
    [Theory]
    [InlineData(PadButton.DPadRight, 0f, 0f, PadDirection.Right)]
    [InlineData(null, -0.8f, 0.1f, PadDirection.Left)]
    [InlineData(null, 0.2f, 0.7f, PadDirection.Down)]
    [InlineData(null, 0.3f, -0.3f, PadDirection.None)] // leaning too little
    public void AHeldDirectionMovesOnThePressThenRepeatsAfterAPause(PadButton? button, float x, float y, PadDirection expected)
    {
        host.Pad.Connect();
        host.Frame();
        if (button is { } b) host.Pad.Hold(b);
        host.Pad.LeftStick = new Vector2(x, y);
        // The press and six repeats make seven moves, but the one due at 1.0 s may fall after the
        // sixtieth frame, so six pass too.
        var moves = new List<double>();
        var start = Time.Elapsed;
        for (var i = 0; i < 60; i++) // one second at 60 frames a second
        {
            host.Frame();
            if (GamePad.Navigate != PadDirection.None) { Assert.Equal(expected, GamePad.Navigate); moves.Add(Time.Elapsed - start); }
        }
        if (expected == PadDirection.None) { Assert.Empty(moves); return; }
        // The press, then after 0.4 s every 0.12 s: 0.4, 0.52, 0.64, 0.76, 0.88, 1.0.
        Assert.InRange(moves.Count, 6, 7);
        // A repeat can land only on a frame, so the tolerance of 0.02 s is a little over one frame
        // of 1/60 s.
        Assert.InRange(moves[1] - moves[0], GamePad.RepeatAfter - 0.02, GamePad.RepeatAfter + 0.02);
        Assert.InRange(moves[2] - moves[1], GamePad.RepeatEvery - 0.02, GamePad.RepeatEvery + 0.02);
    }

    [Fact]
    public void BReadsAsEscapeAndTheLastDeviceUsedIsKnown()
    {
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
        host.Pad.Connect();
        host.Frame();
        Assert.Equal(InputDevice.Pointer, Input.LastDevice); // plugging in is not using it
        host.Pad.Hold(PadButton.B);
        host.Frame();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape)); // the keyboard's own state is untouched
        Assert.Equal(InputDevice.GamePad, Input.LastDevice);
        // B is still held here; Escape counts as pressed in the first frame only.
        host.Frame();
        Assert.False(Input.GetKeyDown(Key.Escape));
        host.Pad.Release(PadButton.B);

        host.PressKey(Key.S);
        Assert.Equal(InputDevice.Keyboard, Input.LastDevice);
        host.MouseMove(new Vector2(10, 10));
        host.Frame();
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
        host.PressPad(PadButton.DPadUp);
        Assert.Equal(InputDevice.GamePad, Input.LastDevice);
    }
}
