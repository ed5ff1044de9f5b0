/*
 * Turns the table's button presses and two desktop keys into panel changes, sound settings and
 * calls on the game manager. Most handlers play the click sound, then show or hide a panel or pass
 * the request on. Open panels are tracked only by their own active state, which AnyPopupOpen
 * combines; the manager's Keys method reads it and ignores the rack keys while a panel is up.
 */
using TileTable.Game;
using TileTable.Platform;

namespace Ingame;

/// <summary>The table's buttons: sort, pairs, leaving, continuing, sound switches, and the desktop keys
/// (S sorts, Escape closes the open panel or toggles the leave-to-menu panel).</summary>
public class IngameHumanInterractions : Component
{
    public IngameManager gameManager = null!;
    public GameObject LeaveToMenuCanvas = null!;
    public GameObject doubleCanvas = null!;
    public Button doubleButton = null!;
    public GameObject musicOnButton = null!, musicOffButton = null!;
    public GameObject effectsOnButton = null!, effectsOffButton = null!;
    /// <summary>
    /// May be null: the popup check and Escape then skip it, and a click on a discard pile opens
    /// nothing.
    /// </summary>
    public PileViewer? pileViewer;

    /// <summary>A dialog or the pile viewer covers the table.</summary>
    public bool AnyPopupOpen => LeaveToMenuCanvas.ActiveSelf || doubleCanvas.ActiveSelf || (pileViewer != null && pileViewer.IsOpen);

    protected override void Start()
    {
        ShowMusic(SoundSwitches.MusicOn);
        ShowEffects(SoundSwitches.EffectsOn);
    }

    protected override void Update()
    {
        // Sorting reassigns both rows and slides the whole hand into its slots, so it waits until
        // the pointer has let go of its tile.
        if (Input.GetKeyDown(Key.S) && !gameManager.HoldingTile) Sort();
        if (Input.GetKeyDown(Key.Escape) && TileTable.Game.HouseAdOverlay.Current == null)
        {
            // The top popup closes first; only with none open does Escape offer to leave.
            if (pileViewer != null && pileViewer.IsOpen) pileViewer.Close();
            else if (doubleCanvas.ActiveSelf) CloseDoubleCanvas();
            else ExitButtonClicked();
        }
    }

    public void Sort()
    {
        TableLinks.PlayButtonClick();
        gameManager.human.Sort();
    }

    public void MainMenu()
    {
        TableLinks.PlayButtonClick();
        TableLinks.LoadMainMenu();
    }

    public void ContinuePlaying()
    {
        TableLinks.PlayButtonClick();
        gameManager.ContinuePlaying();
    }

    public void OpenLeaveToMenuCanvas()
    {
        TableLinks.PlayButtonClick();
        LeaveToMenuCanvas.SetActive(true);
    }

    public void CloseLeaveToMenuCanvas()
    {
        TableLinks.PlayButtonClick();
        LeaveToMenuCanvas.SetActive(false);
    }

    public void ExitButtonClicked()
    {
        TableLinks.PlayButtonClick();
        // A toggle, so a second press, or Escape with only this panel open, closes it again.
        LeaveToMenuCanvas.SetActive(!LeaveToMenuCanvas.ActiveSelf);
    }

    public void EmojisButton() => TableLinks.PlayButtonClick();

    public void DoubleButton()
    {
        TableLinks.PlayButtonClick();
        doubleCanvas.SetActive(true);
    }

    public void ChangeToDouble()
    {
        TableLinks.PlayButtonClick();
        // From here Human.Sort passes the flag to the AI's sorting, and a failed finish is refused
        // with the pairs message. The button stays locked until ResetDoubleButton.
        gameManager.isDouble = true;
        doubleButton.Interactable = false;
        CloseDoubleCanvas();
    }

    public void CloseDoubleCanvas()
    {
        TableLinks.PlayButtonClick();
        doubleCanvas.SetActive(false);
    }

    /// <summary>
    /// Touches only the button; gameManager.isDouble keeps its value.
    /// </summary>
    public void ResetDoubleButton() => doubleButton.Interactable = true;

    // The two-state sound switches: the "on" button shows while the sound is on, and pressing it turns the sound off.

    public void MusicOnButtonClicked()
    {
        SoundSwitches.SetMusic(false);
        ShowMusic(false);
    }

    public void MusicOffButtonClicked()
    {
        SoundSwitches.SetMusic(true);
        ShowMusic(true);
        TableLinks.PlayButtonClick();
    }

    public void EffectsOnButtonClicked()
    {
        SoundSwitches.SetEffects(false);
        ShowEffects(false);
    }

    public void EffectsOffButtonClicked()
    {
        // Effects are switched on first, so the click below is requested with them already on.
        SoundSwitches.SetEffects(true);
        ShowEffects(true);
        TableLinks.PlayButtonClick();
    }

    /// <summary>
    /// Exactly one button of the pair is active: with on false, the "on" button hides and the "off"
    /// button shows.
    /// </summary>
    void ShowMusic(bool on)
    {
        musicOnButton.SetActive(on);
        musicOffButton.SetActive(!on);
    }

    void ShowEffects(bool on)
    {
        effectsOnButton.SetActive(on);
        effectsOffButton.SetActive(!on);
    }
}
