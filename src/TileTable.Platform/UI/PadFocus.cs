using System.Numerics;

namespace TileTable.Platform;

/// <summary>
/// The gamepad's focus: one selectable element at a time, lit by a frame the UI kit draws over everything while the
/// gamepad is what the player used last. The elements are found on screen, not listed by the screens: every button,
/// slider and text field that is shown and not covered by something above it (a dialog's shade covers the screen
/// under it), and every <see cref="PadTarget"/> of the scene. The d-pad or the left stick moves to the nearest
/// element that way; A works the focused element as a click would (a text field opens the on-screen keyboard);
/// left and right move a focused slider. B reads as Escape to the screens; <see cref="PadShortcut"/>s take the
/// other buttons. A control inside a scroll view that lies outside the view can still be reached: the view
/// scrolls it in. The focus stays where it was while the mouse or the keys are used, only unlit.
/// </summary>
public static class PadFocus
{
    /// <summary>The frame's thickness and its gap around the element, in canvas pixels.</summary>
    public const float Thickness = 6f, Gap = 6f;
    /// <summary>Drawn above every screen.</summary>
    public const int SortingOrder = 32000;
    public static readonly Color FrameColor = new(1f, 0.88f, 0.3f, 1f);

    static Component? current;
    static RectF lastRect;
    static bool hasLast;
    static int checkedVersion;
    internal static bool TookBack;
    // The frame was drawn at the end of the last frame: a press while it was not only shows where the focus is.
    static bool drawnLastFrame;

    static GameObject? overlay;
    static Image[] bars = Array.Empty<Image>();
    static readonly List<(Image back, Text text)> badges = new();

    /// <summary>The element the focus rests on (a <see cref="Selectable"/> or a <see cref="PadTarget"/>), or null.</summary>
    public static Component? Current => current != null && current.IsAlive ? current : null;
    public static GameObject? CurrentObject => Current?.GameObject;
    /// <summary>The frame is on screen: the gamepad was used last and something is focused.</summary>
    public static bool Shown => overlay != null && !overlay.IsDestroyed && overlay.ActiveSelf;
    /// <summary>Where the frame is drawn (virtual screen pixels), when shown.</summary>
    public static RectF? FrameRect => Shown && Current != null ? lastRect : null;

    internal static void Reset()
    {
        current = null; hasLast = false; lastRect = default; checkedVersion = 0; TookBack = false; drawnLastFrame = false;
        overlay = null; bars = Array.Empty<Image>(); badges.Clear();
        OnScreenKeyboard.Reset();
    }

    /// <summary>Moves the focus to an element (a screen may say where its focus begins). Until the gamepad is used
    /// nothing shows of it: no scrolling, no frame.</summary>
    public static void Focus(Component? element)
    {
        if (element == current) return;
        if (current is PadTarget old && old.IsAlive) old.Focused?.Invoke(false);
        current = element;
        if (element != null && Input.LastDevice == InputDevice.GamePad) Arrive(element);
    }

    /// <summary>The focus shows on an element: a target hears of it, a control in a scroll view is scrolled in.</summary>
    static void Arrive(Component element)
    {
        if (element is PadTarget t) t.Focused?.Invoke(true);
        if (AreaOf(element) is { } r) { Reveal(element, r); lastRect = AreaOf(element) ?? r; hasLast = true; }
    }

    internal static void Process()
    {
        TookBack = false;
        OnScreenKeyboard.Follow();
        var padMode = Input.LastDevice == InputDevice.GamePad;
        if (!padMode) { Hide(); drawnLastFrame = false; return; }

        var fresh = !drawnLastFrame;
        if (current != null && (!current.IsAlive || checkedVersion != UITree.Version || current is PadTarget))
        {
            checkedVersion = UITree.Version;
            if (!IsCandidate(current, out _)) { var was = current; current = null; if (was is PadTarget pt && pt.IsAlive) pt.Focused?.Invoke(false); }
        }
        if (current == null)
        {
            var found = Candidates();
            if (found.Count == 0) { Hide(); drawnLastFrame = false; HandleShortcuts(); return; }
            Focus(hasLast ? Nearest(found, lastRect.Center) : ReadingFirst(found));
            fresh = true;
        }

        if (fresh && current != null) Arrive(current);
        else if (current != null)
        {
            var dir = GamePad.Navigate;
            if (dir != PadDirection.None)
            {
                if (current is Slider s && s.Interactable && dir is PadDirection.Left or PadDirection.Right)
                    s.Value += (dir == PadDirection.Right ? 1 : -1) * (s.WholeNumbers ? 1f : (s.MaxValue - s.MinValue) / 10f);
                else if (current is PadTarget t && t.Move != null && t.Move(dir)) { }
                else Step(dir);
            }
            if (GamePad.GetButtonDown(PadButton.A) && current != null) Confirm(current);
        }
        HandleShortcuts();
        Draw();
        drawnLastFrame = Shown;
    }

