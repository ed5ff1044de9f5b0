using System.Numerics;

namespace TileTable.Platform;

/// <summary>A list of listeners that can be added and removed, invoked in the order added.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); } catch (Exception e) { Log.LogException(e); }
        }
    }
    internal UIEvent Copy() { var c = new UIEvent(); c.listeners.AddRange(listeners); return c; }
}

public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); } catch (Exception e) { Log.LogException(e); }
        }
    }
    internal UIEvent<T> Copy() { var c = new UIEvent<T>(); c.listeners.AddRange(listeners); return c; }
}

/// <summary>Root of a UI tree, drawn over the scene. Canvases draw in <see cref="SortingOrder"/>, then in scene order.</summary>
public sealed class Canvas : Component
{
    int sortingOrder;
    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder != value) { sortingOrder = value; UITree.Changed(); } }
    }

    /// <summary>The canvases that are on, so the UI is found without walking the scene.</summary>
    internal static readonly OnList<Canvas> On = new();
    protected internal override void OnEnable() { On.Add(this); UITree.Changed(); }
    protected internal override void OnDisable() { On.Remove(this); UITree.Changed(); }

    protected internal override void Awake()
    {
        var rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.Stretch();
    }
}

/// <summary>Something drawn in the UI. With <see cref="RaycastTarget"/> it catches the pointer.</summary>
public abstract class Graphic : Component
{
    Color color = Color.White;
    bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set
        {
            // Picking skips a see-through graphic other than an image: only crossing that line matters to it.
            if (this is not Image && (color.A <= 0.001f) != (value.A <= 0.001f)) UITree.Changed();
            color = value;
        }
    }

    public bool RaycastTarget
    {
        get => raycastTarget;
        set { if (raycastTarget != value) { raycastTarget = value; UITree.Changed(); } }
    }
    public RectTransform Rect => GameObject.UIRect ?? GameObject.AddComponent<RectTransform>();
    public bool IsVisible => Enabled && !destroyed && GameObject.ActiveInHierarchy;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>For horizontal fill 0 = from the left, 1 = from the right; for vertical 0 = from the bottom, 1 = from the top.</summary>
    public int FillOrigin { get; set; }
    float fill = 1f;
    public float FillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get; set; }
    /// <summary>Border in pixels for sliced drawing when the sprite has none.</summary>
    public float SliceBorder { get; set; } = 24f;
    /// <summary>Sliced borders in picture pixels (left, top, right, bottom), overriding the sprite's.</summary>
    public Vector4? Border { get; set; }
    /// <summary>How many screen pixels one picture pixel of a border takes (smaller borders on small boxes).</summary>
    public float BorderScale { get; set; } = 1f;
    /// <summary>Draws the picture mirrored left to right (one end cap picture serves both ends).</summary>
    public bool FlipX { get; set; }
}

/// <summary>How a text that is too wide for its box is drawn: wrapped onto more lines, left to run over, shrunk to fit,
/// or fitted as a name is (<see cref="TextFit"/>: shrunk down to <see cref="Text.MinFontSize"/>, then cut with an
/// ellipsis).</summary>
/// <summary>How a text meets its box: wrapped at words, let run over, shrunk to fit on its lines, cut with an
/// ellipsis, or wrapped at words and then shrunk until the lines fit (<see cref="WrapShrink"/>).</summary>
public enum TextOverflow { Wrap, Overflow, Shrink, Ellipsis, WrapShrink }

public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }
    public string Value { get; set; } = "";
    /// <summary>The key a language table fills this text from (null: the text is written by its owner).</summary>
    public string? LanguageKey { get; set; }
    /// <summary>How the looked-up text is cased (the game's case modes; 0 as written).</summary>
    public int LanguageCase { get; set; }
    public float FontSize { get; set; } = 36f;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public TextOverflow Overflow { get; set; } = TextOverflow.Shrink;
    /// <summary>The floor of <see cref="TextOverflow.Ellipsis"/>; 0 gives <see cref="TextFit.DefaultFloor"/> of the size.</summary>
    public float MinFontSize { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public Color ShadowColor { get; set; } = Color.Clear;

    // The last fitting, kept while the text, its size and its box stay (drawn every frame, measured once).
    (string Value, float Size, float Width, string Text, float Fitted) fit;

    /// <summary>The text and size drawn in a box <paramref name="width"/> wide at <paramref name="size"/>.</summary>
    internal (string Text, float Size) Fitted(float size, float width)
    {
        if (fit.Value == Value && fit.Size == size && fit.Width == width && fit.Text != null) return (fit.Text, fit.Fitted);
        var scale = FontSize > 0 ? size / FontSize : 1f;
        var (text, fitted) = TextFit.Fit(Value, size, Bold, width, MinFontSize * scale);
        fit = (Value, size, width, text, fitted);
        return (text, fitted);
    }
}

