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
    public PileViewer? pileViewer;

    /// <summary>A dialog or the pile viewer covers the table.</summary>
    public bool AnyPopupOpen => LeaveToMenuCanvas.ActiveSelf || doubleCanvas.ActiveSelf || (pileViewer != null && pileViewer.IsOpen);

    protected override void Start()
    {
        var music = Prefs.GetInt(Data.PrefKeys.MusicOn) == 1;
        musicOnButton.SetActive(music);
        musicOffButton.SetActive(!music);
        var effects = Prefs.GetInt(Data.PrefKeys.EffectsOn) == 1;
        effectsOnButton.SetActive(effects);
        effectsOffButton.SetActive(!effects);
    }

    protected override void Update()
    {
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
        gameManager.isDouble = true;
        doubleButton.Interactable = false;
        CloseDoubleCanvas();
    }

    public void CloseDoubleCanvas()
    {
        TableLinks.PlayButtonClick();
        doubleCanvas.SetActive(false);
    }

    public void ResetDoubleButton() => doubleButton.Interactable = true;

    public void MusicOnButtonClicked()
    {
        Prefs.SetInt(Data.PrefKeys.MusicOn, 0);
        musicOffButton.SetActive(true);
        musicOnButton.SetActive(false);
        TableLinks.MusicOff();
    }

    public void MusicOffButtonClicked()
    {
        Prefs.SetInt(Data.PrefKeys.MusicOn, 1);
        musicOnButton.SetActive(true);
        musicOffButton.SetActive(false);
        TableLinks.MusicOn();
        TableLinks.PlayButtonClick();
    }

    public void EffectsOnButtonClicked()
    {
        Prefs.SetInt(Data.PrefKeys.EffectsOn, 0);
        effectsOffButton.SetActive(true);
        effectsOnButton.SetActive(false);
        TableLinks.EffectsOff();
    }

    public void EffectsOffButtonClicked()
    {
        Prefs.SetInt(Data.PrefKeys.EffectsOn, 1);
        effectsOnButton.SetActive(true);
        effectsOffButton.SetActive(false);
        TableLinks.EffectsOn();
        TableLinks.PlayButtonClick();
    }
}
