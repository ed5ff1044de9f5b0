namespace TileTable.Desktop.Tests;

public class LoadGarbageTests
{
    // Each step: bytes loaded in that frame (0 for none); the frames (1-based) at which a collection runs.
    [Theory]
    [InlineData(new long[] { 0, 0, 0, 0, 0, 0 }, new int[0])]                          // nothing loaded
    [InlineData(new long[] { 50, 0, 0, 0, 0, 0, 0 }, new int[0])]                      // too little to matter
    [InlineData(new long[] { 100, 0, 0, 0, 0, 0 }, new[] { 4 })]                      // after three quiet frames
    [InlineData(new long[] { 60, 60, 0, 60, 0, 0, 0, 0 }, new[] { 7 })]               // waits while loading goes on
    [InlineData(new long[] { 100, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 4 })]             // once, not every frame after
    [InlineData(new long[] { 100, 0, 0, 0, 100, 0, 0, 0 }, new[] { 4, 8 })]           // again after the next scene's loads
    public void CollectsOnceLoadingSettles(long[] loadsPerFrame, int[] expected)
    {
        var collectedAt = new List<int>();
        var frame = 0;
        var g = new LoadGarbage(() => collectedAt.Add(frame), threshold: 100, quietFrames: 3);
        foreach (var bytes in loadsPerFrame)
        {
            frame++;
            if (bytes > 0) g.Loaded(bytes);
            g.EndFrame();
        }
        Assert.Equal(expected, collectedAt);
    }
}