/// <summary>Clips the drawing and the pointer of its children to its own rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>Base of controls that react to the pointer and can be made unusable.</summary>
public abstract class Selectable : Component
{
    bool interactable = true;
    public bool Interactable { get => interactable; set => interactable = value; }
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.75f);
    /// <summary>Tint multiplied into the target graphic when drawn.</summary>
    public Color CurrentTint => !interactable ? DisabledColor : pressed ? PressedColor : hovered ? HighlightedColor : NormalColor;
    internal bool hovered, pressed;
    public bool IsPressed => pressed;
    public bool IsHovered => hovered;
    public RectTransform Rect => GameObject.UIRect ?? GameObject.AddComponent<RectTransform>();

    /// <summary>When set, the control plays the states "Normal", "Highlighted", "Pressed" and "Disabled" on it
    /// as its look changes (behaviours on those states hear of it).</summary>
    public StateAnimator? Animator { get; set; }
    string? shownState;

    /// <summary>The state name the control's look is in now.</summary>
    public string VisualState => !interactable ? "Disabled" : pressed ? "Pressed" : hovered ? "Highlighted" : "Normal";

    protected internal override void Awake() { TargetGraphic ??= GameObject.GetComponent<Graphic>(); }

    protected internal override void LateUpdate()
    {
        if (Animator == null) return;
        var state = VisualState;
        if (state == shownState) return;
        shownState = state;
        if (Animator.GetState(state) != null) Animator.Play(state);
    }

    internal virtual void PointerDown(Vector2 p) { }
    internal virtual void PointerDrag(Vector2 p) { }
    internal virtual void PointerUp(Vector2 p, bool inside) { }
}

public sealed class Button : Selectable
{
    public UIEvent OnClick { get; private set; } = new();
    /// <summary>A click on the button while it cannot be used, so the screen can say why.</summary>
    public UIEvent OnRefused { get; private set; } = new();
    /// <summary>The text written on the button, when its builder made one.</summary>
    public Text? Label { get; set; }
    internal override void PointerUp(Vector2 p, bool inside)
    {
        if (!inside || !IsActiveAndEnabled) return;
        if (Interactable) OnClick.Invoke();
        else OnRefused.Invoke();
    }
    /// <summary>Clicks the button as the pointer would (when usable).</summary>
    public void Click() { if (Interactable && IsActiveAndEnabled) OnClick.Invoke(); }
    protected internal override void OnCloned(Component original, Func<object?, object?> remap)
    {
        OnClick = ((Button)original).OnClick.Copy();
        OnRefused = ((Button)original).OnRefused.Copy();
    }
}

/// <summary>A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>; children named
/// "Fill" (its width follows the value) and "Handle" (placed at the value) are laid out by it.</summary>
public sealed class Slider : Selectable
{
    float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public UIEvent<float> OnValueChanged { get; private set; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        Layout();
        if (notify) OnValueChanged.Invoke(v);
    }

    internal void Layout()
    {
        var n = NormalizedValue;
        if (FillRect != null) { FillRect.AnchorMin = new Vector2(0, 0); FillRect.AnchorMax = new Vector2(n, 1); FillRect.SizeDelta = Vector2.Zero; FillRect.AnchoredPosition = Vector2.Zero; }
        if (HandleRect != null) { HandleRect.AnchorMin = HandleRect.AnchorMax = new Vector2(n, 0.5f); HandleRect.AnchoredPosition = Vector2.Zero; }
    }

    protected internal override void OnEnable() => Layout();

    // Where on the handle it was grabbed (from its centre): a handle taken anywhere moves with the pointer from
    // there, without first jumping its centre under it. A press beside the handle puts the value there.
    float grab;

    internal override void PointerDown(Vector2 p)
    {
        grab = 0;
        if (HandleRect is { } h && h.GameObject.ActiveInHierarchy && h.Rect.Contains(p)) grab = p.X - (h.Rect.X + h.Rect.W / 2f);
        PointerDrag(p);
    }

