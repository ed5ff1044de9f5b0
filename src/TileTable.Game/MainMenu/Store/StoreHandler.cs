using System.Collections;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// The store screen: two groups of item lists with a tab per list, the filter (all, not owned, owned) and
/// closing. The lists are built when the menu starts; the screen then waits, hidden, for the main screen to open it.
/// </summary>
public class StoreHandler : Component, ILanguageTexts
{
    public GameObject mainCanvas = null!;
    public Button leftBigButton = null!, rightBigButton = null!;
    public List<Button> leftSmallButtons = new(), rightSmallButtons = new();
    public GameObject leftSmallButtonsParent = null!, rightSmallButtonsParent = null!;
    public List<GameObject> leftViews = new(), rightViews = new();
    /// <summary>Per filter value, the pressed and the unpressed face of its tab.</summary>
    public List<GameObject> clickeds = new(), unClickeds = new();
    /// <summary>Per filter value, the face of the cycling filter button.</summary>
    public List<GameObject> filterButtons = new();
    public List<GeneralViewHandler> viewHandlers = new();
    /// <summary>The owner's coins, shown on the store too.</summary>
    public Text? coinText;

    int filterType;
    int leftLastOpened, rightLastOpened;
    long shownCoins = long.MinValue;

    public int FilterType => filterType;

    // Built before the first frame is drawn, so the store never shows over the menu.
    protected override void Awake()
    {
        foreach (var view in viewHandlers) view.Initialize();
        if (leftViews.Count > 1) leftViews[1].SetActive(false);
        GameObject.SetActive(false);
    }

    protected override void OnEnable() => ShowCoins();

    protected override void Update()
    {
        ShowCoins();
        // The keys are the store's only while it is the screen on top (not under its buy dialog, not hidden).
        if (!MenuPanels.IsOnTop(GameObject)) return;
        if (Input.GetKeyDown(Key.Left)) ItemListScrolling.Step(OpenView(), -1);
        if (Input.GetKeyDown(Key.Right)) ItemListScrolling.Step(OpenView(), 1);
        if (Input.GetKeyDown(Key.Tab)) FilterButtonClicked2();
    }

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

    /// <summary>The open list of the active group (the left one while its big button cannot be pressed).</summary>
    public GeneralViewHandler? OpenView()
    {
        var view = rightBigButton.Interactable ? At(leftViews, leftLastOpened) : At(rightViews, rightLastOpened);
        return view?.GetComponent<GeneralViewHandler>();
    }

    static GameObject? At(List<GameObject> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    public void CloseStore()
    {
        AudioController.PlayButtonClickClip();
        mainCanvas.SetActive(true);
        GameObject.SetActive(false);
    }

    public void LeftBigButtonPressed()
    {
        AudioController.PlayButtonClickClip();
        foreach (var v in rightViews) v.SetActive(false);
        leftSmallButtonsParent.SetActive(true);
        rightSmallButtonsParent.SetActive(false);
        leftBigButton.Interactable = false;
        rightBigButton.Interactable = true;
        At(leftViews, leftLastOpened)?.SetActive(true);
    }

    public void RightBigButtonPressed()
    {
        AudioController.PlayButtonClickClip();
        foreach (var v in leftViews) v.SetActive(false);
        rightSmallButtonsParent.SetActive(true);
        leftSmallButtonsParent.SetActive(false);
        rightBigButton.Interactable = false;
        leftBigButton.Interactable = true;
        At(rightViews, rightLastOpened)?.SetActive(true);
    }

    public void LeftSmallButtonPressed(int id) => StartCoroutine(SmallButtonPressed(leftViews, leftSmallButtons, true, id));

    public void RightSmallButtonPressed(int id) => StartCoroutine(SmallButtonPressed(rightViews, rightSmallButtons, false, id));

    IEnumerator SmallButtonPressed(List<GameObject> views, List<Button> tabs, bool left, int id)
    {
        if (id < 0 || id >= views.Count) yield break;
        AudioController.PlayButtonClickClip();
        var last = left ? leftLastOpened : rightLastOpened;
        views[last].SetActive(false);
        if (last < tabs.Count) tabs[last].Interactable = true;
        if (left) leftLastOpened = id; else rightLastOpened = id;
        views[id].SetActive(true);
        yield return new WaitForEndOfFrame();
        if (id < tabs.Count) tabs[id].Interactable = false;
        views[id].GetComponent<GeneralViewHandler>()?.Filter(filterType);
    }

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
