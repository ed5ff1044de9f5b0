using System.Numerics;
using Scenes;
using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// Builds the how-to-play screen (a carousel of cards: a title, a picture drawn from the game's own art, a short
/// text), the one-time offer that leads to it, and the main screen's button that opens it.
/// </summary>
public static class HowToPlayBuilder
{
    // A card before the carousel's scaling: the current one is drawn at 1.5 times this, its neighbours at 1.2.
    public const float CardW = 560, CardH = 500;
    const float CarouselY = 20, CarouselH = 820;
    /// <summary>The arrows' distance from the middle: between the current card's edge and its neighbours'.</summary>
    public const float ArrowX = 600;

    /// <summary>The screen and the offer, both hidden unless the offer is due.</summary>
    public static GameObject[] Build(MainScreenHandler main)
    {
        var canvas = UiKit.Canvas(HowToPlayScreen.CanvasName, sortingOrder: 12);
        var screen = canvas.AddComponent<HowToPlayScreen>();
        screen.mainCanvas = main.mainCanvas;

        UiKit.Dim(canvas, alpha: 0.45f);
        var header = UiKit.Panel(canvas, "HeaderBar", 0, -492, 1980, 172, dark: true);
        header.RaycastTarget = false;
        UiKit.Header(canvas, "Title", "How to Play", 0, -474, 560, 100).GameObject.Name = "Text_howtoplay";

        screen.carousel = BuildCarousel(canvas);

        // In the gap between the current card and its neighbours, so the neighbours show whole beside them.
        screen.previousButton = Arrow(canvas, "PreviousButton", "‹", -ArrowX, screen.PreviousClicked);
        screen.nextButton = Arrow(canvas, "NextButton", "›", ArrowX, screen.NextClicked);
        // A gamepad's shoulders turn the pictures as the arrows do.
        PadShortcut.Add(screen.previousButton.GameObject, PadButton.LeftShoulder);
        PadShortcut.Add(screen.nextButton.GameObject, PadButton.RightShoulder);
        UiKit.IconButton(canvas, "CloseButton", "UI/Icons/Close", 862, -474, 104, screen.CloseClicked);
        var page = UiKit.Inset(canvas, "Page", 0, 494, 170, 56).GameObject;
        screen.pageText = UiKit.Label(page, "PageText", "1 / 8", 0, 0, 150, 48, 30, Palette.Ink, bold: true);
        canvas.SetActive(false);

        var offer = BuildOffer(screen);

        // A question mark in the top bar, between the title and the watch-and-earn button.
        UiKit.Button(main.mainCanvas, "HowToPlayButton", "?", 305, -474, 96, 96, ButtonStyle.Blue, screen.OpenClicked, 60);
        return new[] { canvas, offer };
    }

    static Button Arrow(GameObject canvas, string name, string sign, float x, Action onClick)
    {
        var b = UiKit.Button(canvas, name, sign, x, CarouselY, 120, 140, ButtonStyle.Gold, onClick, 90);
        return b;
    }

    static ViewManager BuildCarousel(GameObject canvas)
    {
        var scroll = UiKit.ScrollView(canvas, "Carousel", 0, CarouselY, 1920, CarouselH, vertical: false, spacing: 0);
        scroll.Inertia = false; // the carousel eases to a picture itself
        scroll.Content.GameObject.GetComponent<LayoutGroup>()!.Enabled = false;
        var bar = scroll.HorizontalScrollbar!;
        bar.Rect.Set(0, CarouselH / 2f + 6, 520, 14);
        bar.GameObject.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.3f);

        var art = HowToPlayPictures.Art.ForOwner();
        var pages = HowToPlayPictures.Pages;
        for (var i = 0; i < pages.Length; i++) BuildCard(scroll.Content.GameObject, art, i, pages[i].Key, pages[i].Draw);

        var carousel = scroll.GameObject.AddComponent<ViewManager>();
        return carousel;
    }

    static void BuildCard(GameObject content, HowToPlayPictures.Art art, int index, string key, Action<GameObject, HowToPlayPictures.Art> draw)
    {
        var card = UiKit.Panel(content, "Card" + index, 0, 0, CardW, CardH);
        card.RaycastTarget = false;
        card.BorderScale = 0.5f;
        // Drawn as the carousel's neighbours are, until it has opened.
        card.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        card.Transform.LocalScale = new Vector3(1.2f, 1.2f, 0);
        var root = card.GameObject;
        var title = UiKit.Keyed(UiKit.Label(root, "Text_" + key, key, 0, -212, CardW - 60, 44, 30, Palette.WoodDark, bold: true), key);
        title.Overflow = TextOverflow.Shrink;
        draw(HowToPlayPictures.Box(root, art, -58), art);
        var text = UiKit.Keyed(UiKit.Label(root, "Text_" + key + "text", key + "text", 0, 166, CardW - 50, 156, 20, Palette.Ink, align: TextAnchor.UpperCenter), key + "text");
        text.Overflow = TextOverflow.Wrap;
        if (HowToPlayPictures.GamepadTexts.Contains(key))
        {
            // The same card told with the gamepad's buttons, shown while the gamepad was used last.
            var pad = UiKit.Keyed(UiKit.Label(root, "Text_" + key + "textpad", key + "textpad", 0, 166, CardW - 50, 156, 20, Palette.Ink, align: TextAnchor.UpperCenter), key + "textpad");
            pad.Overflow = TextOverflow.Wrap;
            var hints = root.AddComponent<DeviceHints>();
            hints.keyboardAndPointer = text.GameObject;
            hints.gamepad = pad.GameObject;
        }
        // The whole card darkens with its backing, not the backing alone.
        var shade = UiKit.Image(root, "Shade", null, 0, 0, CardW - 8, CardH - 8);
        shade.Color = Color.Clear;
        var follower = root.AddComponent<CardShade>();
        follower.source = card;
        follower.shade = shade;
    }

    static GameObject BuildOffer(HowToPlayScreen screen)
    {
        // Under the daily reward and its collect panel, so a new player meets the question after them.
        var canvas = UiKit.Canvas(HowToPlayOffer.CanvasName, sortingOrder: 39);
        UiKit.Dim(canvas);
        var panel = UiKit.Panel(canvas, "Panel", 0, 20, 900, 520).GameObject;
        UiKit.Header(panel, "Header", "howtooffertitle", 0, -260, 640, 104).GameObject.Name = "Text_howtooffertitle";
        var message = UiKit.Keyed(UiKit.Label(panel, "Text_howtooffermessage", "howtooffermessage", 0, -40, 760, 170, 36, Palette.Ink), "howtooffermessage");
        message.Overflow = TextOverflow.Wrap;
        var offer = canvas.AddComponent<HowToPlayOffer>();
        offer.screen = screen;
        var later = UiKit.Button(panel, "LaterButton", "later", -200, 150, 340, 108, ButtonStyle.Blue, offer.LaterClicked, 40);
        later.GameObject.FindChild("Text")!.Name = "Text_later";
        var show = UiKit.Button(panel, "ShowButton", "howtoplay", 200, 150, 340, 108, ButtonStyle.Green, offer.ShowClicked, 40);
        show.GameObject.FindChild("Text")!.Name = "Text_howtoplay";
        canvas.SetActive(HowToPlayOffer.Armed);
        return canvas;
    }
}
