using System.Collections;
using TileTable.Platform;

namespace Ingame;

/// <summary>Coins for time spent at the table: stages become collectable at set times and wait to be picked.</summary>
public class KeepPlayingHandler : Component
{
    public const int Stages = 4;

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
                keepPlayingTime = TimeValues[Stages - 1] - 1800;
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
            if (remainingTimeText != null) remainingTimeText.Value = $"{r / 60:00}:{r % 60:00}";
        }
    }

    /// <summary>The bonus on offer now.</summary>
    public int Amount => amount;
    public bool IsCollectable => ClickableKeepPlayingObject != null && ClickableKeepPlayingObject.ActiveSelf;

    protected override void OnEnable()
    {
        var first = TimeValues.FindIndex(v => v >= keepPlayingTime);
        if (first >= 0) keepPlayingIndex = first;
        else keepPlayingIndex = stage;
        keepPlayingTime = keepPlayingTime;
        StartCoroutine(Tick(afterPick: false));
    }

    /// <summary>Counts a second at a time until the stage is reached, then offers the bonus and ends; picking
    /// it starts the count again. (Ending instead of polling lets a fast clock skip the wait.)</summary>
    IEnumerator Tick(bool afterPick)
    {
        if (afterPick)
        {
            canContinue = false;
            yield return new WaitForSeconds(1f);
            keepPlayingTime += 1;
        }
        while (keepPlayingTime < TimeValues[stage])
        {
            yield return new WaitForSeconds(1f);
            keepPlayingTime += 1;
        }
        TableLinks.PlayKeepPlayingCanClick();
        ClickableKeepPlayingObject.SetActive(true);
        UnclickableKeepPlayingObject.SetActive(false);
    }

    public void PickKeepPlayingBonues()
    {
        TableLinks.Human?.EarnCoinFromKeepPlaying(amount);
        ClickableKeepPlayingObject.SetActive(false);
        UnclickableKeepPlayingObject.SetActive(true);
        keepPlayingIndex = stage + 1;
        keepPlayingTime += 1;
        canContinue = true;
        TableLinks.PlayKeepPlayingClicking();
        ingameManager.KeepPlayingCoin();
        StopAllCoroutines();
        StartCoroutine(Tick(afterPick: true));
    }
}
