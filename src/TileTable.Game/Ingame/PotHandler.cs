using TileTable.Platform;
using World;

namespace Ingame;

/// <summary>The table's pot: grows by a share of the stake every round and goes whole to whoever finishes
/// with a joker. Lives for one table visit.</summary>
public class PotHandler : Component
{
    public int potCoin;
    public Text potText = null!;
    bool started;

    protected override void Start() => Open();

    /// <summary>The pot a table opens with: 1 to 9 round shares.</summary>
    public void Open()
    {
        if (started) return;
        started = true;
        var stake = TableLinks.Human?.coinChoise ?? 0;
        potCoin = OpeningPot(stake, Rng.Range(1, 10));
        Show();
    }

    public void AddCoinToPot(int coin)
    {
        Open();
        potCoin += coin;
        Show();
    }

    public int BreakPot(WorldPlayer player)
    {
        var value = potCoin;
        player.BreakPot(value);
        AddCoinToPot(-value);
        return value;
    }

    public int GetPotCoin() => potCoin;

    /// <summary>The share of the owner's stake every round adds to the pot.</summary>
    public const float Share = 0.4f;

    /// <summary>The pot a table opens with: <paramref name="draw"/> (1 to 9) times a round's share of the stake.</summary>
    public static int OpeningPot(int stake, int draw, float share = Share) => draw * RoundShare(stake, share);

    /// <summary>What every round adds to the pot: <paramref name="share"/> (the game's: 40%) of the owner's stake.</summary>
    public static int RoundShare(int stake, float share = Share) => (int)(stake * share);

    void Show() { if (potText != null) potText.Value = TableLinks.Shorten(potCoin); }
}
