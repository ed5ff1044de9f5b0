using System.Diagnostics;

namespace TileTable.EconomySim;

/// <summary>
/// Where a run's outputs go, checked before the run and filled whole: the outputs are written into a fresh folder
/// beside the target (".NAME.PID.TOKEN.tmp"), flushed, and that folder then takes the target's place: the old
/// folder is renamed aside (".NAME.PID.old"), the new one renamed in, the old one removed. A kill while writing
/// leaves the old outputs untouched; a kill between the two renames leaves them whole in the ".old" folder, which
/// the next run puts back before it starts. Never a mix of old and new, never a half-written file under its name.
/// </summary>
public sealed class OutputFolder
{
    public const string SummaryName = "summary.txt";

    /// <summary>Everything a run leaves in its folder. A folder holding anything else is not replaced: its other
    /// files would go with it.</summary>
    public static IReadOnlyList<string> Outputs { get; } = [Report.CsvName, Report.SaveName, WorldSave.OwnerDataName, SummaryName, Report.SegmentDaysName,
        Metrics.FlowsName, Metrics.CohortsName, Metrics.ItemsName, Metrics.LevelsName, MonteCarlo.SummaryCsvName, MonteCarlo.SegmentsCsvName,
        MonteCarlo.BandsCsvName, .. Charts.Names];

    static readonly string Token = Guid.NewGuid().ToString("N")[..8];
    const string ProbePrefix = ".probe.";

    /// <summary>The folder the outputs end up in (a link to a folder is followed to it).</summary>
    public string Target { get; }
    /// <summary>The fresh folder the run writes into.</summary>
    public string Staging { get; }

    OutputFolder(string target, string staging)
    {
        Target = target;
        Staging = staging;
    }

    static string Parent(string target) => Path.GetDirectoryName(target)!;
    static string Name(string target) => Path.GetFileName(target);

    /// <summary>Checks that <paramref name="outDir"/> can take the outputs (a folder or nothing yet, in a folder that
    /// can be written) and makes the fresh folder beside it. Refuses with a <see cref="ConfigException"/> naming
    /// --out and the cause.</summary>
    public static OutputFolder Prepare(string outDir)
    {
        ConfigException Refuse(string why) => new($"--out {outDir}: {why}");
        string target;
        try
        {
            target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outDir));
            var link = new FileInfo(target);
            if (link.LinkTarget != null)
            {
                var to = link.ResolveLinkTarget(returnFinalTarget: true);
                if (to == null || !Directory.Exists(to.FullName)) throw Refuse($"it is a symbolic link to {link.LinkTarget}, which is not a folder");
                target = Path.TrimEndingDirectorySeparator(to.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw Refuse($"not a usable path ({e.Message})");
        }
        if (Path.GetDirectoryName(target) == null) throw Refuse("the root folder cannot be replaced");

        try
        {
            Recover(target);
            if (Directory.Exists(target))
            {
                // A probe left by a run killed while it looked (below) is a run's own too.
                var others = Directory.EnumerateFileSystemEntries(target).Select(Path.GetFileName)
                    .Where(n => !Outputs.Contains(n) && !n!.StartsWith(ProbePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
                if (others.Count > 0)
                    throw Refuse($"the folder holds {others.Count} entr{(others.Count == 1 ? "y" : "ies")} a run does not write ({string.Join(", ", others.Take(3))}{(others.Count > 3 ? ", …" : "")}), which replacing it would lose; give a new or empty folder, or one a run made");
                // The old outputs are removed after the new ones are in place: that needs the folder writable.
                var probe = Path.Combine(target, $"{ProbePrefix}{Environment.ProcessId}.{Token}");
                new FileStream(probe, FileMode.CreateNew, FileAccess.Write).Dispose();
                File.Delete(probe);
            }
            else if (TileTable.Platform.DataFile.Present(target)) throw Refuse("it is not a folder");
            Directory.CreateDirectory(Parent(target));
            var staging = Path.Combine(Parent(target), $".{Name(target)}.{Environment.ProcessId}.{Token}.tmp");
            Directory.CreateDirectory(staging);
            return new OutputFolder(target, staging);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refuse($"cannot be written there ({e.Message})");
        }
    }

    /// <summary>Tidies what a killed run left beside the target: its old outputs put back when the target is
    /// missing (the kill fell between the two renames), fresh folders of runs no longer running removed.</summary>
    static void Recover(string target)
    {
        var parent = Parent(target);
        if (!Directory.Exists(parent)) return;
        var name = Name(target);
        foreach (var old in Directory.EnumerateDirectories(parent, $".{name}.*.old").Order(StringComparer.Ordinal))
        {
            if (!Abandoned(old, name, ".old")) continue;
            if (!TileTable.Platform.DataFile.Present(target))
            {
                Directory.Move(old, target);
                Console.Error.WriteLine($"economy simulator: put back the outputs of an interrupted run from {old}");
            }
            else Directory.Delete(old, recursive: true);
        }
        foreach (var staging in Directory.EnumerateDirectories(parent, $".{name}.*.tmp"))
            if (Abandoned(staging, name, ".tmp")) Directory.Delete(staging, recursive: true);
    }

    /// <summary>Whether the run that made a folder beside the target is gone (its process id is in the name; this
    /// process makes its own only after this look).</summary>
    static bool Abandoned(string path, string name, string suffix)
    {
        // ".NAME.PID.old" and ".NAME.PID.TOKEN.tmp"; anything else (another folder's, ".NAME.x.PID.old") is not ours.
        var parts = Path.GetFileName(path)[(name.Length + 2)..^suffix.Length].Split('.');
        if (parts.Length != (suffix == ".old" ? 1 : 2) || !int.TryParse(parts[0], out var id)) return false;
        if (id == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(id);
            return p.HasExited;
        }
        catch (ArgumentException) { return true; }
        catch (InvalidOperationException) { return true; }
    }

    /// <summary>Puts the finished outputs in the target's place: each file flushed to the disk, the old folder
    /// renamed aside, the new one renamed in, the old one removed.</summary>
    public void Commit()
    {
        foreach (var file in Directory.EnumerateFiles(Staging))
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            fs.Flush(flushToDisk: true);
        }
        var old = Path.Combine(Parent(Target), $".{Name(Target)}.{Environment.ProcessId}.old");
        var hadOld = Directory.Exists(Target);
        if (hadOld) Directory.Move(Target, old);
        try { Directory.Move(Staging, Target); }
        catch
        {
            if (hadOld) Directory.Move(old, Target);
            throw;
        }
        if (hadOld)
        {
            try { Directory.Delete(old, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"economy simulator: the new outputs are in place; the old ones could not be removed from {old} ({e.Message})");
            }
        }
    }

    /// <summary>Removes the fresh folder and what it holds (a failed run); the target is left as it was.</summary>
    public void Discard()
    {
        try { if (Directory.Exists(Staging)) Directory.Delete(Staging, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* removed by the next run */ }
    }
}
