using System.Numerics;
using Scenes;
using TileTable.Game;
using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// Builds the leaderboards screen of the menu scene and its five row templates. The screen: a podium on the left
/// (avatar, and a name plate with a small avatar, for each of the first three places), the list on the right under
/// its bar of column titles, and the notice shown instead when the ranking cannot be built. Every row is one row
/// height tall and laid out by its top edge; its children are the backing, the level star, then the rank, name and
/// level texts (children 2, 3 and 4).
/// </summary>
public static class LeaderboardsScreen
{
    public const string CanvasName = "LeaderboardsCanvas";

    // The list: its bar of column titles, and the viewport from under that bar down to the frame's inner edge;
    // the frame stands a margin above the screen's bottom edge, so all of it is on screen.
    public const float ListX = 450, ListW = 880, BarTop = -372;
    /// <summary>The frame's padding around the bar and the rows, and its distance from the screen's bottom edge.</summary>
    public const float FramePadding = 30, FrameMargin = 20;
    const float Row = LeaderboardsScreenHandler.RowHeight;
    public static float ViewportTop => BarTop + Row;
    public static float FrameTop => BarTop - FramePadding;
    public static float FrameBottom => Camera.ScreenHeight / 2f - FrameMargin;
    public static float ViewportBottom => FrameBottom - FramePadding;
    public static float ViewportH => ViewportBottom - ViewportTop;

    // Medal colours of the podium's three places.
    static readonly Color[] Medals = { Color.FromHex("#F5B935"), Color.FromHex("#C9CED6"), Color.FromHex("#D08A4E") };
    // Podium places: centre x, pedestal top, avatar size.
    static readonly (float X, float Top, float Avatar)[] Places = { (-480, 80, 230), (-770, 170, 190), (-190, 230, 180) };
    const float PodiumBottom = 430, PedestalW = 250;

    public static void RegisterTemplates()
    {
        Register(LeaderboardsScreenHandler.TopTemplate, "LeaderboardsListTop", RowLook.List);
        Register(LeaderboardsScreenHandler.MidTemplate, "LeaderboardsListMid", RowLook.List);
        Register(LeaderboardsScreenHandler.BotTemplate, "LeaderboardsListBot", RowLook.List);
        Register(LeaderboardsScreenHandler.HumanTopTemplate, "LeaderboardsListHumanTop", RowLook.StickyTop);
        Register(LeaderboardsScreenHandler.HumanBotTemplate, "LeaderboardsListHumanBot", RowLook.StickyBottom);
    }

