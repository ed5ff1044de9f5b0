/*
 * Checks which object a point or a mouse press reaches, and how the UI controls respond to
 * simulated input. Picking tests build overlapping areas with Pickable and ask for the topmost
 * one. Button tests lay a button over a pick area: ScenePointer logs presses that get through to
 * the scene, and Ui.Clicks counts those the button took. Slider and scroll tests build a canvas by
 * hand and rely on a 1920 × 1080 screen whose centre is (960, 540). Input takes effect through
 * host frames, so the order of mouse calls and frames matters.
 */
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>Counts the presses the scene sees and what it picked.</summary>
public sealed class ScenePointer : Component
{
    public readonly List<string> Picked = new();
    protected internal override void Update()
    {
        // A press taken by the UI is not reported here, which is how the tests tell a shielded
        // scene from one that was reached.
        if (!Input.GetMouseButtonDown(0)) return;
        var world = Camera.Main.ScreenToWorldPoint(Input.MousePosition);
        // "-" records a press that hit no pick area, so it still shows up in the list.
        Picked.Add(Picking.OverlapPoint(new Vector2(world.X, world.Y))?.Name ?? "-");
    }
}

public class PickingAndUiTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 3);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a sprite with a 2 × 2 pick area centred on the given point. Sorting layer and order
    /// decide what is drawn on top, while the separate object layer is what picking masks test.
    /// </summary>
    static GameObject Pickable(string name, Vector2 at, string sortingLayer, int order, int layer = 0, float z = 0)
    {
        var g = new GameObject(name) { Layer = layer };
        g.Transform.Position = new Vector3(at, z);
        var sr = g.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.FromTexture(name, Texture.White);
        sr.SortingLayerName = sortingLayer;
        sr.SortingOrder = order;
        g.AddComponent<PickArea>().Size = new Vector2(2, 2);
        return g;
    }

    [Fact]
    public void PickingTakesTheTopMostByDrawingOrderWithinTheMask()
    {
        var tileLayer = Layers.NameToLayer("Tiles");
        var slotLayer = Layers.NameToLayer("DiscardOrEnd");
        var board = Pickable("board", Vector2.Zero, "Board", 50, slotLayer);
        var low = Pickable("low", Vector2.Zero, "Tile", 1, tileLayer);
        var high = Pickable("high", new Vector2(0.5f, 0), "Tile", 2, tileLayer);
        // Inside all three areas: "high" spans x from -0.5 to 1.5 and the other two from -1 to 1.
        var p = new Vector2(0.2f, 0.2f);

        // A later sorting layer beats a higher order in an earlier one; the order decides within a layer.
        Assert.Same(high, Picking.OverlapPoint(p));
        // The mask is applied before the ranking, so "board" wins here although both tiles are
        // drawn above it.
        Assert.Same(board, Picking.OverlapPoint(p, Layers.GetMask("DiscardOrEnd")));
        Assert.Same(high, Picking.OverlapPoint(p, Layers.GetMask("Tiles")));

        // Pick areas that are off, objects that are inactive and renderers moved behind all change the answer.
        high.GetComponent<PickArea>()!.Enabled = false;
        Assert.Same(low, Picking.OverlapPoint(p));
        low.SetActive(false);
        Assert.Same(board, Picking.OverlapPoint(p));
        low.SetActive(true);
        low.GetComponent<SpriteRenderer>()!.SortingLayerName = "Background";
        // "Background" sorts before "Board", so "low" falls behind although it is active and
        // pickable again.
        Assert.Same(board, Picking.OverlapPoint(p));

        // Outside every area, or masked away entirely: nothing.
        Assert.Null(Picking.OverlapPoint(new Vector2(5, 5)));
        Assert.Null(Picking.OverlapPoint(p, Layers.GetMask("Nothing here")));
        // The topmost comes first. "high" is absent because its pick area is still off, even
        // though its renderer is on.
        Assert.Equal(new[] { "board", "low" }, Picking.OverlapPointAll(p).Select(g => g.Name));
    }

    [Fact]
    public void SameOrderGoesToTheNearerThenTheLaterObject()
    {
        var far = Pickable("far", Vector2.Zero, "Tile", 5, z: 1);
        var near = Pickable("near", Vector2.Zero, "Tile", 5, z: -1);
        // Layer and order are equal, so depth decides, and the smaller z is the nearer.
        Assert.Same(near, Picking.OverlapPoint(Vector2.Zero));
        // Now the depths are equal too, which leaves the order of creation as the tie-break.
        near.Transform.Position = new Vector3(0, 0, 1);
        var later = Picking.OverlapPoint(Vector2.Zero);
        Assert.Same(near, later); // created after "far", so drawn over it
        Assert.NotSame(far, later);
    }

    /// <summary>
    /// Carries the parts of the shared button scene. Clicks is raised by a listener on the button,
    /// so it counts clicks delivered, not mouse presses.
    /// </summary>
    sealed class Ui
    {
        public GameObject Canvas = null!;
        public Button Button = null!;
        public ScenePointer Scene = null!;
        public int Clicks;
    }

    static Ui BuildButtonOverPickArea()
    {
        var ui = new Ui();
        // Widened from the helper's 2 × 2 so that the table lies both behind the button and well
        // beside it.
        Pickable("table", Vector2.Zero, "Default", 0).GetComponent<PickArea>()!.Size = new Vector2(10, 6);
        ui.Scene = new GameObject("pointer").AddComponent<ScenePointer>();
        ui.Canvas = new GameObject("Canvas");
        ui.Canvas.AddComponent<RectTransform>().Stretch();
        ui.Canvas.AddComponent<Canvas>();
        var b = new GameObject("Button", ui.Canvas);
        // 200 × 100 around (960, 540) covers x 860 to 1060 and y 490 to 590, so a press at x =
        // 1260 misses it.
        b.AddComponent<RectTransform>().Set(0, 0, 200, 100); // at the screen centre, over the table
        b.AddComponent<Image>();
        ui.Button = b.AddComponent<Button>();
        ui.Button.OnClick.AddListener(() => ui.Clicks++);
        return ui;
    }

    [Fact]
    public void ButtonTakesThePressAndTheSceneDoesNotSeeIt()
    {
        var ui = BuildButtonOverPickArea();
        host.Frame();
        host.Click(ui.Button.GameObject);
        Assert.Equal(1, ui.Clicks);
        Assert.Empty(ui.Scene.Picked);

        // Beside the button the table gets the press.
        host.Click(new Vector2(960 + 300, 540));
        Assert.Equal(1, ui.Clicks);
        Assert.Equal(new[] { "table" }, ui.Scene.Picked);

        // An unusable button gives no click but still shields the scene behind it.
        ui.Button.Interactable = false;
        host.Click(ui.Button.GameObject);
        // Calling Click from code must respect Interactable as well, not only the mouse path.
        ui.Button.Click();
        Assert.Equal(1, ui.Clicks);
        Assert.Equal(new[] { "table" }, ui.Scene.Picked);

        // A hidden button lets the press through.
        ui.Button.GameObject.SetActive(false);
        host.Click(new Vector2(960, 540));
        Assert.Equal(new[] { "table", "table" }, ui.Scene.Picked);
    }

    [Fact]
    public void PressReleasedOutsideTheButtonIsNoClick()
    {
        var ui = BuildButtonOverPickArea();
        host.Frame();
        // Each step gets its own frame, so that press, move and release are handled apart: down on
        // the button, up far outside it.
        host.MouseDown(new Vector2(960, 540)); host.Frame();
        host.MouseMove(new Vector2(1500, 900)); host.Frame();
        host.MouseUp(new Vector2(1500, 900)); host.Frame();
        Assert.Equal(0, ui.Clicks);
        Assert.Empty(ui.Scene.Picked); // the press began on the button
    }

    [Fact]
    public void ListenersCanBeAddedAndRemoved()
    {
        var ui = BuildButtonOverPickArea();
        var log = new List<string>();
        Action a = () => log.Add("a");
        Action b = () => log.Add("b");
        ui.Button.OnClick.AddListener(a);
        ui.Button.OnClick.AddListener(b);
        host.Frame();
        host.Click(ui.Button.GameObject);
        ui.Button.OnClick.RemoveListener(a);
        host.Click(ui.Button.GameObject);
        // A listener that removes another during the click does not disturb this click.
        ui.Button.OnClick.AddListener(() => ui.Button.OnClick.RemoveListener(b));
        host.Click(ui.Button.GameObject);
        host.Click(ui.Button.GameObject);
        ui.Button.OnClick.RemoveAllListeners();
        host.Click(ui.Button.GameObject);
        // By click: a and b, then b, then b, then nothing.
        Assert.Equal(new[] { "a", "b", "b", "b" }, log);
        // Five clicks were made, but RemoveAllListeners also dropped the counter set up by the
        // helper, so the last is not counted.
        Assert.Equal(4, ui.Clicks);
    }

    [Fact]
    public void SliderSnapsToWholeNumbersAndFollowsTheDrag()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        var g = new GameObject("Slider", canvas);
        g.AddComponent<RectTransform>().Set(0, 0, 1000, 40); // x 460 .. 1460
        g.AddComponent<Image>();
        var s = g.AddComponent<Slider>();
        s.MinValue = 0; s.MaxValue = 10; s.WholeNumbers = true;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        host.Frame();

        // Values from code are rounded and then held within 0 to 10: 3.4 gives 3, 3.6 gives 4, 99
        // gives 10 and -5 gives 0.
        s.Value = 3.4f;
        Assert.Equal(3f, s.Value);
        s.Value = 3.6f;
        Assert.Equal(4f, s.Value);
        s.Value = 99f;
        Assert.Equal(10f, s.Value);
        s.Value = -5f;
        Assert.Equal(0f, s.Value);

        // The slider is 1000 pixels wide for a range of 10, so 100 pixels are one unit. The press
        // sets 3 and the drag passes each whole number up to 7.
        host.Drag(new Vector2(460 + 270, 540), new Vector2(460 + 730, 540)); // 2.7 → 7.3
        Assert.Equal(7f, s.Value);
        Assert.Equal(new[] { 3f, 4f, 10f, 0f, 3f, 4f, 5f, 6f, 7f }, seen); // only changes are announced

        s.Interactable = false;
        // On a working slider this spot would mean 1, so an unchanged 7 shows that the press was
        // ignored.
        host.Click(new Vector2(460 + 100, 540));
        Assert.Equal(7f, s.Value);
    }

    [Fact]
    public void ScrollViewPositionAndDrag()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        var view = new GameObject("Scroll View", canvas);
        view.AddComponent<RectTransform>().Set(0, 0, 400, 400);
        view.AddComponent<Image>();
        var viewport = new GameObject("Viewport", view);
        var vpRect = viewport.AddComponent<RectTransform>().Stretch();
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport);
        var cRect = content.AddComponent<RectTransform>();
        cRect.AnchorMin = new Vector2(0, 0); cRect.AnchorMax = new Vector2(1, 0); cRect.Pivot = new Vector2(0.5f, 0); // top edge, y down
        cRect.SizeDelta = new Vector2(0, 1400); // 1000 pixels more than the view
        var barGo = new GameObject("Scrollbar", view);
        barGo.AddComponent<RectTransform>().Set(190, 0, 20, 400);
        var bar = barGo.AddComponent<Scrollbar>();
        // With this direction a bar value of 1 is the top, the same sense as
        // VerticalNormalizedPosition, so the two can be compared directly.
        bar.Direction = ScrollbarDirection.BottomToTop;
        var sr = view.AddComponent<ScrollRect>();
        // Without inertia the content stays where a drag leaves it, so positions can be checked
        // right after the release.
        sr.Content = cRect; sr.Viewport = vpRect; sr.Horizontal = false; sr.VerticalScrollbar = bar; sr.Inertia = false;
        host.Frame();

        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3); // top
        sr.VerticalNormalizedPosition = 0f;
        Assert.Equal(vpRect.Rect.Bottom, cRect.Rect.Bottom, 1);
        sr.VerticalNormalizedPosition = 0.5f;
        // Half of the 1000 spare pixels: the content's top lies 500 above the viewport's top.
        Assert.Equal(vpRect.Rect.Y - 500, cRect.Rect.Y, 1);
        Assert.Equal(0.5f, bar.Value, 3);

        // Dragging up by 200 pixels scrolls down by a fifth of the range.
        sr.VerticalNormalizedPosition = 1f;
        host.Frame();
        // 200 of 1000 pixels takes the position from 1 to 0.8. At x = 960 the pointer is clear of
        // the bar, which covers x 1140 to 1160.
        host.Drag(new Vector2(960, 640), new Vector2(960, 440), frames: 8);
        Assert.False(sr.IsDragging);
        Assert.Equal(0.8f, sr.VerticalNormalizedPosition, 2);
        Assert.Equal(0.8f, bar.Value, 2);

        // Content never leaves the view.
        host.Drag(new Vector2(960, 700), new Vector2(960, 0), frames: 4);
        // 800 pixels were left. The first drag uses 700, and the second would overshoot by 600, so
        // the position must stop at 0.
        host.Drag(new Vector2(960, 700), new Vector2(960, 0), frames: 4);
        Assert.Equal(0f, sr.VerticalNormalizedPosition, 3);
        Assert.Equal(vpRect.Rect.Bottom, cRect.Rect.Bottom, 1);

        // The bar moves the content.
        bar.Value = 1f;
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);
    }
}
