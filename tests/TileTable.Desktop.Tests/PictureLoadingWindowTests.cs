/*
 * Runs the real game window with a scene that adds its pictures only on the fifth frame, then
 * checks that the drawing thread spent no time decoding them and that they cover the last captured
 * frame. BuildScene registers and loads the scene, and its ShowLater component does the work from
 * inside the game loop. The component and the test meet only in static fields, so the test sets
 * the game before Run and clears both shared fields when it ends.
 */
using System.Numerics;
using TileTable.Platform;
using Color = TileTable.Platform.Color;

namespace TileTable.Desktop.Tests;

/// <summary>Pictures that first appear after the first frame are decoded away from the drawing thread and still
/// end up on screen.</summary>
[Collection("display")]
public sealed class PictureLoadingWindowTests : IDisposable
{
    readonly DisplayFixture display;
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-pictures-" + Guid.NewGuid().ToString("N"));

    public PictureLoadingWindowTests(DisplayFixture display) { this.display = display; Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch { /* temp */ } }

    static readonly Color Backdrop = Color.FromBytes(20, 30, 120);
    static readonly string[] Shown = { "Items/background/background1", "Items/avatar/avatar3", "Items/avatar/avatar5" };
    static DesktopGame? game;
    static readonly List<double> drawingThreadDecodes = new();

    /// <summary>Puts up a full-screen picture and two portraits on its fifth frame, and notes what each frame
    /// after the first spent decoding on the drawing thread.</summary>
    sealed class ShowLater : Component
    {
        int frames;
        protected override void Update()
        {
            // While no game is set the comparison with null is false, so nothing is noted.
            if (game?.FramesDrawn > 1) drawingThreadDecodes.Add(game.Renderer!.Textures.LastFrameLoads.decodeMs);
            // Lets only the fifth update through, so the pictures are created once.
            if (++frames != 5) return;
            for (var i = 0; i < Shown.Length; i++)
            {
                var g = new GameObject("Shown" + i);
                g.Transform.Position = i == 0 ? Vector3.Zero : new Vector3(i == 1 ? -4 : 4, 0, 0);
                var sr = g.AddComponent<SpriteRenderer>();
                sr.Sprite = Resources.Load<Sprite>(Shown[i])!;
                sr.SortingOrder = i;
                // Stretches the first picture to 19.2 by 10.8 units: a sprite 9.6 units wide gets
                // an x scale of 2.
                if (i == 0) g.Transform.LocalScale = new Vector3(19.2f / sr.Sprite.Size.X, 10.8f / sr.Sprite.Size.Y, 1);
            }
        }
    }

    static void BuildScene()
    {
        SceneManager.Register("Later", _ =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.BackgroundColor = Backdrop;
            new GameObject("Shower").AddComponent<ShowLater>();
        });
        SceneManager.LoadScene("Later");
    }

    [SkippableFact]
    public void PicturesShownLaterAreDecodedOffTheDrawingThreadAndDrawn()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var cmd = CommandLine.Parse(new[] { "--data-dir", dir, "--windowed", "--exit-after", "1.5", "--capture", Path.Combine(dir, "a.png") });
        try
        {
            using var g = new DesktopGame(cmd, BuildScene);
            game = g;
            g.Run();

            Assert.All(Shown, key => Assert.NotNull(g.Renderer!.Textures.KeptFactor(key)));
            // Assert.All passes on an empty list, so a run that noted no frames must fail here.
            Assert.NotEmpty(drawingThreadDecodes);
            Assert.All(drawingThreadDecodes, ms => Assert.Equal(0, ms));
            // The last frame shows the pictures, though they came after the frame that first wanted them.
            var (px, w, h) = g.LastCapture ?? throw new Xunit.Sdk.XunitException("no frame was read back");
            var bg = Backdrop.ToBytes();
            var backdrop = 0;
            for (var y = 0; y < h; y += 4)
            for (var x = 0; x < w; x += 4)
            {
                var c = px[y * w + x];
                if (Math.Abs(c.R - bg.r) <= 3 && Math.Abs(c.G - bg.g) <= 3 && Math.Abs(c.B - bg.b) <= 3) backdrop++;
            }
            // Every fourth pixel both ways is sampled, and under a twentieth may match the
            // backdrop: at 1280×720 that is 57600 samples and fewer than 2880 matches.
            Assert.True(backdrop < w * h / 16 / 20, $"{backdrop} sampled pixels still show the backdrop");
        }
        finally
        {
            game = null;
            drawingThreadDecodes.Clear();
        }
    }
}
