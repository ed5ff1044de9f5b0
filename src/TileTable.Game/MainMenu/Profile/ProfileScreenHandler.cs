using Data;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// The profile screen: the owned items in two groups of lists with a tab per list; tapping an owned item puts it
/// in use. Built when the menu starts; it then waits, hidden, for the main screen to open it.
/// </summary>
public class ProfileScreenHandler : Component
{
    public GameObject mainCanvas = null!;
    public Button leftBigButton = null!, rightBigButton = null!;
    public List<Button> leftSmallButtons = new(), rightSmallButtons = new();
    public GameObject leftSmallButtonsParent = null!, rightSmallButtonsParent = null!;
    public List<GameObject> leftViews = new(), rightViews = new();
    public List<GeneralViewHandler> viewHandlers = new();

    int leftLastOpened, rightLastOpened;

    // Built before the first frame is drawn, so the profile never shows over the menu.
    protected override void Awake()
    {
        foreach (var view in viewHandlers) view.Initialize();
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!MenuPanels.IsOnTop(GameObject)) return;
        if (Input.GetKeyDown(Key.Left)) ItemListScrolling.Step(OpenView(), -1);
        if (Input.GetKeyDown(Key.Right)) ItemListScrolling.Step(OpenView(), 1);
    }

    /// <summary>The open list of the active group.</summary>
    public GeneralViewHandler? OpenView()
    {
        var (views, i) = rightBigButton.Interactable ? (leftViews, leftLastOpened) : (rightViews, rightLastOpened);
        return i < views.Count ? views[i].GetComponent<GeneralViewHandler>() : null;
    }

    public void CloseProfileScreen()
    {
        AudioController.PlayButtonClickClip();
        mainCanvas.SetActive(true);
        GameObject.SetActive(false);
    }

    public void LeftBigButtonPressed()
    {
        AudioController.PlayButtonClickClip();
        leftSmallButtonsParent.SetActive(true);
        rightSmallButtonsParent.SetActive(false);
        leftBigButton.Interactable = false;
        rightBigButton.Interactable = true;
        rightViews[rightLastOpened].SetActive(false);
        leftViews[leftLastOpened].SetActive(true);
    }

    public void RightBigButtonPressed()
    {
        AudioController.PlayButtonClickClip();
        rightSmallButtonsParent.SetActive(true);
        leftSmallButtonsParent.SetActive(false);
        rightBigButton.Interactable = false;
        leftBigButton.Interactable = true;
        leftViews[leftLastOpened].SetActive(false);
        rightViews[rightLastOpened].SetActive(true);
    }

    public void LeftSmallButtonPressed(int id) => SmallButtonPressed(leftViews, leftSmallButtons, ref leftLastOpened, id);

    public void RightSmallButtonPressed(int id) => SmallButtonPressed(rightViews, rightSmallButtons, ref rightLastOpened, id);

    static void SmallButtonPressed(List<GameObject> views, List<Button> tabs, ref int lastOpened, int id)
    {
        if (id < 0 || id >= views.Count) return;
        AudioController.PlayButtonClickClip();
        if (lastOpened < tabs.Count) tabs[lastOpened].Interactable = true;
        views[lastOpened].SetActive(false);
        lastOpened = id;
        if (id < tabs.Count) tabs[id].Interactable = false;
        views[id].SetActive(true);
    }

    /// <summary>Direct choosers: the background, the board and the charm in use.</summary>
    public void BackgroundSelected(int id) => Choose(ItemType.background, id);

    public void BoardSelected(int id) => Choose(ItemType.board, id);

    public void CharmSelected(int id)
    {
        var human = WorldManager.human;
        if (human != null) human.charmChoise = id;
    }

    static void Choose(ItemType type, int id)
    {
        GameData.SetPlayerChosenItem(type, id);
        StoreSaving.SaveNow();
    }
}
