/*
 * Builds a small scene around ViewManager and checks where its pictures stand, how large and
 * bright they are, and which one is current. Carousel registers and loads the scene, and the tests
 * then drive it through the scroll bar's value or a mouse drag and let frames run until the easing
 * settles. Positions are scroll values from 0 to 1, with Slots for pictures and Gaps for the
 * midpoints between them.
 */
using System.Numerics;
using MainMenu;
using Scenes;
using TileTable.Platform;

namespace TileTable.Game.Tests.Menu;

/// <summary>The carousel on its own: a scene holding one carousel of plain pictures.</summary>
public class ViewCarouselTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 2);
    public void Dispose() => host.Dispose();

    const float ItemW = 200;

    ViewManager Carousel(int items)
    {
        // Filled by the scene's builder, so it is null until the scene has loaded; the frames
        // after that let the component start.
        ViewManager? made = null;
        SceneManager.Register("Carousel", _ =>
        {
            var canvas = UiKit.Canvas("Canvas");
            var scroll = UiKit.ScrollView(canvas, "Carousel", 0, 0, 1200, 400, vertical: false, spacing: 0);
            scroll.Inertia = false;
            // The pictures are all made at 0, 0 with the layout group off, so the group does not
            // place them.
            scroll.Content.GameObject.GetComponent<LayoutGroup>()!.Enabled = false;
            for (var i = 0; i < items; i++) UiKit.Image(scroll.Content.GameObject, "Item" + i, null, 0, 0, ItemW, 300, raycast: true);
            made = scroll.GameObject.AddComponent<ViewManager>();
        });
        SceneManager.LoadScene("Carousel");
        host.RunFrames(3);
        Assert.True(made!.IsStarted);
        return made;
    }

    static float Scale(ViewManager v, int i) => v.Items[i].Transform.LocalScale.X;
    static Color Tint(ViewManager v, int i) => v.Items[i].GetComponent<Image>()!.Color;

    /// <summary>Where item i stands from the viewport's centre, in screen pixels.</summary>
    static float FromCentre(ViewManager v, int i)
    {
        var view = v.GameObject.GetChild(0).GetComponent<RectTransform>()!.Rect;
        return v.Items[i].GetComponent<RectTransform>()!.Rect.Center.X - view.Center.X;
    }

    [Fact]
    public void FiveItemsWithGapOneHaveTheirSlotsAndOpenOnTheThird()
    {
        var v = Carousel(5);
        // Five items and four gaps make nine equal units, and each value is the middle of its
        // unit: item 2 is unit 4, at 4.5/9 = 0.5, and the gap after it is at 5.5/9.
        Assert.Equal(new[] { 0.5f / 9, 2.5f / 9, 4.5f / 9, 6.5f / 9, 8.5f / 9 }, v.Slots.ToArray(), new FloatEq());
        Assert.Equal(new[] { 1.5f / 9, 3.5f / 9, 5.5f / 9, 7.5f / 9 }, v.Gaps.ToArray(), new FloatEq());

        Assert.Equal(2, v.Current);
        Assert.Equal(v.Slots[2], v.ScrollBar!.Value, 4);
        Assert.Equal(0f, FromCentre(v, 2), 1);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(i == 2 ? v.scalerBig : v.scalerSmall, Scale(v, i), 3);
            Assert.Equal(i == 2 ? v.frontOnes : v.backOnes, Tint(v, i));
        }

        // Every slot value stands its own item at the viewport's centre.
        for (var i = 0; i < 5; i++)
        {
            v.SetStart(i);
            Assert.Equal(0f, FromCentre(v, i), 1);
        }
    }

    [Fact]
    public void ReleasedOnAMidpointItEasesToTheLaterItem()
    {
        var v = Carousel(5);
        // 5.5/9 is equally far from item 2 at 4.5/9 and item 3 at 6.5/9, so this pins the tie.
        v.ScrollBar!.Value = v.Gaps[2];
        host.RunFrames(120);
        Assert.Equal(3, v.Current);
        Assert.Equal(v.Slots[3], v.ScrollBar.Value, 3);
        Assert.Equal(v.scalerBig, Scale(v, 3), 2);
        Assert.Equal(v.scalerSmall, Scale(v, 2), 2);
        Assert.Equal(1f, Tint(v, 3).R, 2);
        Assert.Equal(0.5f, Tint(v, 2).R, 2);

        // Just before the midpoint it goes back.
        v.ScrollBar.Value = v.Gaps[2] - 0.001f;
        host.RunFrames(120);
        Assert.Equal(2, v.Current);
        Assert.Equal(v.Slots[2], v.ScrollBar.Value, 3);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void ADragPastEitherEndStopsThereAndEasesToTheEndItem(int direction)
    {
        var v = Carousel(5);
        var centre = v.GameObject.GetComponent<RectTransform>()!.Rect.Center;
        // Dragging right shows earlier items; far enough goes past the first.
        var pull = new Vector2(-direction * 4000, 0);
        host.MouseDown(centre); host.Frame();
        // Ten moves of 400 pixels with a frame after each, so the drag is seen as motion and not
        // one jump.
        for (var i = 1; i <= 10; i++) { host.MouseMove(centre + pull * (i / 10f)); host.Frame(); }
        var end = direction < 0 ? 0f : 1f;
        Assert.Equal(end, v.ScrollBar!.Value, 3);

        // Held, the value follows the pointer only; the sizes already follow the picture now current.
        var last = direction < 0 ? 0 : 4;
        host.RunFrames(30);
        Assert.Equal(end, v.ScrollBar.Value, 3);
        Assert.Equal(last, v.Current);
        Assert.Equal(v.scalerBig, Scale(v, last), 2);

        host.MouseUp(centre + pull); host.Frame();
        host.RunFrames(120);
        // The end of the bar is not the end item's slot: released at 0 it eases to 0.5/9, and
        // released at 1 it eases back to 8.5/9.
        Assert.Equal(v.Slots[last], v.ScrollBar.Value, 3);
        Assert.Equal(0f, FromCentre(v, last), 2);
    }

    sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
