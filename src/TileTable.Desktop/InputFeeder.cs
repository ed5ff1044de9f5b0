using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using TileTable.Platform;
using NVec = System.Numerics.Vector2;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace TileTable.Desktop;

/// <summary>Turns MonoGame's mouse, touch and keyboard input into the engine's input events, once per frame. Keys come
/// from the window's own key events (<see cref="OnKey"/>), in order, so a tap shorter than a frame is still seen as a
/// press and a release; the keyboard's state, asked once a frame, would miss it.</summary>
public sealed class InputFeeder
{
    static readonly (XKeys xna, Key key)[] KeyMap =
    {
        (XKeys.Escape, Key.Escape), (XKeys.Enter, Key.Enter), (XKeys.Back, Key.Backspace), (XKeys.Delete, Key.Delete),
        (XKeys.Left, Key.Left), (XKeys.Right, Key.Right), (XKeys.Up, Key.Up), (XKeys.Down, Key.Down),
        (XKeys.Home, Key.Home), (XKeys.End, Key.End), (XKeys.Tab, Key.Tab), (XKeys.Space, Key.Space),
        (XKeys.S, Key.S), (XKeys.F11, Key.F11), (XKeys.F12, Key.F12), (XKeys.LeftAlt, Key.LeftAlt), (XKeys.RightAlt, Key.RightAlt),
        (XKeys.D, Key.D), (XKeys.T, Key.T), (XKeys.F, Key.F), (XKeys.H, Key.H),
    };
    static readonly Dictionary<XKeys, int> KeyIndex = KeyMap.Select((m, i) => (m.xna, i)).ToDictionary(m => m.xna, m => m.i);
    const float WheelNotch = 120f;

    readonly bool[] keyDown = new bool[KeyMap.Length];
    readonly List<(XKeys key, bool down)> keyEvents = new();
    bool leftAlt, rightAlt, fullScreenAsked;
    NVec lastMouse = new(float.NaN, float.NaN);
    bool mouseHeld;
    int lastWheel;
    bool wheelKnown;
    int touchQuietFrames;

    public void Feed(Letterbox lb, bool windowActive)
    {
        // Touches go first because FeedMouse reads the touchQuietFrames updated here.
        FeedTouches(lb);
        FeedMouse(lb, windowActive);
        FeedKeys();
    }

    void FeedTouches(Letterbox lb)
    {
        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (Exception) { return; } // no touch support on this machine
        if (touches.Count > 0) touchQuietFrames = 0; else touchQuietFrames++;
        foreach (var t in touches)
        {
            var p = lb.ToVirtual(new NVec(t.Position.X, t.Position.Y));
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            Input.FeedTouch(t.Id, p, phase);
        }
    }

    readonly List<(bool down, int x, int y)> buttonEvents = new();

    void FeedMouse(Letterbox lb, bool windowActive)
    {
        var m = Mouse.GetState();
        var p = lb.ToVirtual(new NVec(m.X, m.Y));
        if (SdlMouseButtons.Installed)
        {
            if (SdlMouseButtons.LastMotion is { } moved) p = lb.ToVirtual(new NVec(moved.x, moved.y));
            // Every press and release in order, however quick, at the place it happened.
            SdlMouseButtons.Drain(buttonEvents);
            foreach (var (down, x, y) in buttonEvents)
            {
                // Only changes pass, so a press and release queued in one frame both get through,
                // while a repeated state is dropped.
                if (down == mouseHeld) continue;
                mouseHeld = down;
                var at = lb.ToVirtual(new NVec(x, y));
                // The move goes out before the button, so the pointer is already at the spot where
                // the button changed.
                if (at != lastMouse) { Input.FeedMouseMove(at); lastMouse = at; }
                Input.FeedMouseButton(down, at);
            }
        }
        else
        {
            // The system turns touches into mouse presses as well; while fingers are down those would count twice.
            var down = m.LeftButton == ButtonState.Pressed;
            var touching = touchQuietFrames < 2;
            // Presses wait for the second touch-free frame in a row (count 0, 1, then 2), but a
            // release always passes, so the button cannot stay held.
            if (down != mouseHeld && (!touching || !down))
            {
                mouseHeld = down;
                Input.FeedMouseButton(down, p);
            }
        }
        if (p != lastMouse) { Input.FeedMouseMove(p); lastMouse = p; }
        // The first reading only sets the baseline, giving a difference of zero.
        if (!wheelKnown) { lastWheel = m.ScrollWheelValue; wheelKnown = true; }
        var wheel = m.ScrollWheelValue - lastWheel;
        // Updated even while the window is inactive, so scrolling done then is discarded, not
        // delivered in one jump later. A difference of 240 feeds 2.
        lastWheel = m.ScrollWheelValue;
        if (wheel != 0 && windowActive) Input.FeedScroll(wheel / WheelNotch);
    }

    /// <summary>A key went down or up in the window (its KeyDown and KeyUp events, on the window's thread; a held
    /// key's repeats come as more downs).</summary>
    public void OnKey(XKeys key, bool down) => keyEvents.Add((key, down));

    /// <summary>True once when F11 or Alt+Enter was pressed since the last call: the window's full-screen switch.</summary>
    public bool TakeFullScreenSwitch()
    {
        var asked = fullScreenAsked;
        fullScreenAsked = false;
        return asked;
    }

    /// <summary>The key events since the last frame, in order, as presses and releases (repeats left out).</summary>
    internal void FeedKeys()
    {
        foreach (var (key, down) in keyEvents)
        {
            if (key == XKeys.LeftAlt) leftAlt = down;
            else if (key == XKeys.RightAlt) rightAlt = down;
            if (!KeyIndex.TryGetValue(key, out var i) || down == keyDown[i]) continue;
            keyDown[i] = down;
            if (down && (key == XKeys.F11 || key == XKeys.Enter && (leftAlt || rightAlt))) fullScreenAsked = true;
            Input.FeedKey(KeyMap[i].key, down);
        }
        keyEvents.Clear();
    }

    /// <summary>Typed characters; Backspace and Enter arrive as keys instead.</summary>
    public static void FeedText(char c)
    {
        // Tab and Escape are control characters too, and reach Input through KeyMap.
        if (char.IsControl(c)) return;
        Input.FeedText(c);
    }
}
