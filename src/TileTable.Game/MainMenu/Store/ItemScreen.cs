using System.Collections;
using TileTable.Game;
using TileTable.Platform;

namespace MainMenu;

/// <summary>What a tap on an item of a screen's lists does: the store sells (and puts owned items in use), the
/// profile only puts owned items in use.</summary>
public enum ItemPolicy { Buy, Use }

/// <summary>
/// The item screens' shared part, so the store and the profile cannot drift apart: two groups of item lists (the
/// portrait's and the table's) behind two big buttons, a tab per list in each group, the arrow keys moving the open
/// list while the screen is on top, and closing back to the main screen. The lists are built when the menu starts;
/// the screen then waits, hidden, for the main screen to open it.
/// </summary>
public abstract class ItemScreen : Component
{
    public GameObject mainCanvas = null!;
    public Button leftBigButton = null!, rightBigButton = null!;
    public List<Button> leftSmallButtons = new(), rightSmallButtons = new();
    public GameObject leftSmallButtonsParent = null!, rightSmallButtonsParent = null!;
    public List<GameObject> leftViews = new(), rightViews = new();
    public List<GeneralViewHandler> viewHandlers = new();

    protected int leftLastOpened, rightLastOpened;

    public abstract ItemPolicy Policy { get; }

    /// <summary>The filter the lists are drawn with (all, not owned, owned); the profile shows what is owned only.</summary>
    public virtual int FilterType => 0;

    // Built before the first frame is drawn, so the screen never shows over the menu.
    protected override void Awake()
    {
        // Filling the lists is most of the menu's build (the store's took 29 ms ahead of time, 61 ms compiled
        // at run time): a list a part, so a window building the menu over frames may fill one a frame.
        foreach (var view in viewHandlers) Runtime.Continue(view.Initialize);
        Runtime.Continue(() =>
        {
            PadShortcut.Add(GameObject, PadButton.LeftShoulder, () => StepTab(-1));
            PadShortcut.Add(GameObject, PadButton.RightShoulder, () => StepTab(1));
            if (Policy == ItemPolicy.Buy) PadShortcut.Add(GameObject, PadButton.Y, NextFilter);
            // As the screen starts: only the first list of the left group up.
            for (var i = 1; i < leftViews.Count; i++) leftViews[i].SetActive(false);
            GameObject.SetActive(false);
        });
    }

    protected override void Update()
    {
        // The keys are the screen's only while it is the one on top (not under the buy dialog, not hidden).
        if (!MenuPanels.IsOnTop(GameObject)) return;
        if (Input.GetKeyDown(Key.Left)) ItemListScrolling.Step(OpenView(), -1);
        if (Input.GetKeyDown(Key.Right)) ItemListScrolling.Step(OpenView(), 1);
        if (Policy == ItemPolicy.Buy && Input.GetKeyDown(Key.Tab)) NextFilter();
    }

    /// <summary>A gamepad's shoulders: the previous or the next list's tab, on into the other group past its last.</summary>
    void StepTab(int by)
    {
        var tabs = leftSmallButtons.Select(b => (left: true, b)).Concat(rightSmallButtons.Select(b => (left: false, b))).ToList();
        if (tabs.Count == 0) return;
        var leftOpen = rightBigButton.Interactable;
        var at = leftOpen ? leftLastOpened : leftSmallButtons.Count + rightLastOpened;
        var (left, tab) = tabs[((at + by) % tabs.Count + tabs.Count) % tabs.Count];
        if (left != leftOpen) (left ? leftBigButton : rightBigButton).Click();
        tab.Click();
    }

    /// <summary>The Tab key on a screen that sells: the next filter.</summary>
    protected virtual void NextFilter() { }

    /// <summary>The open list of the active group (the left one while its big button cannot be pressed).</summary>
    public GeneralViewHandler? OpenView()
    {
        var view = rightBigButton.Interactable ? At(leftViews, leftLastOpened) : At(rightViews, rightLastOpened);
        return view?.GetComponent<GeneralViewHandler>();
    }

    static GameObject? At(List<GameObject> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    public void Close()
    {
        AudioController.PlayButtonClickClip();
        mainCanvas.SetActive(true);
        GameObject.SetActive(false);
    }

    public void LeftBigButtonPressed() => ShowGroup(left: true);
    public void RightBigButtonPressed() => ShowGroup(left: false);

    void ShowGroup(bool left)
    {
        AudioController.PlayButtonClickClip();
        foreach (var v in left ? rightViews : leftViews) v.SetActive(false);
        leftSmallButtonsParent.SetActive(left);
        rightSmallButtonsParent.SetActive(!left);
        leftBigButton.Interactable = !left;
        rightBigButton.Interactable = left;
        At(left ? leftViews : rightViews, left ? leftLastOpened : rightLastOpened)?.SetActive(true);
    }

    public void LeftSmallButtonPressed(int id) => StartCoroutine(SmallButtonPressed(true, id));
    public void RightSmallButtonPressed(int id) => StartCoroutine(SmallButtonPressed(false, id));

    IEnumerator SmallButtonPressed(bool left, int id)
    {
        var (views, tabs) = left ? (leftViews, leftSmallButtons) : (rightViews, rightSmallButtons);
        if (id < 0 || id >= views.Count) yield break;
        AudioController.PlayButtonClickClip();
        var last = left ? leftLastOpened : rightLastOpened;
        views[last].SetActive(false);
        if (last < tabs.Count) tabs[last].Interactable = true;
        if (left) leftLastOpened = id; else rightLastOpened = id;
        views[id].SetActive(true);
        if (id < tabs.Count) tabs[id].Interactable = false;
        yield return new WaitForEndOfFrame();
        views[id].GetComponent<GeneralViewHandler>()?.Filter(FilterType);
    }
}
