using TileTable.Game;
using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// The one-time question after the consent screen: would the new player like to see how to play? The consent
/// screen arms it as it lets the player in; the first menu scene built while it is armed asks, and either answer (or
/// Escape) settles it for good.
/// </summary>
public class HowToPlayOffer : Component
{
    public const string CanvasName = "HowToPlayOfferCanvas";
    /// <summary>Preference: 1 while the question is still to be asked, 2 once answered; never written for players
    /// who passed the consent screen before the question existed.</summary>
    public const string PrefKey = "howToPlayOffer";

    public HowToPlayScreen screen = null!;

    /// <summary>Called as the consent screen lets the player in.</summary>
    public static void Arm()
    {
        if (Prefs.GetInt(PrefKey) == 0) Prefs.SetInt(PrefKey, 1);
    }

    public static bool Armed => Prefs.GetInt(PrefKey) == 1;

    /// <summary>Shown and not covered by another panel at its middle.</summary>
    public bool IsOnTop
    {
        get
        {
            if (!GameObject.ActiveInHierarchy) return false;
            var panel = GameObject.FindChild("Panel")?.GetComponent<RectTransform>();
            var hit = panel == null ? null : UITree.Raycast(panel.Rect.Center);
            return hit != null && hit.GameObject.GetComponentInParent<HowToPlayOffer>() == this;
        }
    }

    public void ShowClicked()
    {
        AudioController.PlayButtonClickClip();
        Settle();
        screen.Open();
    }

    public void LaterClicked()
    {
        AudioController.PlayButtonClickClip();
        Settle();
    }

    void Settle()
    {
        Prefs.SetInt(PrefKey, 2);
        Prefs.Save();
        GameObject.SetActive(false);
    }
}