    /// <summary>Moves the focus one element in a direction (as the d-pad does).</summary>
    public static void Step(PadDirection dir)
    {
        if (current == null || AreaOf(current) is not { } from) return;
        var best = default(Component);
        var bestScore = float.MaxValue;
        foreach (var (c, r) in Candidates())
        {
            if (c == current) continue;
            var d = r.Center - from.Center;
            var (along, across, overlap) = dir switch
            {
                PadDirection.Right => (d.X, MathF.Abs(d.Y), r.Top < from.Bottom && from.Top < r.Bottom),
                PadDirection.Left => (-d.X, MathF.Abs(d.Y), r.Top < from.Bottom && from.Top < r.Bottom),
                PadDirection.Down => (d.Y, MathF.Abs(d.X), r.Left < from.Right && from.Left < r.Right),
                _ => (-d.Y, MathF.Abs(d.X), r.Left < from.Right && from.Left < r.Right),
            };
            if (along <= 1f) continue;
            // Straight ahead counts most; an element beside the way is reached only when nothing lies ahead.
            var score = along + across * (overlap ? 0.5f : 2.5f);
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Focus(best);
    }

    static void Confirm(Component c)
    {
        switch (c)
        {
            case Button b: b.PointerUp(AreaOf(b)?.Center ?? default, true); break;
            case InputField f when f.Interactable: f.Focus(); OnScreenKeyboard.Open(f); break;
            case PadTarget t: t.Confirm?.Invoke(); break;
        }
    }

    static void HandleShortcuts()
    {
        if (PadShortcut.On.Count == 0) return;
        for (var i = 0; i < PadShortcut.On.Count; i++)
        {
            var s = PadShortcut.On[i];
            if (!GamePad.GetButtonDown(s.Button) || !Usable(s)) continue;
            if (s.Action != null) s.Action();
            else if (s.GameObject.GetComponent<Button>() is { } b) b.PointerUp(b.Rect.Rect.Center, true);
            if (s.Button == PadButton.B) TookBack = true;
            return; // one control per press
        }
    }

    static bool Usable(PadShortcut s)
    {
        if (!s.IsActiveAndEnabled || !SceneOrder.Shown(s.GameObject)) return false;
        if (OnScreenKeyboard.IsOpen && !OnScreenKeyboard.Holds(s.GameObject)) return false;
        var rt = s.GameObject.UIRect;
        return rt == null || Reachable(s.GameObject, rt.Rect, null);
    }

    // ---- which elements can be focused ----

    static RectF? AreaOf(Component c) => c switch
    {
        Selectable s => s.GameObject.UIRect?.Rect,
        PadTarget t => t.Area?.Invoke(),
        _ => null,
    };

    static bool IsCandidate(Component c, out RectF rect)
    {
        rect = default;
        if (!c.IsAlive || !c.IsActiveAndEnabled || !SceneOrder.Shown(c.GameObject)) return false;
        if (c is PadTarget t)
        {
            if (t.Area?.Invoke() is not { } r || r.W <= 0 || r.H <= 0) return false;
            rect = r;
            return OnScreen(r) && !EventSystem.IsPointerOverUI(Inside(r));
        }
        if (c is not Selectable s || s is Scrollbar) return false;
        var found = false;
        var want = s.GameObject;
        var result = default(RectF);
        UITree.Walk((g, clip) =>
        {
            if (found || g != want) return;
            if (g.UIRect is { } rt && !Backdrop(rt.Rect) && Reachable(g, rt.Rect, clip)) { found = true; result = rt.Rect; }
        });
        rect = result;
        return found;
    }

    /// <summary>Every element the focus could go to now, in drawing order.</summary>
    public static List<(Component Element, RectF Rect)> Candidates()
    {
        var list = new List<(Component, RectF)>();
        UITree.Walk((g, clip) =>
        {
            if (g.UIRect is not { } rt) return;
            var cs = g.components;
            for (var i = 0; i < cs.Count; i++)
            {
                if (cs[i] is not Selectable s || s is Scrollbar || !s.IsActiveAndEnabled) continue;
                var r = rt.Rect;
                if (r.W <= 0 || r.H <= 0 || Backdrop(r)) continue;
                if (Reachable(g, r, clip)) list.Add((s, r));
                break;
            }
        });
        for (var i = 0; i < PadTarget.On.Count; i++)
        {
            var t = PadTarget.On[i];
            if (IsCandidate(t, out var r)) list.Add((t, r));
        }
        return list;
    }

    /// <summary>A control as large as the screen is a dialog's backdrop (a click beside the dialog), not a place to rest.</summary>
    static bool Backdrop(RectF r) => r.W >= Camera.ScreenWidth - 20 && r.H >= Camera.ScreenHeight - 20;

    static bool OnScreen(RectF r) => r.Right > 0 && r.Bottom > 0 && r.X < Camera.ScreenWidth && r.Y < Camera.ScreenHeight;

    static Vector2 Inside(RectF r) => new(Math.Clamp(r.Center.X, 1, Camera.ScreenWidth - 1), Math.Clamp(r.Center.Y, 1, Camera.ScreenHeight - 1));

    static readonly Vector2[] Probes = { new(0.5f, 0.5f), new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f) };

