using System.Globalization;
using TileTable.Game;
using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// The how-to-play screen: a carousel of pictures with a short text each, opened from the main screen (and from
/// the one-time offer after the consent screen). It always opens on the first picture; the arrow buttons and the
/// arrow keys step one picture either way, and the carousel snaps as it does after a drag.
/// </summary>
public class HowToPlayScreen : Component
{
    public const string CanvasName = "HowToPlayCanvas";
    /// <summary>Seconds an arrow takes to bring the next picture to its slot.</summary>
    public const float StepSeconds = 0.3f;

    public GameObject mainCanvas = null!;
    public ViewManager carousel = null!;
    public Text pageText = null!;
    public Button? previousButton, nextButton;
    Tween? stepping;
    int shownPage = -1;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Shows the screen on its first picture in place of the main screen.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        mainCanvas.SetActive(false);
        if (carousel.IsStarted) carousel.SetStart(0);
        else carousel.started = () => carousel.SetStart(0);
    }

    public void OpenClicked()
    {
        AudioController.PlayButtonClickClip();
        Open();
    }

    public void Close()
    {
        stepping?.Kill();
        stepping = null;
        mainCanvas.SetActive(true);
        GameObject.SetActive(false);
    }

    public void CloseClicked()
    {
        AudioController.PlayButtonClickClip();
        Close();
    }

    /// <summary>Brings the picture <paramref name="direction"/> steps away to its slot, eased.</summary>
    public void Step(int direction)
    {
        var bar = carousel.ScrollBar;
        var slots = carousel.Slots;
        if (bar == null || slots.Count == 0) return;
        var from = stepping != null && stepping.IsActive ? target : carousel.Current;
        target = Math.Clamp(from + direction, 0, slots.Count - 1);
        stepping?.Kill();
        stepping = TweenEngine.Value(bar.Value, slots[target], StepSeconds, v => bar.Value = v).SetEase(Ease.OutCubic);
    }

    int target;

    void StepByKeys()
    {
        if (Input.GetKeyDown(Key.Left)) Step(-1);
        else if (Input.GetKeyDown(Key.Right)) Step(1);
        else if (Input.GetKeyDown(Key.Home)) Step(-carousel.Items.Count);
        else if (Input.GetKeyDown(Key.End)) Step(carousel.Items.Count);
    }

    public void PreviousClicked() { AudioController.PlayButtonClickClip(); Step(-1); }

    public void NextClicked() { AudioController.PlayButtonClickClip(); Step(1); }

    protected override void Update()
    {
        // The keys are the carousel's only while this screen is the one on top.
        if (MenuPanels.IsOnTop(GameObject)) StepByKeys();

        var page = carousel.IsStarted ? carousel.Current : 0;
        if (page == shownPage) return;
        shownPage = page;
        var count = carousel.Items.Count;
        pageText.Value = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture);
        if (previousButton != null) previousButton.Interactable = page > 0;
        if (nextButton != null) nextButton.Interactable = page < count - 1;
    }
}
