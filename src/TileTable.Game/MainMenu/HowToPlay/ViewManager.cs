using System.Collections;
using System.Numerics;
using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// A self-running horizontal carousel. Its first child is the scroll area's viewport holding the content (the
/// pictures, in order), its second child the scroll bar whose value is the scroll position. When the owner lets
/// go, the row eases until the nearest picture stands at its slot; that picture is drawn larger and in full
/// colour, the others smaller and dimmed. It opens on the third picture.
/// </summary>
public class ViewManager : Component
{
    public float gap = 1f;
    public float scalerBig = 1.5f;
    public float scalerSmall = 1.2f;
    public float lerper = 0.1f;
    public Color backOnes = new(0.5f, 0.5f, 0.5f, 1f);
    public Color frontOnes = new(1f, 1f, 1f, 1f);

    RectTransform? content;
    Scrollbar? scrollBar;
    readonly List<GameObject> items = new();
    readonly List<Image?> itemImages = new();
    readonly List<float> slots = new();
    readonly List<float> gaps = new();

    /// <summary>Called once the carousel has laid itself out and opened on its first picture.</summary>
    public Action? started;
    public bool IsStarted { get; private set; }
    public IReadOnlyList<float> Slots => slots;
    public IReadOnlyList<float> Gaps => gaps;
    public IReadOnlyList<GameObject> Items => items;
    public Scrollbar? ScrollBar => scrollBar;

    /// <summary>The index of the picture at the current slot, by the scroll value.</summary>
    public int Current
    {
        get
        {
            var value = scrollBar?.Value ?? 0f;
            for (var i = 0; i < gaps.Count; i++)
                if (value < gaps[i]) return i;
            return Math.Max(0, items.Count - 1);
        }
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    IEnumerator StartRoutine()
    {
        Layout();
        yield return null;
        SetStart(2);
        IsStarted = true;
        started?.Invoke();
    }

    void Layout()
    {
        content = GameObject.GetChild(0).GetChild(0).GetComponent<RectTransform>();
        scrollBar = GameObject.GetChild(1).GetComponent<Scrollbar>();
        items.Clear(); itemImages.Clear(); slots.Clear(); gaps.Clear();
        if (content == null) return;
        foreach (var child in content.GameObject.Children)
        {
            items.Add(child);
            itemImages.Add(child.GetComponent<Image>());
        }
        var n = items.Count;
        if (n == 0) return;
        var w = items[0].GetComponent<RectTransform>()!.SizeDelta.X;
        var h = GameObject.GetComponent<RectTransform>()!.Size.Y;
        var width = w * n + gap * w * (n - 1);

        // The content spans the viewport and W beyond it (its right edge offset is W), so the scroll value v
        // moves it by v × W; an item x along the row stands at the viewport's centre when v = x / W.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(width, 0);
        content.AnchoredPosition = Vector2.Zero;
        var half = (GameObject.GetChild(0).GetComponent<RectTransform>()?.Size.X ?? 0) / 2f;

        for (var i = 0; i < n; i++)
        {
            float x, y;
            var rt = items[i].GetComponent<RectTransform>()!;
            if (n % 2 == 1)
            {
                x = width / 2f + w * (gap + 1) * (i - n / 2);
                // Half the carousel's height down from the content's top edge: the middle.
                y = h / 2f;
                rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0);
            }
            else
            {
                x = width / 2f + w * (gap + 1) * (i - n / 2 + 0.5f);
                y = 0;
                rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            }
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(half + x, y);
            slots.Add(x / width);
            if (i > 0) gaps.Add((slots[i] + slots[i - 1]) / 2f);
        }
    }

    protected override void Update()
    {
        if (scrollBar == null || items.Count == 0 || gaps.Count != items.Count - 1) return;
        var c = Current;
        var k = Math.Clamp(lerper, 0f, 1f);
        if (!Input.AnyPointerHeld && Input.RawTouchCount == 0)
            scrollBar.Value += (slots[c] - scrollBar.Value) * k;
        for (var i = 0; i < items.Count; i++)
        {
            var target = i == c ? scalerBig : scalerSmall;
            var s = items[i].Transform.LocalScale;
            var x = s.X + (target - s.X) * k;
            var y = s.Y + (target - s.Y) * k;
            items[i].Transform.LocalScale = new Vector3(x, y, 0);
            var image = itemImages[i];
            if (image != null)
            {
                var to = i == c ? frontOnes : backOnes;
                var from = image.Color;
                image.Color = new Color(from.R + (to.R - from.R) * 0.1f, from.G + (to.G - from.G) * 0.1f,
                    from.B + (to.B - from.B) * 0.1f, from.A + (to.A - from.A) * 0.1f);
            }
        }
    }

    /// <summary>Jumps to item <paramref name="current"/>: its slot, its size and colour, at once.</summary>
    public void SetStart(int current)
    {
        if (scrollBar == null || current < 0 || current >= items.Count) return;
        scrollBar.Value = slots[current];
        for (var i = 0; i < items.Count; i++)
        {
            var s = i == current ? scalerBig : scalerSmall;
            items[i].Transform.LocalScale = new Vector3(s, s, 0);
            if (itemImages[i] is { } image) image.Color = i == current ? frontOnes : backOnes;
        }
    }
}
