namespace TileTable.Desktop;

/// <summary>
/// Decoding a picture leaves its file bytes and pixel buffers (8 MB and more for a full-screen picture) on the
/// large-object heap, which is only swept by a full collection; with few allocations in a frame that can take
/// minutes, so a scene's pictures would cost twice their size meanwhile. Once loading has settled (no picture
/// loaded for a few frames) after enough of it, one compacting collection gives that memory back: at the table
/// the process then holds about 220 MB instead of about 241 MB (software renderer, see DEVELOPERS.md).
/// </summary>
public sealed class LoadGarbage
{
    public const long DefaultThreshold = 4 << 20;
    public const int DefaultQuietFrames = 20;
    readonly long threshold;
    readonly int quietFrames;
    readonly Action collect;
    long pending;
    int quiet;
    bool loadedThisFrame;

    public LoadGarbage(Action? collect = null, long threshold = DefaultThreshold, int quietFrames = DefaultQuietFrames)
    {
        this.collect = collect ?? CollectCompacting;
        this.threshold = threshold; this.quietFrames = quietFrames;
    }

    /// <summary>Bytes of short-lived buffers a load just dropped.</summary>
    public void Loaded(long bytes)
    {
        pending += bytes;
        loadedThisFrame = true;
    }

    /// <summary>Called once per drawn frame; true when it collected.</summary>
    public bool EndFrame()
    {
        if (loadedThisFrame) { loadedThisFrame = false; quiet = 0; return false; }
        if (pending < threshold || ++quiet < quietFrames) return false;
        pending = 0; quiet = 0;
        collect();
        return true;
    }

    public static void CollectCompacting()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
    }
}
