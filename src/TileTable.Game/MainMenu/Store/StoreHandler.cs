using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// The store screen: the item screens' two groups of lists and their tabs (<see cref="ItemScreen"/>), the filter
/// (all, not owned, owned; Tab cycles it) and the owner's coins.
/// </summary>
public class StoreHandler : ItemScreen, ILanguageTexts
{
    /// <summary>Per filter value, the pressed and the unpressed face of its tab.</summary>
    public List<GameObject> clickeds = new(), unClickeds = new();
    /// <summary>Per filter value, the face of the cycling filter button.</summary>
    public List<GameObject> filterButtons = new();
    /// <summary>The owner's coins, shown on the store too.</summary>
    public Text? coinText;

    int filterType;
    long shownCoins = long.MinValue;

    public override ItemPolicy Policy => ItemPolicy.Buy;
    public override int FilterType => filterType;

    protected override void OnEnable() => ShowCoins();

    protected override void Update()
    {
        ShowCoins();
        base.Update();
    }

    protected override void NextFilter() => FilterButtonClicked2();

    /// <summary>The coins again (their decimal mark follows the language); the lists refill themselves.</summary>
    public void RefillTexts()
    {
        shownCoins = long.MinValue;
        ShowCoins();
    }

    void ShowCoins()
    {
        var coins = WorldManager.human?.coin ?? 0;
        if (coinText == null || coins == shownCoins) return;
        shownCoins = coins;
        coinText.Value = NumberOperators.GetShortenedNotation(coins);
    }

    public void CloseStore() => Close();

    public void FilterButtonClicked(int id)
    {
        if (id < 0 || id > 2) return;
        AudioController.PlayButtonClickClip();
        ShowFace(clickeds, filterType, false);
        ShowFace(unClickeds, filterType, true);
        ShowFace(clickeds, id, true);
        ShowFace(unClickeds, id, false);
        filterType = id;
        OpenView()?.Filter(filterType);
    }

    /// <summary>The single filter button: all, not owned, owned, all again.</summary>
    public void FilterButtonClicked2()
    {
        AudioController.PlayButtonClickClip();
        ShowFace(filterButtons, filterType, false);
        // The tabs show the same filter as the cycle.
        ShowFace(clickeds, filterType, false);
        ShowFace(unClickeds, filterType, true);
        filterType = (filterType + 1) % 3;
        ShowFace(filterButtons, filterType, true);
        ShowFace(clickeds, filterType, true);
        ShowFace(unClickeds, filterType, false);
        OpenView()?.Filter(filterType);
    }

    static void ShowFace(List<GameObject> faces, int i, bool on)
    {
        if (i >= 0 && i < faces.Count) faces[i].SetActive(on);
    }
}
