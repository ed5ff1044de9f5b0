using Data;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// The rating prompt: shown when the owner has won at least five rounds since it was last put off, until the
/// owner rates or declines for good. Its store address is the "storeUrl" setting, opened by the safe link opener.
/// </summary>
public class RateUs : Component
{
    public const string CanvasName = "RateUsCanvas";
    const int WinsBetweenAsks = 5;

    public int lastWins, lastLoses, currentWins, currentLoses;
    public string rateURL = "";

    protected override void Start()
    {
        lastWins = Prefs.GetInt(PrefKeys.LastWins);
        lastLoses = Prefs.GetInt(PrefKeys.LastLoses);
        var human = WorldManager.human;
        currentWins = human?.wins ?? 0;
        currentLoses = human?.loses ?? 0;
        rateURL = AppSettings.Load().storeUrl;
        if (Prefs.GetInt(PrefKeys.DontRate) != 0 || currentWins - lastWins < WinsBetweenAsks) GameObject.Destroy(GameObject);
    }

    public void NoButton()
    {
        Prefs.SetInt(PrefKeys.DontRate, 1);
        GameObject.Destroy(GameObject);
    }

    public void MaybeLaterButton()
    {
        Prefs.SetInt(PrefKeys.LastWins, currentWins);
        Prefs.SetInt(PrefKeys.LastLoses, currentLoses);
        GameObject.Destroy(GameObject);
    }

    public void RateNowButton()
    {
        Prefs.SetInt(PrefKeys.DontRate, 1);
        if (string.IsNullOrEmpty(rateURL)) Log.LogWarning("No store address is set (storeUrl); the rating page cannot open");
        else App.OpenURL(rateURL);
        GameObject.Destroy(GameObject);
    }
}