    /// <summary>Some point of the element is under nothing but itself; or, scrolled out of its view, the view is.</summary>
    static bool Reachable(GameObject g, RectF r, RectF? clip)
    {
        var clippedAway = false;
        foreach (var f in Probes)
        {
            var p = new Vector2(r.X + r.W * f.X, r.Y + r.H * f.Y);
            if (p.X < 0 || p.Y < 0 || p.X > Camera.ScreenWidth || p.Y > Camera.ScreenHeight) { clippedAway = true; continue; }
            if (clip is { } c && !c.Contains(p)) { clippedAway = true; continue; }
            if (Hits(g, p)) return true;
        }
        if (!clippedAway) return false;
        // Outside its scroll view: reachable when the view itself is.
        var scroll = g.GetComponentInParent<ScrollRect>();
        if (scroll == null) return false;
        var view = (scroll.Viewport ?? scroll.GameObject.UIRect)?.Rect;
        return view is { } v && Hits(scroll.GameObject, Inside(v));
    }

    static bool Hits(GameObject g, Vector2 p)
    {
        var hit = UITree.Raycast(p);
        if (hit == null) return false;
        for (var o = hit.GameObject; o != null; o = o.Parent) if (o == g) return true;
        return false;
    }

    static Component Nearest(List<(Component c, RectF r)> found, Vector2 to)
    {
        var best = found[0];
        var bestD = float.MaxValue;
        foreach (var f in found)
        {
            var d = Vector2.DistanceSquared(f.r.Center, to) * (f.c is Selectable { Interactable: false } ? 4f : 1f);
            if (d < bestD) { bestD = d; best = f; }
        }
        return best.c;
    }

    static Component ReadingFirst(List<(Component c, RectF r)> found)
    {
        var usable = found.Where(f => f.c is not Selectable { Interactable: false }).ToList();
        if (usable.Count == 0) usable = found;
        // Rows of about the height of a button, then left to right.
        return usable.OrderBy(f => MathF.Floor(f.r.Top / 60f)).ThenBy(f => f.r.Left).First().c;
    }

    /// <summary>A focused control inside a scroll view is scrolled into the view.</summary>
    static void Reveal(Component c, RectF r)
    {
        if (c is not Selectable) return;
        c.GameObject.GetComponentInParent<ScrollRect>()?.Reveal(r);
    }

    // ---- drawing ----

    static void Hide()
    {
        if (overlay != null && !overlay.IsDestroyed && overlay.ActiveSelf) overlay.SetActive(false);
    }

