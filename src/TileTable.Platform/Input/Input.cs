using System.Numerics;

namespace TileTable.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Keys the game listens for.</summary>
public enum Key { None, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Space, S, F11, F12, LeftAlt, RightAlt, D, T, F, H }

/// <summary>
/// Pointer and keyboard state of the current frame, fed by the host between frames.
/// Positions are in virtual screen pixels (1920 × 1080, y down). A press that the UI took (it landed on a UI
/// element that catches the pointer) is hidden from the scene-facing queries until it is released.
/// </summary>
public static class Input
{
    // Events queued by the host for the next frame.
    static readonly List<(int kind, int id, Vector2 pos, bool down)> queue = new();
    static readonly List<char> textQueue = new();

    // Frame state.
    static Vector2 mousePos;
    static bool mouseHeld, mouseDownFrame, mouseUpFrame;
    static float scroll, scrollQueued;
    static readonly Dictionary<int, (Vector2 pos, TouchPhase phase)> touches = new();
    static readonly List<Touch> frameTouches = new();
    static readonly HashSet<Key> held = new(), downFrame = new(), upFrame = new();
    static readonly List<char> frameText = new();
    static InputDevice lastDevice;
    internal static bool mouseCapturedByUI;
    internal static readonly HashSet<int> touchesCapturedByUI = new();

    internal static void Reset()
    {
        queue.Clear(); textQueue.Clear(); touches.Clear(); frameTouches.Clear();
        held.Clear(); downFrame.Clear(); upFrame.Clear(); frameText.Clear();
        mousePos = default; mouseHeld = mouseDownFrame = mouseUpFrame = false; scroll = scrollQueued = 0;
        mouseCapturedByUI = false; touchesCapturedByUI.Clear();
        lastDevice = InputDevice.Pointer;
        GamePad.Reset();
    }

    // ---- feeding (hosts) ----
    public static void FeedMouseMove(Vector2 pos) => queue.Add((0, 0, pos, false));
    public static void FeedMouseButton(bool down, Vector2 pos) => queue.Add((1, 0, pos, down));
    static readonly Dictionary<int, TouchPhase> queuedTouchPhase = new();
    /// <summary>A touch began, moved, ended or was cancelled at <paramref name="pos"/>.</summary>
    public static void FeedTouch(int id, Vector2 pos, TouchPhase phase) { queuedTouchPhase[queue.Count] = phase; queue.Add((2, id, pos, false)); }
    public static void FeedKey(Key key, bool down) => queue.Add((3, (int)key, default, down));
    public static void FeedText(char c) => textQueue.Add(c);
    public static void FeedScroll(float delta) => scrollQueued += delta;
    public static bool HasPendingInput => queue.Count > 0 || textQueue.Count > 0 || scrollQueued != 0 || GamePad.HasPendingInput;

    internal static void BeginFrame()
    {
        mouseDownFrame = mouseUpFrame = false;
        downFrame.Clear(); upFrame.Clear(); frameText.Clear();
        // Touches that ended last frame go away; the rest become stationary until moved.
        if (touches.Count > 0)
            foreach (var id in touches.Keys.ToList())
            {
                var t = touches[id];
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { touches.Remove(id); touchesCapturedByUI.Remove(id); }
                else touches[id] = (t.pos, TouchPhase.Stationary);
            }
        if (!mouseHeld) mouseCapturedByUI = false;

        for (var i = 0; i < queue.Count; i++)
        {
            var (kind, id, pos, down) = queue[i];
            switch (kind)
            {
                case 0: mousePos = pos; lastDevice = InputDevice.Pointer; break;
                case 1:
                    mousePos = pos; lastDevice = InputDevice.Pointer;
                    if (down && !mouseHeld) { mouseHeld = true; mouseDownFrame = true; }
                    else if (!down && mouseHeld) { mouseHeld = false; mouseUpFrame = true; }
                    break;
                case 2:
                {
                    var phase = queuedTouchPhase.TryGetValue(i, out var p) ? p : TouchPhase.Moved;
                    lastDevice = InputDevice.Pointer;
                    if (phase == TouchPhase.Began || !touches.ContainsKey(id)) touches[id] = (pos, TouchPhase.Began);
                    else if (phase is TouchPhase.Ended or TouchPhase.Canceled) touches[id] = (pos, phase);
                    else if (touches[id].phase != TouchPhase.Began) touches[id] = (pos, TouchPhase.Moved);
                    else touches[id] = (pos, TouchPhase.Began);
                    break;
                }
                case 3:
                {
                    var k = (Key)id;
                    if (down) lastDevice = InputDevice.Keyboard;
                    if (down && held.Add(k)) downFrame.Add(k);
                    else if (!down && held.Remove(k)) upFrame.Add(k);
                    break;
                }
            }
        }
        queue.Clear();
        queuedTouchPhase.Clear();
        if (textQueue.Count > 0) lastDevice = InputDevice.Keyboard;
        frameText.AddRange(textQueue);
        textQueue.Clear();
        scroll = scrollQueued;
        scrollQueued = 0;
        frameTouches.Clear();
        if (touches.Count > 0)
            foreach (var (fid, t) in touches.OrderBy(kv => kv.Key)) frameTouches.Add(new Touch(fid, t.pos, t.phase));
        GamePad.BeginFrame();
        if (GamePad.UsedThisFrame) lastDevice = InputDevice.GamePad;
    }

    internal static void EndFrame() { }

    // ---- raw state: what the pointer did, whether or not the UI took it (UI code such as scroll strips) ----
    public static bool RawMouseDown => mouseDownFrame;
    public static bool RawMouseUp => mouseUpFrame;
    public static bool RawMouseHeld => mouseHeld;
    public static IReadOnlyList<Touch> RawTouches => frameTouches;

    // ---- scene-facing queries ----
    public static Vector2 MousePosition => mousePos;
    public static float MouseScrollDelta => scroll;

    public static bool GetMouseButtonDown(int button) => button == 0 && mouseDownFrame && !mouseCapturedByUI;
    public static bool GetMouseButtonUp(int button) => button == 0 && mouseUpFrame && !mouseCapturedByUI;
    public static bool GetMouseButton(int button) => button == 0 && mouseHeld && !mouseCapturedByUI;
    /// <summary>The primary button is held, whether or not the UI took the press.</summary>
    public static bool AnyPointerHeld => mouseHeld || frameTouches.Any(t => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled));

    public static int TouchCount => touchesCapturedByUI.Count == 0 ? frameTouches.Count : VisibleTouches().Count();
    public static Touch GetTouch(int index) => touchesCapturedByUI.Count == 0 ? frameTouches[index] : VisibleTouches().ElementAt(index);
    public static IEnumerable<Touch> Touches => VisibleTouches();
    static IEnumerable<Touch> VisibleTouches() => frameTouches.Where(t => !touchesCapturedByUI.Contains(t.FingerId));
    /// <summary>Touches on screen including those the UI took.</summary>
    public static int RawTouchCount => frameTouches.Count;

    public static bool GetKeyDown(Key k) => downFrame.Contains(k) || GamePad.MadeKeyDown(k);
    public static bool GetKeyUp(Key k) => upFrame.Contains(k);
    public static bool GetKey(Key k) => held.Contains(k);
    /// <summary>Characters typed this frame.</summary>
    public static IReadOnlyList<char> TextTyped => frameText;

    /// <summary>What the player used last (the pointer, the keyboard or a gamepad): hints follow it.</summary>
    public static InputDevice LastDevice => lastDevice;
}
