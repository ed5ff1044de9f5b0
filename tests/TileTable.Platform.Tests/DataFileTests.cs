/*
 * Puts different kinds of file system entry at one path and checks how reading, quarantining and
 * atomic writing treat them. Make builds the entry from a short name for both theories, and each
 * row runs in its own new temp folder. Make also leaves other.txt beside the entry as a witness:
 * its text must be unchanged at the end, which fails if something is written through a link.
 */
using System.Diagnostics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>What sits at a data file's path decides whether it is read at all: only a regular file of a sane size
/// is opened; a link is not followed, a pipe or a device is never opened.</summary>
public sealed class DataFileTests : IDisposable
{
    readonly string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tiletable-datafile-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        // A folder that cannot be removed is left behind and does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string P(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Runs the mkfifo tool and checks its exit code, so that a pipe that was not made fails here
    /// and does not pass for a missing file.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The verdict is about the entry itself, not what it leads to: a dangling link is Link, not
    /// Missing. A file of zero length counts as NotRegular.
    /// </summary>
    public static TheoryData<string, DataFileKind> Kinds => new()
    {
        { "regular", DataFileKind.Read },
        { "missing", DataFileKind.Missing },
        { "directory", DataFileKind.Directory },
        { "fifo", DataFileKind.NotRegular },
        { "link", DataFileKind.Link },
        { "dangling-link", DataFileKind.Link },
        { "device", DataFileKind.NotRegular },
        { "empty", DataFileKind.NotRegular },
        { "oversize", DataFileKind.TooLarge },
    };

    /// <summary>
    /// "missing" has no case on purpose of the table: nothing is created and the returned path
    /// stays empty.
    /// </summary>
    string Make(string kind)
    {
        var path = P("data.json");
        var other = P("other.txt");
        File.WriteAllText(other, "someone else's file");
        switch (kind)
        {
            case "regular": File.WriteAllText(path, "{\"a\":1}"); break;
            case "directory": Directory.CreateDirectory(path); break;
            case "fifo": MakeFifo(path); break;
            case "link": File.CreateSymbolicLink(path, other); break;
            case "dangling-link": File.CreateSymbolicLink(path, P("nowhere")); break;
            // Returns the system's device, outside the temp folder. It yields zeros without end,
            // so a read that relied on reaching the end would not finish.
            case "device": File.CreateSymbolicLink(P("dev"), "/dev/zero"); return "/dev/zero";
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "oversize": File.WriteAllBytes(path, new byte[2048]); break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task OnlyARegularFileOfASaneSizeIsRead(string kind, DataFileKind expected)
    {
        // The names joined by "or" form one pattern, so the Windows check applies to all four.
        if (OperatingSystem.IsWindows() && kind is "fifo" or "device" or "link" or "dangling-link") return;
        var path = Make(kind);
        // A pipe without a writer would block an open for ever: the read must come back at once.
        var result = await Task.Run(() => DataFile.Read(path, maxBytes: 1024)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(expected, result.Kind);
        Assert.Equal(expected == DataFileKind.Read, result.Bytes != null);
        // A missing file is an ordinary outcome: it has no bytes, but no problem text either.
        Assert.Equal(expected is not (DataFileKind.Read or DataFileKind.Missing), result.Problem != null);
        // Nothing was written through a link.
        Assert.Equal("someone else's file", File.ReadAllText(P("other.txt")));
    }

    [Theory]
    [InlineData("directory")]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("dangling-link")]
    [InlineData("empty")]
    public void WhateverIsInAFilesPlaceIsSetAsideAndAWriteThenGoesThrough(string kind)
    {
        if (OperatingSystem.IsWindows() && kind is not ("directory" or "empty")) return;
        var path = Make(kind);
        Assert.Equal(path + ".bad", AtomicFile.Quarantine(path));
        Assert.False(DataFile.Present(path));
        Assert.True(DataFile.Present(path + ".bad"));
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        // A second damaged thing replaces the first bad copy, whatever either was.
        File.Delete(path);
        // The new entry is a folder, while the .bad copy may be a pipe, a link or an empty file,
        // which a plain rename would not replace.
        Directory.CreateDirectory(path);
        Assert.Equal(path + ".bad", AtomicFile.Quarantine(path));
        Assert.True(Directory.Exists(path + ".bad"));
        Assert.Equal("someone else's file", File.ReadAllText(P("other.txt")));
    }
}
