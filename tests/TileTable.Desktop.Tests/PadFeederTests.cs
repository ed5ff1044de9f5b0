using Microsoft.Xna.Framework.Input;
using TileTable.Platform;
using XVec = Microsoft.Xna.Framework.Vector2;
using GamePad = TileTable.Platform.GamePad;

namespace TileTable.Desktop.Tests;

/// <summary>MonoGame's gamepad readings as the engine hears them: the buttons and triggers by SDL's names, the stick
/// turned to the screen's y down, a reading handed over only when it changed, and the pad in another slot taking
/// over when the first is pulled out.</summary>
public sealed class PadFeederTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 1);
    readonly GamePadState[] slots = new GamePadState[4];
    readonly PadFeeder feeder;
    int reads;

    public PadFeederTests() => feeder = new PadFeeder(i => { reads++; return slots[i]; }, i => "Pad in slot " + i);
    public void Dispose() => host.Dispose();

    void Frame() { feeder.Feed(); host.Frame(); }

    [Fact]
    public void ButtonsTriggersAndTheStickArriveUnderTheEnginesNames()
    {
        slots[0] = new GamePadState(new XVec(0.9f, 0.8f), XVec.Zero, 0.2f, 0.7f, new[] { Buttons.A, Buttons.LeftShoulder, Buttons.DPadLeft, Buttons.Back });
        Frame();
        Assert.True(GamePad.IsConnected);
        Assert.Equal("Pad in slot 0", GamePad.Name);
        foreach (var b in new[] { PadButton.A, PadButton.LeftShoulder, PadButton.DPadLeft, PadButton.Back, PadButton.RightTrigger })
            Assert.True(GamePad.GetButtonDown(b), b.ToString());
        Assert.False(GamePad.GetButton(PadButton.LeftTrigger)); // pressed less than half way
        Assert.False(GamePad.GetButton(PadButton.B));
        Assert.True(GamePad.LeftStick.X > 0.5f && GamePad.LeftStick.Y < -0.5f, $"{GamePad.LeftStick}"); // up is up on the screen
        Assert.Equal(PadDirection.Left, GamePad.Navigate); // the d-pad before the stick
    }

    [Fact]
    public void AnUnchangedReadingIsNotHandedOverAgainAndAPullLetsGoAndTheNextPadPlaysOn()
    {
        slots[0] = new GamePadState(XVec.Zero, XVec.Zero, 0, 0, new[] { Buttons.X });
        Frame();
        Frame();
        Assert.False(GamePad.GetButtonDown(PadButton.X));
        Assert.True(GamePad.GetButton(PadButton.X));
        Assert.False(Input.HasPendingInput);

        slots[0] = default; // pulled out
        Frame();
        Assert.False(GamePad.IsConnected);
        Assert.True(GamePad.GetButtonUp(PadButton.X));

        slots[2] = new GamePadState(XVec.Zero, XVec.Zero, 0, 0, new[] { Buttons.Start });
        Frame();
        Assert.True(GamePad.IsConnected);
        Assert.Equal("Pad in slot 2", GamePad.Name);
        Assert.True(GamePad.GetButtonDown(PadButton.Start));
        reads = 0;
        Frame();
        Assert.Equal(1, reads); // the pad in use is read first, alone
    }
}
