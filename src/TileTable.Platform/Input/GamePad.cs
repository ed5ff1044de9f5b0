using System.Numerics;

namespace TileTable.Platform;

/// <summary>The buttons of a standard gamepad, as the SDL game-controller mapping names them
/// (A at the bottom of the four face buttons, B on the right, X on the left, Y at the top).</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight, LeftStick, RightStick,
}

/// <summary>A way to move the focus.</summary>
public enum PadDirection { None, Up, Down, Left, Right }

/// <summary>What the player touched last: the pointer (mouse or touch), the keyboard or a gamepad. Each shows its own hints.</summary>
public enum InputDevice { Pointer, Keyboard, GamePad }

/// <summary>One reading of a gamepad: whether one is connected, its name, the buttons held and the left stick
/// (x right, y down, each −1 … 1).</summary>
public readonly record struct PadState(bool Connected, string Name, IReadOnlySet<PadButton> Held, Vector2 LeftStick)
{
    public static readonly PadState Disconnected = new(false, "", new HashSet<PadButton>(), Vector2.Zero);
}

/// <summary>
/// The first gamepad's state this frame, fed by the host once a frame with <see cref="Feed"/> (the desktop reads
/// MonoGame's GamePad, the headless host a <see cref="SimulatedGamePad"/>). A pad that goes away releases every
/// button it held; nothing else changes, so a round goes on as it was. The d-pad and the left stick give
/// <see cref="Navigate"/>, which repeats while held.
/// </summary>
public static class GamePad
{
    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>A held direction moves again after this long, then every <see cref="RepeatEvery"/> seconds.</summary>
    public const float RepeatAfter = 0.4f, RepeatEvery = 0.12f;

    static PadState fed = PadState.Disconnected;
    static bool fedSinceFrame;
    static readonly HashSet<PadButton> held = new(), down = new(), up = new();
    static Vector2 stick;
    static PadDirection heldDirection, navigate;
    static double heldSince, lastRepeat;
    static bool connected;
    static string name = "";

    /// <summary>A pad was connected (its name) or disconnected (null), noticed at the start of a frame.</summary>
    public static event Action<string?>? ConnectionChanged;

    internal static void Reset()
    {
        fed = PadState.Disconnected; fedSinceFrame = false;
        held.Clear(); down.Clear(); up.Clear();
        stick = Vector2.Zero; heldDirection = navigate = PadDirection.None;
        heldSince = lastRepeat = 0; connected = false; name = "";
        ConnectionChanged = null;
    }

    /// <summary>The host's reading of the pad for the next frame.</summary>
    public static void Feed(PadState state) { fed = state; fedSinceFrame = true; }

    public static bool IsConnected => connected;
    public static string Name => name;
    public static bool GetButtonDown(PadButton b) => down.Contains(b);
    public static bool GetButtonUp(PadButton b) => up.Contains(b);
    public static bool GetButton(PadButton b) => held.Contains(b);
    public static Vector2 LeftStick => stick;
    /// <summary>A direction asked for this frame by the d-pad or the stick: on the press, then repeating while held.</summary>
    public static PadDirection Navigate => navigate;

    /// <summary>Something on the pad was pressed or moved this frame.</summary>
    internal static bool UsedThisFrame { get; private set; }

    internal static void BeginFrame()
    {
        down.Clear(); up.Clear(); navigate = PadDirection.None; UsedThisFrame = false;
        // A host hands over a reading when something changed; without one the pad holds as it was.
        if (fedSinceFrame) Take(fed);
        fedSinceFrame = false;
        Navigation();
    }

    static void Take(PadState state)
    {
        if (state.Connected != connected || (state.Connected && state.Name != name))
        {
            var was = connected;
            connected = state.Connected;
            name = state.Connected ? state.Name : "";
            if (connected) Log.LogInfo($"Gamepad connected: {(name.Length > 0 ? name : "(no name)")}");
            else if (was) Log.LogInfo("Gamepad disconnected");
            ConnectionChanged?.Invoke(connected ? name : null);
        }
        var now = connected ? state.Held : PadState.Disconnected.Held;
        foreach (var b in now) if (held.Add(b)) { down.Add(b); UsedThisFrame = true; }
        if (held.Count > now.Count || held.Any(b => !now.Contains(b)))
            foreach (var b in held.ToList()) if (!now.Contains(b)) { held.Remove(b); up.Add(b); }
        var s = connected ? state.LeftStick : Vector2.Zero;
        if (float.IsNaN(s.X) || float.IsNaN(s.Y)) s = Vector2.Zero;
        stick = Vector2.Clamp(s, -Vector2.One, Vector2.One);
    }

    static void Navigation()
    {
        var dir = DirectionNow();
        if (dir != heldDirection)
        {
            heldDirection = dir;
            if (dir != PadDirection.None) { navigate = dir; heldSince = lastRepeat = Time.Elapsed; UsedThisFrame = true; }
        }
        else if (dir != PadDirection.None && Time.Elapsed - heldSince >= RepeatAfter && Time.Elapsed - lastRepeat >= RepeatEvery)
        {
            navigate = dir; lastRepeat = Time.Elapsed;
        }
    }

    static PadDirection DirectionNow()
    {
        if (held.Contains(PadButton.DPadUp)) return PadDirection.Up;
        if (held.Contains(PadButton.DPadDown)) return PadDirection.Down;
        if (held.Contains(PadButton.DPadLeft)) return PadDirection.Left;
        if (held.Contains(PadButton.DPadRight)) return PadDirection.Right;
        if (stick.Length() < StickThreshold) return PadDirection.None;
        if (MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) return stick.X > 0 ? PadDirection.Right : PadDirection.Left;
        return stick.Y > 0 ? PadDirection.Down : PadDirection.Up;
    }

    /// <summary>The pad's B button reads as Escape to the screens: back closes what Escape closes.</summary>
    internal static bool MadeKeyDown(Key k) => k == Key.Escape && down.Contains(PadButton.B) && !PadFocus.TookBack;

    /// <summary>Whether a host is still waiting to hand over a reading (the headless fast clock waits for it).</summary>
    internal static bool HasPendingInput => fedSinceFrame && (fed.Held.Count > 0 || fed.Connected != connected || fed.LeftStick != Vector2.Zero);
}

/// <summary>A gamepad for headless runs: tests connect it, press and hold its buttons and lean its stick; the
/// headless host hands its state to <see cref="GamePad"/> before each frame, as the desktop does with a real one.</summary>
public sealed class SimulatedGamePad
{
    readonly HashSet<PadButton> held = new();
    public bool Connected { get; private set; }
    public string Name { get; set; } = "Simulated Controller";
    public Vector2 LeftStick { get; set; }

    public void Connect() => Connected = true;
    /// <summary>Unplugs it: everything it held is let go.</summary>
    public void Disconnect() { Connected = false; held.Clear(); LeftStick = Vector2.Zero; }
    public void Hold(PadButton b) => held.Add(b);
    public void Release(PadButton b) => held.Remove(b);

    /// <summary>The reading a host hands to <see cref="GamePad.Feed"/>.</summary>
    public PadState State => Connected ? new PadState(true, Name, new HashSet<PadButton>(held), LeftStick) : PadState.Disconnected;
}
