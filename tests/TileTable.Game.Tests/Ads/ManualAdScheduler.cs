using TileTable.Game;

namespace TileTable.Game.Tests.Ads;

/// <summary>An advertising scheduler on a clock the test moves; due reports run on a separate thread,
/// as a real service's would.</summary>
public sealed class ManualAdScheduler : IAdScheduler
{
    readonly object gate = new();
    readonly List<(double At, long Seq, Action Report)> queue = new();
    long seq;
    public double Now { get; private set; }
    public int ReportThreadId { get; private set; }

    public void Schedule(double delaySeconds, Action report)
    {
        lock (gate) queue.Add((Now + Math.Max(0, delaySeconds), seq++, report));
    }

    public int Pending { get { lock (gate) return queue.Count; } }

    /// <summary>Moves the clock on and runs every report that falls due, reports scheduled by them included.</summary>
    public void Advance(double seconds = 0)
    {
        var end = Now + seconds;
        while (true)
        {
            (double At, long Seq, Action Report) next;
            lock (gate)
            {
                var due = queue.Where(q => q.At <= end + 1e-9).OrderBy(q => q.At).ThenBy(q => q.Seq).ToList();
                if (due.Count == 0) break;
                next = due[0];
                queue.Remove(next);
                Now = Math.Max(Now, next.At);
            }
            Exception? failure = null;
            var t = new Thread(() =>
            {
                ReportThreadId = Environment.CurrentManagedThreadId;
                try { next.Report(); } catch (Exception e) { failure = e; }
            });
            t.Start();
            t.Join();
            if (failure != null) throw new InvalidOperationException("report failed", failure);
        }
        Now = end;
    }
}