    internal override void PointerDrag(Vector2 p)
    {
        if (!Interactable) return;
        var r = Rect.Rect;
        if (r.W <= 0) return;
        NormalizedValue = Math.Clamp((p.X - grab - r.X) / r.W, 0f, 1f);
    }
    protected internal override void OnCloned(Component original, Func<object?, object?> remap) => OnValueChanged = ((Slider)original).OnValueChanged.Copy();
}

public enum ScrollbarDirection { LeftToRight, BottomToTop }

/// <summary>A scroll bar with a value from 0 to 1; its child "Handle" is laid out by it.</summary>
public sealed class Scrollbar : Selectable
{
    float value;
    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.LeftToRight;
    /// <summary>Fraction of the track the handle covers.</summary>
    public float Size { get; set; } = 0.2f;
    public RectTransform? HandleRect { get; set; }
    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (v == value) { Layout(); return; }
        value = v;
        Layout();
        if (notify) OnValueChanged.Invoke(v);
    }

    internal void Layout()
    {
        if (HandleRect == null) return;
        var s = Math.Clamp(Size, 0.05f, 1f);
        if (Direction == ScrollbarDirection.LeftToRight)
        {
            var start = (1 - s) * value;
            HandleRect.AnchorMin = new Vector2(start, 0); HandleRect.AnchorMax = new Vector2(start + s, 1);
        }
        else
        {
            var start = (1 - s) * (1 - value);
            HandleRect.AnchorMin = new Vector2(0, start); HandleRect.AnchorMax = new Vector2(1, start + s);
        }
        HandleRect.SizeDelta = Vector2.Zero; HandleRect.AnchoredPosition = Vector2.Zero;
    }

    protected internal override void OnEnable() => Layout();
    internal override void PointerDown(Vector2 p) => PointerDrag(p);
    internal override void PointerDrag(Vector2 p)
    {
        if (!Interactable) return;
        var r = Rect.Rect;
        Value = Direction == ScrollbarDirection.LeftToRight
            ? (r.W <= 0 ? 0 : (p.X - r.X) / r.W)
            : (r.H <= 0 ? 0 : 1 - (p.Y - r.Y) / r.H);
    }
    protected internal override void OnCloned(Component original, Func<object?, object?> remap) => OnValueChanged = ((Scrollbar)original).OnValueChanged.Copy();
}

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips it). Positions are
/// normalized 0..1: horizontal 0 = content's left edge at the viewport's left; vertical 1 = top, 0 = bottom.
/// Dragging moves the content; after a release it glides and slows down. Scroll bars follow both ways.
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform Content { get; set; } = null!;
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public Scrollbar? HorizontalScrollbar { get; set; }
    public Scrollbar? VerticalScrollbar { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of speed kept per second after release.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 60f;
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();
    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; internal set; }
    Vector2 lastPointer;
    bool barsHooked;

    RectF ViewRect => (Viewport ?? GameObject.GetComponent<RectTransform>()!).Rect;

    /// <summary>How far content can move each way, in pixels.</summary>
    Vector2 Range
    {
        get
        {
            var v = ViewRect; var c = Content.Rect;
            return new Vector2(Math.Max(0, c.W - v.W), Math.Max(0, c.H - v.H));
        }
    }

    public float HorizontalNormalizedPosition
    {
        get { var range = Range.X; if (range <= 0) return 0; return Math.Clamp((ViewRect.X - Content.Rect.X) / range, 0, 1); }
        set => SetNormalized(value, 0, true);
    }

    public float VerticalNormalizedPosition
    {
        get { var range = Range.Y; if (range <= 0) return 1; return Math.Clamp(1 - (ViewRect.Y - Content.Rect.Y) / range, 0, 1); }
        set => SetNormalized(value, 1, true);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0, false); SetNormalized(value.Y, 1, true); }
    }

    void SetNormalized(float v, int axis, bool notify)
    {
        v = Math.Clamp(v, 0, 1);
        var range = Range;
        var view = ViewRect; var c = Content.Rect;
        if (axis == 0)
        {
            var targetX = view.X - v * range.X;
            Content.AnchoredPosition += new Vector2(targetX - c.X, 0);
        }
        else
        {
            var targetY = view.Y - (1 - v) * range.Y;
            Content.AnchoredPosition += new Vector2(0, targetY - c.Y);
        }
        SyncBars();
        if (notify) OnValueChanged.Invoke(NormalizedPosition);
    }

    void SyncBars()
    {
        var v = ViewRect; var c = Content.Rect;
        if (HorizontalScrollbar != null) { HorizontalScrollbar.Size = c.W <= 0 ? 1 : Math.Min(1, v.W / c.W); HorizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition); }
        if (VerticalScrollbar != null) { VerticalScrollbar.Size = c.H <= 0 ? 1 : Math.Min(1, v.H / c.H); VerticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition); }
    }

    protected internal override void Start()
    {
        HookBars();
        SyncBars();
    }

    void HookBars()
    {
        if (barsHooked) return;
        barsHooked = true;
        HorizontalScrollbar?.OnValueChanged.AddListener(v => { if (!IsDragging) SetNormalized(v, 0, true); });
        VerticalScrollbar?.OnValueChanged.AddListener(v => { if (!IsDragging) SetNormalized(v, 1, true); });
    }

    internal void BeginDrag(Vector2 p) { IsDragging = true; lastPointer = p; Velocity = Vector2.Zero; }

    internal void Drag(Vector2 p)
    {
        var d = p - lastPointer;
        lastPointer = p;
        MoveBy(d);
        if (Time.DeltaTime > 0) Velocity = Vector2.Lerp(Velocity, d / Time.DeltaTime, 0.5f);
    }

    internal void EndDrag() { IsDragging = false; if (!Inertia) Velocity = Vector2.Zero; }

    internal void Wheel(float delta)
    {
        if (Vertical) MoveBy(new Vector2(0, delta * ScrollSensitivity));
        else if (Horizontal) MoveBy(new Vector2(delta * ScrollSensitivity, 0));
    }

    void MoveBy(Vector2 d)
    {
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        if (d == Vector2.Zero) return;
        var before = NormalizedPosition;
        Content.AnchoredPosition += d;
        Clamp();
        SyncBars();
        if (NormalizedPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    void Clamp()
    {
        var v = ViewRect; var c = Content.Rect; var range = Range;
        var dx = 0f; var dy = 0f;
        if (c.X > v.X) dx = v.X - c.X; else if (c.X < v.X - range.X) dx = v.X - range.X - c.X;
        if (c.Y > v.Y) dy = v.Y - c.Y; else if (c.Y < v.Y - range.Y) dy = v.Y - range.Y - c.Y;
        if (dx != 0 || dy != 0) Content.AnchoredPosition += new Vector2(dx, dy);
    }

    protected internal override void LateUpdate()
    {
        if (IsDragging || Velocity == Vector2.Zero) return;
        var dt = Time.DeltaTime;
        Velocity *= MathF.Pow(DecelerationRate, dt);
        if (Velocity.Length() < 5f) { Velocity = Vector2.Zero; return; }
        MoveBy(Velocity * dt);
    }

    /// <summary>Stops any glide (for code that animates the position itself).</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Scrolls just far enough that a rectangle of the content (screen pixels) lies inside the view.</summary>
    public void Reveal(RectF r)
    {
        var v = ViewRect;
        var dx = r.X < v.X ? v.X - r.X : r.Right > v.Right ? v.Right - r.Right : 0f;
        var dy = r.Y < v.Y ? v.Y - r.Y : r.Bottom > v.Bottom ? v.Bottom - r.Bottom : 0f;
        StopMovement();
        MoveBy(new Vector2(dx, dy));
    }

    protected internal override void OnCloned(Component original, Func<object?, object?> remap)
    {
        OnValueChanged = ((ScrollRect)original).OnValueChanged.Copy();
        barsHooked = false;
    }
}

/// <summary>A one-line text box. Clicking it focuses it; typing edits it; Enter or a click elsewhere ends the editing
/// and raises <see cref="OnEndEdit"/>; Escape cancels it: the text goes back to what it was when the editing began,
/// and <see cref="OnEndEdit"/> is not raised. The key that ends or cancels the editing is the field's: for the rest
/// of that frame <see cref="KeyboardTaken"/> says so, so no screen takes the same press.</summary>
public sealed class InputField : Selectable
{
    string text = "";
    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();
    public bool IsFocused { get; private set; }

    public string Value
    {
        get => text;
        set { SetText(value ?? "", true); }
    }

    public void SetTextWithoutNotify(string v) => SetText(v ?? "", false);

    void SetText(string v, bool notify)
    {
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
        if (v == text) { Refresh(); return; }
        text = v;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = text + (IsFocused && (int)(Time.Elapsed * 2) % 2 == 0 ? "|" : "");
        if (Placeholder != null) Placeholder.GameObject.SetActive(text.Length == 0 && !IsFocused);
    }

    // The text when the editing began, for Escape to put back.
    string before = "";
    static int keyTakenFrame = -1;

    /// <summary>True while a field is being edited, and for the rest of a frame in which a field took Enter or
    /// Escape to end its editing: the keyboard is the field's.</summary>
    public static bool KeyboardTaken => EventSystem.focused != null || keyTakenFrame == Time.FrameCount;

    internal static void ResetKeyTaken() => keyTakenFrame = -1;

    public void Focus()
    {
        if (!Interactable) return;
        if (!IsFocused) before = text;
        IsFocused = true;
        EventSystem.focused = this;
        Refresh();
    }

    /// <summary>Ends the editing without keeping it: the text is as it was when the editing began.</summary>
    public void CancelEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (EventSystem.focused == this) EventSystem.focused = null;
        SetText(before, true);
    }

    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (EventSystem.focused == this) EventSystem.focused = null;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    internal override void PointerUp(Vector2 p, bool inside) { if (inside) Focus(); }

    /// <summary>A character from the on-screen keyboard, as if typed.</summary>
    internal void TypeChar(char c) { if (IsFocused && !char.IsControl(c)) SetText(text + c, true); }
    /// <summary>The on-screen keyboard's erase key, as Backspace.</summary>
    internal void EraseChar() { if (IsFocused && text.Length > 0) SetText(text[..^1], true); }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        foreach (var c in Input.TextTyped) if (!char.IsControl(c)) SetText(text + c, true);
        if (Input.GetKeyDown(Key.Backspace) && text.Length > 0) SetText(text[..^1], true);
        if (Input.GetKeyDown(Key.Escape)) { keyTakenFrame = Time.FrameCount; CancelEdit(); return; }
        if (Input.GetKeyDown(Key.Enter)) { keyTakenFrame = Time.FrameCount; EndEdit(); return; }
        Refresh();
    }

    protected internal override void OnDisable() => EndEdit();

    protected internal override void OnCloned(Component original, Func<object?, object?> remap)
    {
        var o = (InputField)original;
        OnValueChanged = o.OnValueChanged.Copy();
        OnEndEdit = o.OnEndEdit.Copy();
    }
}

