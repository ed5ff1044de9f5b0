using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick for the window's idle CPU, memory and start-up: an empty MonoGame DesktopGL window with the
// default fixed 60 Hz step, 1280 × 720, clearing to one colour. Prints when its first frame is drawn, as the game does.
var start = System.Diagnostics.Process.GetCurrentProcess().StartTime;
using var g = new EmptyWindow(start);
g.Run();

sealed class EmptyWindow : Game
{
    readonly DateTime start;
    bool first;

    public EmptyWindow(DateTime start)
    {
        this.start = start;
        new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
    }

    protected override void Draw(GameTime t)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(t);
        if (first) return;
        first = true;
        Console.WriteLine($"First frame drawn {(DateTime.Now - start).TotalMilliseconds:0} ms after process start");
    }
}
