/*
 * Builds the consent screen as one canvas: background, logo, a panel with the message, the two
 * answers and the policy link, and a hidden note below the panel. The code here only lays things
 * out and wires them up; each press goes to a method of the ConsentScreen component, which must
 * therefore exist before the buttons. That component is also handed the note and its text.
 * Localization is attached last, over the finished canvas.
 */
using TileTable.Game;
using TileTable.Platform;

namespace Scenes;

/// <summary>The one-time consent screen: a short message, Accept and Decline of equal weight, and the privacy
/// policy link. Text element names carry their localization keys.</summary>
public static class ConsentScene
{
    public const string Name = "Consent";

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("ConsentCanvas");
        UiKit.Image(canvas, "Background", "Items/background/background0", 0, 0, 1920, 1080);
        var logo = UiKit.Image(canvas, "Logo", "UI/Logo", 0, -392, 560, 170);
        logo.PreserveAspect = true;

        var screen = new GameObject("ConsentScreen", canvas).AddComponent<ConsentScreen>();
        screen.GameObject.AddComponent<RectTransform>().Stretch();

        // Y grows downwards from the centre: the panel spans -214 to 406, which leaves room for
        // the logo above its ribbon and for the note (413 to 523) below.
        var panel = UiKit.Panel(canvas, "Panel", 0, 96, 1200, 620).GameObject;
        var title = UiKit.Header(panel, "Header", "Your privacy matters to us", 0, -310, 820, 110);
        UiKit.Keyed(title, "consenttitle");

        var message = UiKit.Keyed(UiKit.Label(panel, "Text_consentmessage",
            "TileTable is free and supported by ads. Do you agree to see ads personalised to your interests? Your choice does not change the game.",
            0, -115, 1000, 240, 40, Palette.Ink), "consentmessage");
        message.Overflow = TextOverflow.Wrap;

        var decline = UiKit.Button(panel, "DeclineButton", "Decline", -220, 120, 380, 120, ButtonStyle.Blue, screen.DeclineClicked);
        UiKit.Keyed(decline, "decline");
        var accept = UiKit.Button(panel, "AcceptButton", "Accept", 220, 120, 380, 120, ButtonStyle.Green, screen.AcceptClicked);
        UiKit.Keyed(accept, "accept");

        var link = UiKit.Node(panel, "PrivacyPolicyButton", 0, 238, 520, 72);
        // The clear image shows nothing but gives the link a 520 by 72 area, larger than its
        // words; the button's target graphic is the text instead.
        var hit = link.AddComponent<Image>();
        hit.Color = Color.Clear;
        var linkButton = link.AddComponent<Button>();
        linkButton.OnClick.AddListener(screen.PrivacyPolicyClicked);
        var linkText = UiKit.Keyed(UiKit.Label(link, "Text_privacypolicy", "Privacy Policy", 0, 0, 520, 60, 36, Palette.Blue, bold: true), "privacypolicy");
        linkButton.TargetGraphic = linkText;
        var underline = UiKit.Image(link, "Underline", null, 0, 24, 330, 3);
        underline.Color = Palette.Blue;

        // Said when the policy's page cannot be opened here, with its address to copy.
        var noteBack = UiKit.Panel(canvas, "LinkNote", 0, 468, 1400, 110, dark: true);
        // Starts empty and has no localization key, unlike the other texts; its words come through
        // screen.linkNoteText.
        var note = UiKit.Label(noteBack.GameObject, "Text", "", 0, 0, 1340, 100, 32, Palette.Cream);
        note.Overflow = TextOverflow.Wrap;
        screen.linkNote = noteBack.GameObject;
        screen.linkNoteText = note;
        noteBack.GameObject.SetActive(false);

        new GameObject("ConsentLocalizationHandler", canvas).AddComponent<SceneLocalizationHandler>().AddAllUnder(canvas);
    }
}
