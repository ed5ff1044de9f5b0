/*
 * Drives the consent scene with key presses and clicks in a game booted by BootFixture, then reads
 * the stored preferences, the link note and the link opener to see what came of them. No test sets
 * "FirstTime" before the boot, so the flow stops at "Consent". A test that needs its own privacy
 * address registers the settings text before Start, and Dispose drops it again.
 */
using TileTable.Game;
using TileTable.Platform;

namespace TileTable.Game.Tests.Boot;

public class ConsentTests : IDisposable
{
    readonly BootFixture game = new();
    public void Dispose()
    {
        Resources.ForgetText(AppSettings.ResourcePath);
        game.Dispose();
    }

    /// <summary>
    /// Reports each link as not opened but records it, so a failed try can be told from no try at
    /// all.
    /// </summary>
    sealed class FailingOpener : ILinkOpener
    {
        public readonly List<string> Tried = new();
        public bool Open(string url) { Tried.Add(url); return false; }
    }

    /// <summary>
    /// Searches inactive objects too, because the note starts out hidden; a missing note throws
    /// instead of passing for a hidden one.
    /// </summary>
    GameObject Note => GameObject.FindInScenes("LinkNote", includeInactive: true) ?? throw new Xunit.Sdk.XunitException("no LinkNote");
    string NoteText => Note.FindChild("Text")!.GetComponent<Text>()!.Value;

    [Fact]
    public void EscapeDeclinesAsTheDeclineButtonDoes()
    {
        game.Start();
        game.RunUntilShown("Consent");
        game.Host.PressKey(Key.Escape);
        game.RunUntilShown("MainMenu");
        Assert.Equal(0, Prefs.GetInt("Consent"));
        Assert.Equal(1, Prefs.GetInt("FirstTime"));
    }

    [Fact]
    public void ThePlaceholderAddressIsShownToCopyNotOpenedAndEscapeFirstClosesTheNote()
    {
        game.Start();
        game.RunUntilShown("Consent");
        Assert.False(Note.ActiveInHierarchy);
        game.Host.Click(game.Find("PrivacyPolicyButton"));
        game.Host.Frame();

        var url = AppSettings.Load().privacyPolicyUrl;
        Assert.True(ConsentScreen.IsPlaceholder(url), $"the shipped address {url} is expected to be the placeholder");
        Assert.True(Note.ActiveInHierarchy);
        Assert.Contains(url, NoteText);
        Assert.Empty(((RecordingLinkOpener)App.LinkOpener).Opened);

        game.Host.PressKey(Key.Escape); // the note goes, the question stays
        game.Host.Frame();
        Assert.False(Note.ActiveInHierarchy);
        Assert.Equal("Consent", game.Scene);
        // No stored answer yet shows that the first Escape was spent on the note.
        Assert.False(Prefs.HasKey("FirstTime"));

        game.Host.PressKey(Key.Escape);
        game.RunUntilShown("MainMenu");
        Assert.Equal(0, Prefs.GetInt("Consent"));
    }

    [Theory]
    [InlineData("https://tiletable.games/privacy", true)]   // no browser opener: the address is shown
    [InlineData("", false)]                                 // no address at all: said so, nothing tried
    public void ALinkThatCannotOpenSaysSoWithItsAddress(string url, bool tried)
    {
        var opener = new FailingOpener();
        Resources.RegisterText(AppSettings.ResourcePath, $"{{\"privacyPolicyUrl\": \"{url}\"}}");
        game.Start(configure: o => o.LinkOpener = opener);
        game.RunUntilShown("Consent");
        game.Host.Click(game.Find("PrivacyPolicyButton"));
        game.Host.Frame();

        Assert.Equal(tried ? new[] { url } : Array.Empty<string>(), opener.Tried);
        Assert.True(Note.ActiveInHierarchy);
        Assert.Equal(tried ? string.Format(LocalizationManager.GetLocalizedText("privacylinkshown"), url)
            : LocalizationManager.GetLocalizedText("privacylinkmissing"), NoteText);
        // Both sides of the comparison above come from the same lookup, so a key without a text
        // could match itself; this rules that out.
        Assert.DoesNotContain("[missing", NoteText);
    }

    /// <summary>
    /// "notexample.org" ends in "example.org" but is another domain, so a match on the ending alone
    /// would be wrong: it has to begin at a dot or at the start of the host.
    /// </summary>
    [Theory]
    [InlineData("https://tiletable.example.org/privacy", true)]
    [InlineData("https://example.com", true)]
    [InlineData("http://site.test/p", true)]
    [InlineData("https://x.invalid/", true)]
    [InlineData("https://tiletable.games/privacy", false)]
    [InlineData("https://notexample.org/privacy", false)]
    [InlineData("not a link", false)]
    public void PlaceholderAddresses(string url, bool placeholder) => Assert.Equal(placeholder, ConsentScreen.IsPlaceholder(url));
}
