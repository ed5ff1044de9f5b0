using System.Collections;
using TileTable.Platform;

namespace KRV.KRVLogger.Inner;

/// <summary>
/// The window's frame figures in the log: the last minute's frame rate and frame work times once a minute on the
/// "frametime" channel (off unless the settings turn it on), and the whole session's at quit. Hosts that measure
/// no frames (the headless one) give nothing to report, and then it stays quiet.
/// </summary>
public class FrameTimeReport : Component
{
    public const string Channel = "frametime";
    public const float EverySeconds = 60f;

    protected override void Start()
    {
        if (FrameTimes.Source != null) StartCoroutine(EveryMinute());
    }

    IEnumerator EveryMinute()
    {
        var wait = new WaitForSeconds(EverySeconds);
        while (true)
        {
            yield return wait;
            if (FrameTimes.Source is { } f) KRVLogger.Log("Frames", f.Recent(EverySeconds), Channel);
        }
    }

    protected override void OnApplicationQuit()
    {
        if (FrameTimes.Source is { } f && f.Session().Frames > 0) KRVLogger.Log("Frames this session", f.Session());
    }

    /// <summary>The console's line: the last few seconds.</summary>
    public static string? ReadoutLine(double seconds = 5)
        => FrameTimes.Source is { } f ? "Frames: " + f.Recent(seconds) : null;
}
