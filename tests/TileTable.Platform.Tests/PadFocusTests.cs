/*
 * Builds small screens on a headless host, drives them with pad presses and checks where
 * PadFocus.Current lands and what happens to the control there. The helpers lay out canvases and
 * buttons by position, since a move of the focus depends on where the controls lie. They put their
 * objects into the running host's scenes, so the host field must be set up before they are called.
 * PressPad runs the frames it needs, while changes made directly to the scene or the mouse need a
 * host.Frame() before they are checked.
 */
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>The gamepad's focus over a made-up screen: where it starts, how the d-pad moves it, what A does, what a
/// dialog and a scroll view do to it, the frame it draws, shortcuts and the on-screen keyboard.</summary>
public class PadFocusTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 3);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stretched over the whole screen. The canvas with the higher order lies on top, which the
    /// dialog and the cover rely on.
    /// </summary>
    static GameObject Canvas(string name, int order)
    {
        var g = new GameObject(name);
        g.AddComponent<RectTransform>().Stretch();
        g.AddComponent<Canvas>().SortingOrder = order;
        return g;
    }

    /// <summary>A button centred x, y pixels from its parent's centre.</summary>
    static Button MakeButton(GameObject parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var g = new GameObject(name, parent);
        g.AddComponent<RectTransform>().Set(x, y, w, h);
        // Gives the button an area that a raycast can hit.
        g.AddComponent<Image>().RaycastTarget = true;
        return g.AddComponent<Button>();
    }

    /// <summary>Six buttons in two rows of three, named by row and column.</summary>
    static Dictionary<string, Button> Grid(GameObject canvas)
    {
        // Columns lie at x -400, 0 and 400, rows at y -150 and 150. Y grows downwards, so row 0 is
        // the upper one and "00" is the top left.
        var d = new Dictionary<string, Button>();
        for (var r = 0; r < 2; r++)
            for (var c = 0; c < 3; c++)
                d[$"{r}{c}"] = MakeButton(canvas, $"B{r}{c}", -400 + c * 400, -150 + r * 300);
        return d;
    }

    [Fact]
    public void TheFocusStartsTopLeftMovesToTheNearestControlEachWayAndAClicksIt()
    {
        var grid = Grid(Canvas("Screen", 0));
        var clicks = new List<string>();
        foreach (var (k, b) in grid) b.OnClick.AddListener(() => clicks.Add(k));
        // A control that is not interactable still takes the focus, as the walk below shows; A on
        // it raises OnRefused in place of OnClick.
        grid["01"].Interactable = false;
        var refused = 0;
        grid["01"].OnRefused.AddListener(() => refused++);

        host.PressPad(PadButton.DPadRight); // the first press only shows where the focus is
        Assert.Same(grid["00"], PadFocus.Current);
        // The second move right from "02" stays there: the focus neither wraps round to "00" nor
        // drops to the next row.
        foreach (var (press, expected) in new[] { (PadButton.DPadRight, "01"), (PadButton.DPadRight, "02"), (PadButton.DPadRight, "02"),
                     (PadButton.DPadDown, "12"), (PadButton.DPadLeft, "11"), (PadButton.DPadUp, "01"), (PadButton.DPadDown, "11") })
        {
            host.PressPad(press);
            Assert.Same(grid[expected], PadFocus.Current);
        }
        host.PressPad(PadButton.A);
        Assert.Equal(new[] { "11" }, clicks);
        host.PressPad(PadButton.DPadUp);
        host.PressPad(PadButton.A);
        Assert.Equal(1, refused); // an unusable control says why, as a click on it does
        Assert.Single(clicks);
    }

    [Fact]
    public void TheFrameIsDrawnAroundTheFocusOnlyWhileThePadWasUsedLastAndTheFocusStaysWhileTheMouseIsUsed()
    {
        var grid = Grid(Canvas("Screen", 0));
        host.PressPad(PadButton.DPadDown);
        // The press before this one put the focus on "00"; only this one moves it down.
        host.PressPad(PadButton.DPadDown);
        Assert.Same(grid["10"], PadFocus.Current);
        Assert.True(PadFocus.Shown);
        var frame = PadFocus.FrameRect!.Value;
        Assert.Equal(grid["10"].Rect.Rect, frame);
        // Four images make up the frame. None is a raycast target, or a click near the control
        // could hit the frame instead of what lies under it.
        var edges = GameObject.FindInScenes("PadFocusHighlight")!.GetComponentsInChildren<Image>();
        Assert.Equal(4, edges.Count());
        Assert.All(edges, e => Assert.False(e.RaycastTarget));
        // The edges lie just outside the control.
        var top = edges.First().Rect.Rect;
        // Y grows downwards, so the strip above the control has the smaller Y. This check needs
        // the top strip to be the first of the four images.
        Assert.Equal(frame.Y - PadFocus.Gap - PadFocus.Thickness, top.Y, 2);

        // Moving the mouse makes the pointer the last device used, which hides the frame but
        // leaves the focus where it is.
        host.MouseMove(new Vector2(1500, 900));
        host.Frame();
        Assert.False(PadFocus.Shown);
        Assert.Same(grid["10"], PadFocus.Current);
        host.PressPad(PadButton.DPadRight); // the first press shows where the focus stayed
        Assert.Same(grid["10"], PadFocus.Current);
        host.PressPad(PadButton.DPadRight);
        Assert.Same(grid["11"], PadFocus.Current);
        Assert.True(PadFocus.Shown);
    }

    [Fact]
    public void ADialogAboveTheScreenKeepsTheFocusInsideAndClosingItBringsItBackNearby()
    {
        var grid = Grid(Canvas("Screen", 0));
        host.PressPad(PadButton.DPadRight);
        host.PressPad(PadButton.DPadRight);
        Assert.Same(grid["01"], PadFocus.Current);

        var dialog = Canvas("Dialog", 10);
        var shade = new GameObject("Shade", dialog);
        shade.AddComponent<RectTransform>().Stretch();
        shade.AddComponent<Image>().RaycastTarget = true;
        shade.AddComponent<Button>(); // a click beside the dialog: no place for the focus
        var yes = MakeButton(dialog, "Yes", -150, 0);
        var no = MakeButton(dialog, "No", 150, 0);
        // A frame without any press is enough for the focus to leave the covered "01" and enter
        // the dialog.
        host.Frame();
        // Neither the shade nor the grid under it is offered, and the order is checked too: Yes,
        // then No.
        Assert.Equal(new Component[] { yes, no }, PadFocus.Candidates().Select(c => c.Element));
        // "01" is centred at x 0, as far from Yes at -150 as from No at 150, so either may take
        // the focus.
        Assert.Contains(PadFocus.Current, new Component[] { yes, no });
        host.PressPad(PadButton.DPadUp); // nothing above: it stays in the dialog
        Assert.Contains(PadFocus.Current, new Component[] { yes, no });

        // Measured between centres, "01" and "11" are equally far from Yes or No: 150 across and
        // 150 up or down. The check below therefore also settles which of the two wins.
        dialog.SetActive(false);
        host.Frame();
        Assert.Same(grid["01"], PadFocus.Current); // the nearest to where it was
    }

    [Fact]
    public void AControlOutsideItsScrollViewIsReachedAndScrolledIntoTheView()
    {
        var canvas = Canvas("Screen", 0);
        var view = new GameObject("View", canvas);
        var vpRect = view.AddComponent<RectTransform>().Set(0, 0, 700, 200);
        view.AddComponent<Image>().RaycastTarget = true;
        view.AddComponent<RectMask>();
        var content = new GameObject("Content", view);
        var cRect = content.AddComponent<RectTransform>();
        // Anchors and pivot at the left middle put the content's left edge on the view's left
        // edge, so its 2400 pixels run off to the right.
        cRect.AnchorMin = cRect.AnchorMax = new Vector2(0, 0.5f);
        cRect.Pivot = new Vector2(0, 0.5f);
        cRect.SizeDelta = new Vector2(10 * 240, 200);
        var items = new List<Button>();
        // Positions count from the content's centre, 1200 from its left edge, so item i is centred
        // 120 + i * 240 from the left: item 0 at 120, item 5 at 1320, well past the 700 pixels of
        // the view.
        for (var i = 0; i < 10; i++) items.Add(MakeButton(content, "Item" + i, -1200 + 120 + i * 240, 0));
        var sr = view.AddComponent<ScrollRect>();
        // With inertia off the content does not glide on after a scroll, so the rects read below
        // hold still.
        sr.Content = cRect; sr.Viewport = vpRect; sr.Vertical = false; sr.Inertia = false;
        host.Frame();
        // Guards the setup: if item 5 started inside the view, the checks below could pass without
        // any scrolling.
        Assert.False(vpRect.Rect.Contains(items[5].Rect.Rect.Center));

        host.PressPad(PadButton.DPadRight);
        Assert.Same(items[0], PadFocus.Current);
        // Before any scrolling item 3 spans 740 to 940, wholly outside the view, so the moves have
        // to reach controls that the mask hides.
        for (var i = 0; i < 5; i++) host.PressPad(PadButton.DPadRight);
        Assert.Same(items[5], PadFocus.Current);
        var r = items[5].Rect.Rect;
        // Half a pixel is allowed for rounding in the scroll position.
        Assert.True(r.X >= vpRect.Rect.X - 0.5f && r.Right <= vpRect.Rect.Right + 0.5f, $"{r} is not inside {vpRect.Rect}");
        Assert.Equal(r, PadFocus.FrameRect);
    }

    [Fact]
    public void LeftAndRightMoveAFocusedSliderAndUpAndDownLeaveIt()
    {
        var canvas = Canvas("Screen", 0);
        var g = new GameObject("Slider", canvas);
        g.AddComponent<RectTransform>().Set(0, 0, 600, 60);
        g.AddComponent<Image>().RaycastTarget = true;
        var slider = g.AddComponent<Slider>();
        // Whole numbers make one press one step: from 0, right, right and left end at 1.
        slider.MinValue = 0; slider.MaxValue = 5; slider.WholeNumbers = true;
        var ok = MakeButton(canvas, "Ok", 0, 200);
        host.PressPad(PadButton.DPadDown);
        Assert.Same(slider, PadFocus.Current);
        host.PressPad(PadButton.DPadRight);
        host.PressPad(PadButton.DPadRight);
        host.PressPad(PadButton.DPadLeft);
        Assert.Equal(1f, slider.Value);
        // Sideways presses were spent on the value, so only now does the focus move, to the button
        // below.
        host.PressPad(PadButton.DPadDown);
        Assert.Same(ok, PadFocus.Current);
    }

    [Fact]
    public void AShortcutClicksItsControlUnlessSomethingCoversIt()
    {
        var canvas = Canvas("Screen", 0);
        var store = MakeButton(canvas, "Store", 0, 0);
        var clicks = 0;
        store.OnClick.AddListener(() => clicks++);
        // With no action given, the shortcut clicks the control on its own object. With one, as on
        // "Pages", it runs that, and the object needs no control or rect. The focus plays no part
        // in either.
        PadShortcut.Add(store.GameObject, PadButton.Y);
        var pages = 0;
        PadShortcut.Add(new GameObject("Pages", canvas), PadButton.RightShoulder, () => pages++);
        host.PressPad(PadButton.Y);
        host.PressPad(PadButton.RightShoulder);
        Assert.Equal((1, 1), (clicks, pages));

        var cover = Canvas("Cover", 5);
        // The shade has no button; a raycast target on a higher canvas is enough to stop the
        // shortcut.
        var shade = new GameObject("Shade", cover);
        shade.AddComponent<RectTransform>().Stretch();
        shade.AddComponent<Image>().RaycastTarget = true;
        host.PressPad(PadButton.Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AOnATextFieldOpensKeysThatTypeIntoItAndOkEndsTheEditingAsEnterDoes()
    {
        var canvas = Canvas("Screen", 0);
        var g = new GameObject("Name", canvas);
        g.AddComponent<RectTransform>().Set(0, -300, 600, 80);
        g.AddComponent<Image>().RaycastTarget = true;
        var field = g.AddComponent<InputField>();
        field.SetTextWithoutNotify("Al");
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        host.PressPad(PadButton.DPadDown);
        host.PressPad(PadButton.A);
        Assert.True(field.IsFocused && OnScreenKeyboard.IsOpen);
        var keys = GameObject.FindInScenes("OnScreenKeyboard")!;
        // While the keyboard is open the focus is confined to its keys, so the d-pad cannot wander
        // off to the screen behind it.
        Assert.All(PadFocus.Candidates(), c => Assert.True(OnScreenKeyboard.Holds(c.Element.GameObject)));
        // A mouse click on a key types too, and does not end the editing as a click elsewhere would.
        host.Click(keys.FindChild("Panel/KeyI")!);
        Assert.Equal("Alı", field.Value);
        // Shift makes the next key type its capital, here İ.
        host.Click(keys.FindChild("Panel/KeyShift")!);
        host.Click(keys.FindChild("Panel/Keyİ")!);
        Assert.Equal("Alıİ", field.Value);
        // Erase takes off the İ, and the space that follows is kept, not trimmed, in Value as well
        // as in the text handed to OnEndEdit.
        host.Click(keys.FindChild("Panel/KeyErase")!);
        host.Click(keys.FindChild("Panel/KeySpace")!);
        Assert.Equal("Alı ", field.Value);
        Assert.True(field.IsFocused);
        host.Click(keys.FindChild("Panel/KeyOk")!);
        host.Frame();
        // One entry only: the clicks on the other keys did not end the editing, and Ok ended it
        // once.
        Assert.Equal(new[] { "Alı " }, ended);
        Assert.False(OnScreenKeyboard.IsOpen);
        Assert.Null(GameObject.FindInScenes("OnScreenKeyboard"));
    }
}