    static void Draw()
    {
        var element = Current;
        var r = element != null ? AreaOf(element) : null;
        if (r == null) { Hide(); return; }
        lastRect = r.Value; hasLast = true;
        if (!EnsureOverlay()) return;
        if (!overlay!.ActiveSelf) overlay.SetActive(true);
        var o = new RectF(r.Value.X - Gap - Thickness, r.Value.Y - Gap - Thickness, r.Value.W + 2 * (Gap + Thickness), r.Value.H + 2 * (Gap + Thickness));
        Place(bars[0], new RectF(o.X, o.Y, o.W, Thickness));
        Place(bars[1], new RectF(o.X, o.Bottom - Thickness, o.W, Thickness));
        Place(bars[2], new RectF(o.X, o.Y, Thickness, o.H));
        Place(bars[3], new RectF(o.Right - Thickness, o.Y, Thickness, o.H));
        DrawBadges();
    }

    /// <summary>The glyph of each usable shortcut that clicks a control, inside the control's top right corner (a
    /// shortcut with an action of its own has no control to sit on: the key panel lists it).</summary>
    static void DrawBadges()
    {
        var n = 0;
        for (var i = 0; i < PadShortcut.On.Count; i++)
        {
            var s = PadShortcut.On[i];
            if (s.Action != null || s.GameObject.UIRect is not { } rt || s.GameObject.GetComponent<Button>() == null || !Usable(s)) continue;
            var r = rt.Rect;
            if (n == badges.Count) badges.Add(MakeBadge(n));
            var (back, text) = badges[n++];
            var glyph = PadShortcut.Glyph(s.Button);
            const float h = 36f;
            var w = MathF.Max(h, 14f + glyph.Length * 16f);
            var x = Math.Clamp(r.Right - w - 6f, 4f, Camera.ScreenWidth - w - 4f);
            var y = Math.Clamp(r.Y + 6f, 4f, Camera.ScreenHeight - h - 4f);
            Place(back, new RectF(x, y, w, h));
            if (text.Value != glyph) text.Value = glyph;
            if (!back.GameObject.ActiveSelf) back.GameObject.SetActive(true);
        }
        for (var i = n; i < badges.Count; i++) if (badges[i].back.GameObject.ActiveSelf) badges[i].back.GameObject.SetActive(false);
    }

    static void Place(Image img, RectF r)
    {
        var rt = img.GameObject.UIRect!;
        var x = r.Center.X - Camera.ScreenWidth / 2f;
        var y = r.Center.Y - Camera.ScreenHeight / 2f;
        var cur = rt.Rect;
        if (MathF.Abs(cur.X - r.X) < 0.01f && MathF.Abs(cur.Y - r.Y) < 0.01f && MathF.Abs(cur.W - r.W) < 0.01f && MathF.Abs(cur.H - r.H) < 0.01f) return;
        rt.Set(x, y, r.W, r.H);
    }

    static bool EnsureOverlay()
    {
        if (overlay != null && !overlay.IsDestroyed && SceneOrder.Shown(overlay)) return true;
        if (Runtime.Scenes.ActiveScene == null) return false;
        badges.Clear();
        overlay = new GameObject("PadFocusHighlight");
        overlay.AddComponent<RectTransform>().Stretch();
        overlay.AddComponent<Canvas>().SortingOrder = SortingOrder;
        bars = new Image[4];
        for (var i = 0; i < 4; i++)
        {
            var g = new GameObject("Edge" + i, overlay);
            g.AddComponent<RectTransform>().Set(0, 0, 1, 1);
            var img = g.AddComponent<Image>();
            img.Color = FrameColor;
            img.RaycastTarget = false;
            bars[i] = img;
        }
        return true;
    }

    static (Image, Text) MakeBadge(int n)
    {
        var g = new GameObject("Glyph" + n, overlay);
        g.AddComponent<RectTransform>().Set(0, 0, 44, 44);
        var back = g.AddComponent<Image>();
        back.Color = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        back.RaycastTarget = false;
        var tg = new GameObject("Text", g);
        tg.AddComponent<RectTransform>().Stretch();
        var text = tg.AddComponent<Text>();
        text.FontSize = 24; text.Bold = true; text.Color = FrameColor; text.RaycastTarget = false;
        return (back, text);
    }
}
