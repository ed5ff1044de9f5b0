using Data;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>The one-time consent screen: either answer is stored and lets the owner in for good. Escape answers
/// as Decline does (the answer that shares nothing), after first closing the note of a link that could not open.</summary>
public sealed class ConsentScreen : Component
{
    /// <summary>The line under the panel that says a link could not be opened, with its address to copy; hidden
    /// until then.</summary>
    public GameObject? linkNote;
    public Text? linkNoteText;
    bool answered;

    protected override void Update()
    {
        if (answered || !Input.GetKeyDown(Key.Escape) || HouseAdOverlay.Current != null) return;
        if (linkNote != null && linkNote.ActiveSelf) { linkNote.SetActive(false); return; }
        DeclineClicked();
    }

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
        var url = AppSettings.Load().privacyPolicyUrl.Trim();
        if (url.Length == 0)
        {
            Log.LogWarning("No privacy policy address is set (Settings/AppSettings: privacyPolicyUrl)");
            ShowNote(LocalizationManager.GetLocalizedText("privacylinkmissing"));
            return;
        }
        if (IsPlaceholder(url))
        {
            Log.LogWarning($"The privacy policy address {url} is a placeholder (Settings/AppSettings: privacyPolicyUrl); it is shown, not opened");
            ShowNote(string.Format(LocalizationManager.GetLocalizedText("privacylinkshown"), url));
            return;
        }
        // The opener logs why when it fails (no browser opener on the system, an address that is not http(s)).
        if (!App.OpenURL(url)) ShowNote(string.Format(LocalizationManager.GetLocalizedText("privacylinkshown"), url));
    }

    /// <summary>An address under a name kept for examples (example.org, example.com, example.net, .example, .test,
    /// .invalid, .localhost) leads nowhere: it stands in until the real page exists.</summary>
    public static bool IsPlaceholder(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        var host = uri.Host.ToLowerInvariant().TrimEnd('.');
        foreach (var name in new[] { "example.org", "example.com", "example.net" })
            if (host == name || host.EndsWith("." + name, StringComparison.Ordinal)) return true;
        foreach (var tld in new[] { ".example", ".test", ".invalid", ".localhost" })
            if (host.EndsWith(tld, StringComparison.Ordinal)) return true;
        return false;
    }

    void ShowNote(string text)
    {
        if (linkNote == null || linkNoteText == null) return;
        linkNoteText.Value = text;
        linkNote.SetActive(true);
    }

    public void ChangeScene()
    {
        answered = true;
        Prefs.SetInt(PrefKeys.FirstTime, 1);
        MainMenu.HowToPlayOffer.Arm();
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
