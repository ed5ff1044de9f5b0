using System.Collections;
using TileTable.Platform;

namespace Ingame;

/// <summary>Coins for time spent at the table: stages become collectable at set times and wait to be picked.</summary>
public class KeepPlayingHandler : Component
{
    public const int Stages = KeepPlayingSchedule.Stages;
    public const int RepeatSeconds = KeepPlayingSchedule.RepeatSeconds;

    public IngameManager ingameManager = null!;
    public GameObject ClickableKeepPlayingObject = null!;
    public GameObject UnclickableKeepPlayingObject = null!;
    public Text coinAmount1 = null!;
    public Text remainingTimeText = null!;
    public bool canContinue;

    int stage;
    int amount;

    List<int> TimeValues => TableLinks.KeepPlayingTimes;

    public int keepPlayingIndex
    {
        get => stage;
        set
        {
            if (value < Stages)
            {
                stage = value;
                amount = TableLinks.KeepPlayingCoins()[value];
                if (coinAmount1 != null) coinAmount1.Value = TableLinks.Shorten(amount);
            }
            else
            {
                // Every stage taken: the last one comes round again every 1800 s.
                stage = Stages - 1;
                keepPlayingTime = TimeValues[Stages - 1] - RepeatSeconds;
            }
        }
    }

    public int keepPlayingTime
    {
        get => TableLinks.keepPlayingTime;
        set
        {
            TableLinks.keepPlayingTime = value;
            var r = TimeValues[stage] - value % 3600;
            if (remainingTimeText != null) remainingTimeText.Value = Clock(r);
        }
    }

    // The time left is shown on most frames while the clock runs: each "mm:ss" is made once.
    static readonly string?[] clockTexts = new string?[3601];

    static string Clock(int seconds) =>
        seconds is >= 0 and < 3601 ? clockTexts[seconds] ??= Format(seconds) : Format(seconds);

    static string Format(int seconds) => $"{seconds / 60:00}:{seconds % 60:00}";

    /// <summary>The bonus on offer now.</summary>
    public int Amount => amount;
    public bool IsCollectable => ClickableKeepPlayingObject != null && ClickableKeepPlayingObject.ActiveSelf;

    protected override void OnEnable()
    {
        keepPlayingIndex = KeepPlayingSchedule.OpeningStage(TimeValues, keepPlayingTime, stage);
        keepPlayingTime = keepPlayingTime;
        StartCoroutine(Tick(afterPick: false));
    }

    // The seconds at the table are read off the play clock (see Count) rather than counted by a routine waking
    // every second, so a fast clock skips straight to the stage. The play clock is the frame time held to real
    // time (Time.PlayElapsed): a clock sped up from outside speeds the table's motion, not the bonus.
    bool counting;
    int counted;
    double countFrom;

    /// <summary>Waits until the stage is reached, then offers the bonus and ends; picking it starts the wait
    /// again. The time shown and stored moves on a whole second at a time, as the clock passes each one.</summary>
    IEnumerator Tick(bool afterPick)
    {
        if (afterPick)
        {
            canContinue = false;
            yield return new WaitForSeconds(1f);
            keepPlayingTime += 1;
        }
        if (KeepPlayingSchedule.Left(TimeValues, stage, keepPlayingTime) > 0)
        {
            counting = true;
            counted = 0;
            countFrom = Time.PlayElapsed;
            // Waits out the seconds left by the frame time, then counts them by the play clock; where that lagged
            // behind (the frame time ran fast), waits again for what is still left.
            while (true)
            {
                var left = KeepPlayingSchedule.Left(TimeValues, stage, keepPlayingTime);
                if (left <= 0) break;
                yield return new WaitForSeconds(left);
                Count();
            }
            counting = false;
        }
        TableLinks.PlayKeepPlayingCanClick();
        ClickableKeepPlayingObject.SetActive(true);
        UnclickableKeepPlayingObject.SetActive(false);
    }

    /// <summary>Adds the whole seconds the clock has passed since the wait began and that were not added yet,
    /// up to the stage.</summary>
    void Count()
    {
        if (!counting) return;
        var whole = (int)Math.Floor(Time.PlayElapsed - countFrom + 1e-9);
        var add = Math.Min(whole - counted, KeepPlayingSchedule.Left(TimeValues, stage, keepPlayingTime));
        counted = whole;
        if (add > 0) keepPlayingTime += add;
    }

    protected override void Update() => Count();

    protected override void OnDisable()
    {
        Count();
        counting = false;
    }

    public void PickKeepPlayingBonues()
    {
        var owner = TableLinks.Human;
        var kept = owner?.KeepCoins();
        owner?.EarnCoinFromKeepPlaying(amount);
        if (owner != null && TableLinks.SaveProgress() == TableLinks.Saved.Failed)
        {
            // Coins that did not reach the disk are not paid (the failed save has told the player): the bonus stays
            // up to be picked again.
            owner.PutBack(kept!.Value);
            Log.LogWarning($"The keep-playing bonus of {amount} could not be saved; it was not paid");
            return;
        }
        ClickableKeepPlayingObject.SetActive(false);
        UnclickableKeepPlayingObject.SetActive(true);
        var (next, time) = KeepPlayingSchedule.AfterPick(TimeValues, stage, keepPlayingTime);
        keepPlayingIndex = next;
        keepPlayingTime = time;
        canContinue = true;
        TableLinks.PlayKeepPlayingClicking();
        ingameManager.KeepPlayingCoin();
        StopAllCoroutines();
        counting = false;
        StartCoroutine(Tick(afterPick: true));
    }
}