/// <summary>Arranges the active children in a row or a column; optionally grows its own size to fit them.</summary>
public sealed class LayoutGroup : Component
{
    public bool Vertical { get; set; }
    public float Spacing { get; set; } = 10f;
    public float PaddingStart { get; set; }
    public float PaddingEnd { get; set; }
    public bool FitContent { get; set; } = true;

    /// <summary>Lays out the children now (also done every frame before drawing).</summary>
    public void Layout()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var pos = PaddingStart;
        for (var i = 0; i < GameObject.ChildCount; i++) // by index: every frame, and a foreach over the view allocates
        {
            var ch = GameObject.GetChild(i);
            if (!ch.ActiveSelf) continue;
            var c = ch.GetComponent<RectTransform>();
            if (c == null) continue;
            var size = c.SizeDelta;
            if (Vertical)
            {
                c.AnchorMin = new Vector2(c.AnchorMin.X, 0); c.AnchorMax = new Vector2(c.AnchorMax.X, 0);
                c.Pivot = new Vector2(c.Pivot.X, 0);
                c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, pos);
                pos += size.Y + Spacing;
            }
            else
            {
                c.AnchorMin = new Vector2(0, c.AnchorMin.Y); c.AnchorMax = new Vector2(0, c.AnchorMax.Y);
                c.Pivot = new Vector2(0, c.Pivot.Y);
                c.AnchoredPosition = new Vector2(pos, c.AnchoredPosition.Y);
                pos += size.X + Spacing;
            }
        }
        if (pos > PaddingStart) pos -= Spacing;
        pos += PaddingEnd;
        if (FitContent)
        {
            if (Vertical) rt.SizeDelta = new Vector2(rt.SizeDelta.X, pos);
            else rt.SizeDelta = new Vector2(pos, rt.SizeDelta.Y);
        }
    }

    protected internal override void OnEnable() => Layout();
    protected internal override void LateUpdate() => Layout();
}
