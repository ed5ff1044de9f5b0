/*
 * Compares Log.Line with the same line built by ordinary string formatting, over times that need
 * zero padding, text outside ASCII, empty text and a type without a name. A second test checks
 * that a logged line can be read from log.txt once the frame has ended, while the host is still
 * running.
 */
using System.Globalization;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>The log file's line is put together by hand; it must read as the plain format would write it.</summary>
public class LogLineTests
{
    public static TheoryData<LogType, int, int, int, int, string> Lines => new()
    {
        { LogType.Log, 0, 0, 0, 0, "midnight" },
        { LogType.Warning, 9, 5, 7, 3, "Çiçek ğüşıöİ" },
        { LogType.Error, 23, 59, 59, 999, "" },
        { LogType.Exception, 12, 30, 1, 45, "a [ctx]" },
        { LogType.Assert, 1, 2, 3, 400, "x" },
        { (LogType)9, 1, 2, 3, 4, "an unnamed type" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Reads_as_the_plain_format(LogType type, int h, int m, int s, int ms, string text)
    {
        var at = new DateTime(2026, 12, 22, h, m, s, ms);
        var msg = new LogMessage(type, text, null, at);
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{at:HH:mm:ss.fff} [{type}] {text}"), Log.Line(msg));
    }

    [Fact]
    public void A_frames_lines_are_in_the_file_when_the_frame_ends()
    {
        using var host = HeadlessHost.CreateTemp();
        Log.LogInfo("written before the frame ended");
        host.Frame();
        var path = Path.Combine(App.PersistentDataPath, "log.txt");
        // The host is still alive and may hold the log open for writing, so the reader has to
        // allow that sharing.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Contains("[Log] written before the frame ended", reader.ReadToEnd());
    }
}
