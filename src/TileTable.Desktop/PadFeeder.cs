using Microsoft.Xna.Framework.Input;
using TileTable.Platform;
using NVec = System.Numerics.Vector2;
using XPad = Microsoft.Xna.Framework.Input.GamePad;

namespace TileTable.Desktop;

/// <summary>Reads the first connected gamepad through MonoGame (SDL's game-controller mapping) once a frame and hands
/// it to the engine. SDL notices a controller plugged in or pulled out at its next event pump, which MonoGame runs
/// every frame, so the game hears of it within a frame or two.</summary>
public sealed class PadFeeder
{
    const int Slots = 4;
    const float TriggerPressed = 0.5f;
    int slot = -1;
    string name = "";
    readonly HashSet<PadButton> held = new();
    // What was handed over last: the engine hears only of changes, so a pad at rest costs nothing.
    bool fedConnected, fedOnce;
    readonly HashSet<PadButton> fedHeld = new();
    NVec fedStick;
    readonly Func<int, GamePadState> read;
    readonly Func<int, string> nameOf;

    public PadFeeder() : this(XPad.GetState, i => XPad.GetCapabilities(i).DisplayName ?? "") { }

    /// <param name="read">The state of the pad in a slot (MonoGame's, or a test's).</param>
    /// <param name="nameOf">The name of the pad in a slot.</param>
    public PadFeeder(Func<int, GamePadState> read, Func<int, string> nameOf)
    {
        this.read = read;
        this.nameOf = nameOf;
    }

    public void Feed()
    {
        GamePadState state = default;
        var found = -1;
        try
        {
            // The pad in use first, then any other: a pad pulled out leaves the next one to play on.
            if (slot >= 0 && (state = read(slot)).IsConnected) found = slot;
            else
                for (var i = 0; i < Slots; i++)
                    if ((state = read(i)).IsConnected) { found = i; break; }
        }
        catch (Exception) { found = -1; } // no game-controller support on this machine
        if (found < 0)
        {
            slot = -1;
            if (fedOnce && !fedConnected) return;
            fedOnce = true; fedConnected = false; fedHeld.Clear();
            Platform.GamePad.Feed(PadState.Disconnected);
            return;
        }
        if (found != slot)
        {
            slot = found;
            fedOnce = false; // a new pad: its name goes over
            try { name = nameOf(found); } catch (Exception) { name = ""; }
        }
        held.Clear();
        var b = state.Buttons;
        Add(PadButton.A, b.A); Add(PadButton.B, b.B); Add(PadButton.X, b.X); Add(PadButton.Y, b.Y);
        Add(PadButton.LeftShoulder, b.LeftShoulder); Add(PadButton.RightShoulder, b.RightShoulder);
        Add(PadButton.Start, b.Start); Add(PadButton.Back, b.Back);
        Add(PadButton.LeftStick, b.LeftStick); Add(PadButton.RightStick, b.RightStick);
        var d = state.DPad;
        Add(PadButton.DPadUp, d.Up); Add(PadButton.DPadDown, d.Down); Add(PadButton.DPadLeft, d.Left); Add(PadButton.DPadRight, d.Right);
        if (state.Triggers.Left >= TriggerPressed) held.Add(PadButton.LeftTrigger);
        if (state.Triggers.Right >= TriggerPressed) held.Add(PadButton.RightTrigger);
        var thumb = state.ThumbSticks.Left;
        // MonoGame's stick points y up; the engine's screen points y down.
        var stick = new NVec(thumb.X, -thumb.Y);
        if (fedOnce && fedConnected && stick == fedStick && fedHeld.SetEquals(held)) return;
        fedOnce = true; fedConnected = true; fedStick = stick;
        fedHeld.Clear(); fedHeld.UnionWith(held);
        Platform.GamePad.Feed(new PadState(true, name, new HashSet<PadButton>(held), stick));
    }

    void Add(PadButton button, ButtonState s) { if (s == ButtonState.Pressed) held.Add(button); }
}
