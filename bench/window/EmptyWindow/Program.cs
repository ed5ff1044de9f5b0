using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick for the window's idle CPU, memory and start-up: an empty MonoGame DesktopGL window with the
// default fixed 60 Hz step, 1280 × 720, clearing to one colour. Prints when its first frame is drawn, as the game does.
// Given a PNG, it also draws that picture over the whole window every frame with a sprite batch: the least a
// window that shows a picture through the same renderer costs.
var start = System.Diagnostics.Process.GetCurrentProcess().StartTime;
using var g = new EmptyWindow(start, args.Length > 0 ? args[0] : null);
g.Run();

sealed class EmptyWindow : Game
{
    readonly DateTime start;
    readonly string? picture;
    SpriteBatch? batch;
    Texture2D? texture;
    bool first;

    public EmptyWindow(DateTime start, string? picture)
    {
        this.start = start;
        this.picture = picture;
        new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
    }

    protected override void LoadContent()
    {
        if (picture == null) return;
        batch = new SpriteBatch(GraphicsDevice);
        using var f = File.OpenRead(picture);
        texture = Texture2D.FromStream(GraphicsDevice, f);
    }

    protected override void Draw(GameTime t)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        if (batch != null && texture != null)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            batch.Draw(texture, new Rectangle(0, 0, 1280, 720), Color.White);
            batch.End();
        }
        base.Draw(t);
        if (first) return;
        first = true;
        Console.WriteLine($"First frame drawn {(DateTime.Now - start).TotalMilliseconds:0} ms after process start");
    }
}
