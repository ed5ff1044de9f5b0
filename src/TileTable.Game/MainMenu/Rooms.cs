using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// The horizontally scrolled strip of the four rooms. The room nearest the middle is shown as current (full
/// colour, slightly larger); after a drag the strip settles on the room nearest the middle, and tapping a room's
/// picture brings it to the middle.
/// </summary>
public class Rooms : Component
{
    public const float SnapSeconds = 0.5f;
    public const float CurrentScale = 1.2f;

    public Scrollbar scrollBar = null!;
    public Image blackButton0 = null!, blackButton1 = null!, blackButton2 = null!, blackButton3 = null!;
    public Transform blackButtonObject0 = null!, blackButtonObject1 = null!, blackButtonObject2 = null!, blackButtonObject3 = null!;
    public List<float> scrollBarExactValues = new() { 0f, 0.3351801f, 0.6669933f, 1.0f };
    public List<float> scrollBarMidValues = new() { 0.1714368f, 0.4943212f, 0.8316647f };
    public Tween? x;
    public bool button;
    public int currentPart = 1;

    static readonly float[] AlphaByDistance = { 1f, 150f / 255f, 100f / 255f, 50f / 255f };

    Image[] Pictures => new[] { blackButton0, blackButton1, blackButton2, blackButton3 };
    Transform[] Objects => new[] { blackButtonObject0, blackButtonObject1, blackButtonObject2, blackButtonObject3 };

    /// <summary>The room whose range holds the scroll position.</summary>
    public int RoomAt(float p)
    {
        for (var i = 0; i < scrollBarMidValues.Count; i++)
            if (p < scrollBarMidValues[i]) return i;
        return scrollBarMidValues.Count;
    }

    // The strip opens on the room of the last round, so the owner comes back to where they played.
    protected override void Start()
    {
        var room = Math.Clamp(Prefs.GetInt(Data.PrefKeys.RoomChoise), 0, scrollBarExactValues.Count - 1);
        var strip = GetComponent<ScrollRect>();
        if (strip != null) strip.HorizontalNormalizedPosition = scrollBarExactValues[room];
        else scrollBar.Value = scrollBarExactValues[room];
    }

    protected override void Update()
    {
        var p = scrollBar.Value;
        var current = RoomAt(p);
        if (current != currentPart) ShowCurrent(current);
        FollowPadFocus(current);

        var touches = Input.RawTouches;
        var touchBegan = touches.Count > 0 && touches[0].Phase == TouchPhase.Began;
        if (touchBegan || Input.RawMouseDown)
        {
            // The owner takes hold of the strip: it stays where it is.
            x?.Kill();
            return;
        }
        if (button) return;
        var touchEnded = touches.Count > 0 && touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (!touchEnded && !Input.RawMouseUp) return;

        x?.Kill();
        x = ScrollTo(scrollBarExactValues[RoomAt(p)]);
    }

    void ShowCurrent(int current)
    {
        var pictures = Pictures;
        var objects = Objects;
        for (var i = 0; i < pictures.Length; i++)
        {
            var d = Math.Abs(i - current);
            pictures[i].Color = new Color(1f, 1f, 1f, AlphaByDistance[Math.Min(d, AlphaByDistance.Length - 1)]);
            TweenEngine.Kill(objects[i].GameObject);
            objects[i].ScaleTo(i == current ? CurrentScale : 1f, SnapSeconds).SetEase(Ease.OutBack);
        }
        currentPart = current;
    }

    /// <summary>The gamepad's focus on a room's card brings that room to the middle.</summary>
    void FollowPadFocus(int current)
    {
        if (!PadFocus.Shown || PadFocus.CurrentObject is not { } focused || (x != null && x.IsActive)) return;
        var objects = Objects;
        for (var i = 0; i < objects.Length; i++)
            for (var o = focused; o != null; o = o.Parent)
                if (o == objects[i].GameObject)
                {
                    if (i != current) BlackButton(i);
                    return;
                }
    }

    Tween ScrollTo(float target) =>
        TweenEngine.To(() => scrollBar.Value, v => scrollBar.Value = v, target, SnapSeconds)
            .SetEase(Ease.OutCubic).SetTarget(GameObject);

    /// <summary>Tapping room <paramref name="i"/>'s picture brings it to the middle; the tap's own release must
    /// not start a snap of its own.</summary>
    public void BlackButton(int i)
    {
        if (i < 0 || i >= scrollBarExactValues.Count) return;
        x?.Kill();
        x = ScrollTo(scrollBarExactValues[i]);
        button = true;
        StopAllCoroutines();
        Invoke(() => button = false, SnapSeconds);
    }
}
