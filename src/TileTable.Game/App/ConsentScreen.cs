/*
 * Both answers meet in ChangeScene, which marks the first run done, saves, and hands over to
 * LocalSceneManager; opening the policy stores nothing and changes no scene.
 */
using Data;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>The one-time consent screen: either answer is stored and lets the owner in for good.</summary>
public sealed class ConsentScreen : Component
{
    public void AcceptClicked()
    {
        Prefs.SetInt(PrefKeys.Consent, 1);
        ChangeScene();
    }

    public void DeclineClicked()
    {
        Prefs.SetInt(PrefKeys.Consent, 0);
        ChangeScene();
    }

    public void PrivacyPolicyClicked()
    {
        var url = AppSettings.Load().privacyPolicyUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.LogWarning("No privacy policy address is set (Settings/AppSettings: privacyPolicyUrl)");
            return;
        }
        App.OpenURL(url);
    }

    public void ChangeScene()
    {
        // Any non-zero value makes LocalSceneManager's boot routine load the main menu instead of
        // this screen.
        Prefs.SetInt(PrefKeys.FirstTime, 1);
        MainMenu.HowToPlayOffer.Arm();
        // Comes before the flow check, so the answer is saved even when no live flow can continue.
        Prefs.Save();
        var flow = LocalSceneManager.instance;
        if (flow == null || !flow.IsAlive)
        {
            Log.LogError("The consent screen has no scene flow to go on with");
            return;
        }
        flow.LoadMainMenu();
    }
}
