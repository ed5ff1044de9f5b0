using Data;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// The stake panel: a slider of whole steps between the room's lowest and highest stake, which remembers its last
/// position per room. Confirming stores the stake and the room and loads the table, unless the world cannot be saved.
/// </summary>
public class CoinSelect : Component
{
    public Text coinText = null!;
    public Text lowestCoinText = null!, highestCoinText = null!;
    public Slider coinSlider = null!;
    public int currentRoom;
    public int minCoin, maxCoin;
    public int coinDifference;
    public int coin;
    public Button okButton = null!;
    public GameObject mainCanvas = null!;
    /// <summary>Shown while the owner cannot pay the selected stake.</summary>
    public GameObject? notEnoughCoins;

    static WorldHuman Human => WorldManager.human;

    static string Decimal(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void OpenCoinSelect(int roomID)
    {
        if (roomID < 0 || roomID >= GameInfo.minimumEntryFees.Count)
        {
            Log.LogError($"There is no room {roomID}; the stake panel stays closed");
            CloseCoinSelectCanvas();
            return;
        }
        minCoin = GameInfo.minimumEntryFees[roomID];
        maxCoin = GameInfo.maximumEntryFees[roomID];
        lowestCoinText.Value = Decimal(minCoin);
        highestCoinText.Value = Decimal(maxCoin);
        coinDifference = StakeSlider.StepSize(minCoin, maxCoin);
        currentRoom = roomID;

        coinSlider.Value = Prefs.GetFloat(PrefKeys.RoomSliderPref(roomID));
        CoinSliderMoved();

        // Fall back to the highest whole step the owner can pay.
        if (Human.coin < coin)
        {
            coinSlider.Value = StakeSlider.HighestPayableStep(Human.coin, minCoin, maxCoin);
            CoinSliderMoved();
        }
    }

    public void CoinSliderMoved()
    {
        coin = StakeSlider.Stake(coinSlider.Value, minCoin, maxCoin);
        okButton.Interactable = Human.coin >= coin;
        notEnoughCoins?.SetActive(!okButton.Interactable);
        coinText.Value = NumberOperators.GetShortenedNotation(coin);
    }

    public void StartGame()
    {
        AudioController.PlayButtonClickClip();
        Human.ChooseCoin(coin);
        Prefs.SetFloat(PrefKeys.RoomSliderPref(currentRoom), coinSlider.Value);
        Prefs.SetInt(PrefKeys.RoomChoise, currentRoom);
        Human.ChooseRoom(currentRoom);
        // The round's stake is taken and saved as it is dealt; a disk that refuses the world save now would refuse
        // that too, so the owner stays here and is told rather than sent to a table that comes straight back.
        if (!WorldManager.SaveNow())
        {
            ScreenNotice.ShowKey("noticeStakeNotSaved");
            return;
        }
        LoadTable();
    }

    /// <summary>Starts a round in room 0 straight after the low-coin advertisement.</summary>
    public void LowCoin()
    {
        coin = LowCoinStake.For(GameInfo.watchandearnreward, GameInfo.maximumEntryFees);
        Prefs.SetInt(PrefKeys.RoomChoise, LowCoinStake.Room);
        Human.ChooseRoom(LowCoinStake.Room);
        Human.ChooseCoin(coin);
        LoadTable();
    }

    void LoadTable()
    {
        var flow = LocalSceneManager.instance;
        if (flow != null && Lasting.IsLive(flow)) flow.LoadInGame();
        else Log.LogError("No scene flow to load the table with");
        mainCanvas.SetActive(false);
        CloseCoinSelectCanvas();
    }

    public void CloseCoinSelectCanvas() => GameObject.SetActive(false);
}