    static void Register(string path, string name, RowLook look)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, () => BuildRow(name, look));
    }

    enum RowLook { List, StickyTop, StickyBottom }

    static GameObject BuildRow(string name, RowLook look)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>().Anchor(0.5f, 0f, 0, 0, ListW, Row);
        var sticky = look != RowLook.List;
        var back = UiKit.Fill(root, "Back").AddComponent<Image>();
        back.RaycastTarget = false;
        back.Color = sticky ? Palette.WoodDark : new Color(0, 0, 0, 0.45f);
        if (sticky)
        {
            // A gold edge on the side that faces the list, so the copy reads as lying over it.
            var edge = UiKit.Image(back.GameObject, "Edge", null, 0, look == RowLook.StickyTop ? Row / 2f - 2 : -Row / 2f + 2, ListW, 4);
            edge.Color = Palette.Gold;
        }
        var star = UiKit.Image(root, "Star", "UI/Icons/LevelStar", 296, 0, 38, 38);
        star.PreserveAspect = true;
        var text = sticky ? Palette.Highlight : Palette.Cream;
        UiKit.Label(root, "Rank", "", -370, 1, 110, Row - 8, 30, text, bold: true);
        var player = UiKit.Label(root, "Name", "", -20, 1, 560, Row - 8, 30, text, bold: sticky, align: TextAnchor.MiddleLeft);
        player.Overflow = TextOverflow.Ellipsis; // a name fits as names do everywhere
        var level = UiKit.Label(root, "Level", "", 356, 1, 70, Row - 8, 30, text, bold: true, align: TextAnchor.MiddleLeft);
        level.Overflow = TextOverflow.Shrink;
        return root;
    }

    /// <summary>The screen, shown while the menu scene starts so that it builds itself, and the main screen's
    /// button that opens it.</summary>
    public static GameObject Build(MainScreenHandler main)
    {
        RegisterTemplates();
        var canvas = UiKit.Canvas(CanvasName, sortingOrder: 12);
        var screen = canvas.AddComponent<LeaderboardsScreenHandler>();
        screen.mainCanvas = main.mainCanvas;
        main.leaderboardsCanvas = canvas;

        // The floating tiles of the menu stay behind, quieter.
        UiKit.Dim(canvas, alpha: 0.45f);
        var header = UiKit.Panel(canvas, "HeaderBar", 0, -492, 1980, 172, dark: true);
        header.RaycastTarget = false;
        UiKit.Header(canvas, "Title", "Leaderboards", 0, -474, 560, 100).GameObject.Name = "Text_leaderboards";
        UiKit.IconButton(canvas, "CloseButton", "UI/Icons/Close", 862, -474, 104, screen.CloseClicked);

        screen.podium = BuildPodium(canvas, screen);
        BuildList(canvas, screen);

        var notice = UiKit.Panel(canvas, "UnavailableNotice", 0, 40, 1000, 320);
        var message = UiKit.Keyed(UiKit.Label(notice.GameObject, "Text_leaderboardsunavailable", "The leaderboard cannot be shown right now.", 0, 0, 860, 200, 40, Palette.Ink), "leaderboardsunavailable");
        message.Overflow = TextOverflow.Wrap;
        notice.GameObject.SetActive(false);
        screen.unavailableNotice = notice.GameObject;

        BottomButton(main);
        return canvas;
    }

    static GameObject BuildPodium(GameObject canvas, LeaderboardsScreenHandler screen)
    {
        var podium = UiKit.Fill(canvas, "Podium");
        for (var k = 0; k < 3; k++)
        {
            var (x, top, size) = Places[k];
            var place = UiKit.Node(podium, "Place" + (k + 1), x, 0, PedestalW + 40, 1080);
            var pedestal = UiKit.Panel(place, "Pedestal", 0, (top + PodiumBottom) / 2f, PedestalW, PodiumBottom - top);
            pedestal.RaycastTarget = false;
            pedestal.Color = Medals[k];
            var number = UiKit.Label(pedestal.GameObject, "Number", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                0, 20, 200, 120, 96, Palette.Cream, bold: true);
            number.OutlineColor = Palette.WoodDark;

            var avatarY = top - 70 - size / 2f;
            var ring = UiKit.Image(place, "Ring", null, 0, avatarY, size * 1.3f, size * 1.3f);
            ring.Sprite = TableArt.Ring;
            ring.Color = Medals[k];
            var avatar = UiKit.Image(place, "Avatar", null, 0, avatarY, size, size);
            avatar.PreserveAspect = true;
            screen.leadersAvatarsMain[k] = avatar;

            var plate = UiKit.Inset(place, "NamePlate", 0, top - 34, PedestalW + 30, 60).GameObject;
            var small = UiKit.Image(plate, "Avatar", null, -(PedestalW + 30) / 2f + 32, 0, 44, 44);
            small.PreserveAspect = true;
            screen.leadersAvatarsIn[k] = small;
            var name = UiKit.Label(plate, "Name", "", 22, 0, PedestalW - 50, 48, 28, Palette.Ink, bold: true);
            name.Overflow = TextOverflow.Ellipsis;
            screen.leadersNamesIn[k] = name;
        }
        return podium;
    }

    static void BuildList(GameObject canvas, LeaderboardsScreenHandler screen)
    {
        var list = UiKit.Fill(canvas, "ListArea");
        screen.list = list;
        var back = UiKit.Panel(list, "ListBack", ListX, (FrameTop + FrameBottom) / 2f, ListW + 2 * 35, FrameBottom - FrameTop, dark: true);
        back.RaycastTarget = false;

        var scroll = UiKit.ScrollView(list, "List", ListX, ViewportTop + ViewportH / 2f, ListW, ViewportH, vertical: true, spacing: 0);
        // Rows are placed by rank, not laid out one after another.
        var content = scroll.Content;
        content.GameObject.GetComponent<LayoutGroup>()!.Enabled = false;
        content.SizeDelta = new Vector2(ListW, 0);
        scroll.OnValueChanged.AddListener(screen.ScrollMoved);
        screen.content = content;
        screen.scroll = scroll;

        // The bar of column titles is the screen's own child, so the sticky rows can be placed from it.
        var bar = UiKit.Node(canvas, "TopBar", ListX, BarTop, ListW, Row);
        var barRt = bar.GetComponent<RectTransform>()!;
        barRt.Pivot = new Vector2(0.5f, 0f);
        barRt.AnchoredPosition = new Vector2(ListX, BarTop);
        var barBack = bar.AddComponent<Image>();
        barBack.Color = Palette.Wood;
        barBack.RaycastTarget = false;
        UiKit.Keyed(UiKit.Label(bar, "Text_rank", "Rank", -370, 0, 160, Row - 10, 28, Palette.Cream, bold: true), "rank");
        UiKit.Keyed(UiKit.Label(bar, "Text_player", "Player", -20, 0, 560, Row - 10, 28, Palette.Cream, bold: true, align: TextAnchor.MiddleLeft), "player");
        UiKit.Keyed(UiKit.Label(bar, "Text_level", "Level", 330, 0, 160, Row - 10, 28, Palette.Cream, bold: true), "level");
        screen.topBar = bar;
    }

    static void BottomButton(MainScreenHandler main)
    {
        var button = MainMenuScene.BottomButton(main.mainCanvas, "LeaderboardsButton", "leaderboards", 340, 492, 300, 80);
        button.OnClick.AddListener(() => { AudioController.PlayButtonClickClip(); main.OpenLeaderboards(); });
    }
}
