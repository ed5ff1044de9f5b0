namespace TileTable.Game;

/// <summary>Where an advertising service's reports run: after a delay, off the main thread.</summary>
public interface IAdScheduler
{
    void Schedule(double delaySeconds, Action report);
}

/// <summary>Runs reports on thread-pool threads after a wall-clock delay, as a real service does.</summary>
public sealed class ThreadPoolAdScheduler : IAdScheduler
{
    public void Schedule(double delaySeconds, Action report)
    {
        var ms = (int)Math.Max(0, Math.Round(delaySeconds * 1000));
        Task.Delay(ms).ContinueWith(_ =>
        {
            try { report(); }
            catch (Exception e) { TileTable.Platform.Log.LogException(e); }
        }, TaskScheduler.Default);
    }
}
