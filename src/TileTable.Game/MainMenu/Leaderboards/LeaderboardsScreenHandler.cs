using System.Globalization;
using System.Numerics;
using Data;
using TileTable.Game;
using TileTable.Platform;
using World;
using KRVLog = KRV.KRVLogger.KRVLogger;

namespace MainMenu;

/// <summary>
/// The leaderboards screen: a podium for the first three places and a scrolling list of places 4 to 100 with the
/// owner's own row in yellow; when that row is scrolled out of sight a copy of it sticks to the list's top or
/// bottom edge. Everything is built once, when the menu scene starts, from the ranking at that moment; then the
/// screen hides until the main screen opens it.
/// </summary>
public class LeaderboardsScreenHandler : Component, ILanguageTexts
{
    public const string TopTemplate = "Prefabs/LeaderboardsListTop";
    public const string MidTemplate = "Prefabs/LeaderboardsListMid";
    public const string BotTemplate = "Prefabs/LeaderboardsListBot";
    public const string HumanTopTemplate = "Prefabs/LeaderboardsListHumanTop";
    public const string HumanBotTemplate = "Prefabs/LeaderboardsListHumanBot";

    /// <summary>Players asked of the world: the list needs places up to 100 with the owner among them.</summary>
    public const int Count = 101;
    public const float RowHeight = 56;
    /// <summary>Space above the first row inside the list, so a list scrolled to its top shows that row whole.</summary>
    public const float ListPadding = 14;
    public const string Channel = "leaderboards";
    public const string LogTag = "Leaderboards";
    public const string WrongMessage = "SOMETHING WRONG WITH LEADERBOARDS";
    /// <summary>The owner's texts in the list: 255, 235, 4.</summary>
    public static readonly Color HumanColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public GameObject mainCanvas = null!;
    /// <summary>Shown in place of the list when the leaderboard cannot be built.</summary>
    public GameObject unavailableNotice = null!;
    /// <summary>The podium and the list, hidden with the top bar when the build fails.</summary>
    public GameObject? podium, list;
    public Image[] leadersAvatarsMain = new Image[3], leadersAvatarsIn = new Image[3];
    public Text[] leadersNamesIn = new Text[3];
    public RectTransform content = null!;
    public RectTransform viewPort = null!;
    public ScrollRect? scroll;
    public GameObject topBar = null!;

    WorldHuman? human;
    int playerPlace = -1;
    GameObject? topObject, bottomObject, playerSlot, topHumanObject, botHumanObject;
    GameObject? middleTemplate;
    float height;
    bool built;

    /// <summary>p: the number of simulated players ranked ahead of the owner (negative before a good build).</summary>
    public int PlayerPlace => playerPlace;
    public bool Built => built;
    public GameObject? PlayerSlot => playerSlot;
    public GameObject? TopObject => topObject;
    public GameObject? BottomObject => bottomObject;
    public GameObject? TopHumanObject => topHumanObject;
    public GameObject? BotHumanObject => botHumanObject;

    /// <summary>The screen-scaled row height: ⌊screen height × 56 / 1080⌋ in whole pixels.</summary>
    public static int ScaledRowHeight => (int)Camera.ScreenHeight * 56 / 1080;

    protected override void Start()
    {
        Build();
        // A gamepad's shoulders move the list by a page.
        PadShortcut.Add(GameObject, PadButton.LeftShoulder, () => ScrollRows(-PageRows));
        PadShortcut.Add(GameObject, PadButton.RightShoulder, () => ScrollRows(PageRows));
    }

    const int PageRows = 5;

    void Build()
    {
        try
        {
            viewPort = content.GameObject.Parent?.GetComponent<RectTransform>() ?? throw new InvalidOperationException("the list has no viewport");
            var world = WorldManager.instance;
            if (world == null || !world.IsAlive) throw new InvalidOperationException("there is no world manager");
            var board = world.GetLeaderboards(Count);
            human = board.human;
            playerPlace = board.humanRank;
            // The world gives no place to an owner rated at or below every simulated player: such an owner
            // simply comes last, behind the whole population.
            if (playerPlace < 0 && human != null && world.computers.Count > 0) playerPlace = world.computers.Count;
            if (playerPlace < 0)
            {
                KRVLog.LogWarning(LogTag, WrongMessage, Channel);
                throw new InvalidOperationException($"the owner's place is {playerPlace}");
            }
            if (human == null) throw new InvalidOperationException("there is no owner's record");
            if (board.computers.Count < Count)
                throw new InvalidOperationException($"only {board.computers.Count} simulated players, {Count} needed");
            var computers = board.computers;

            topObject = Create(TopTemplate);
            topHumanObject = Create(HumanTopTemplate);
            botHumanObject = Create(HumanBotTemplate);
            bottomObject = Create(BotTemplate);
            middleTemplate = Resources.Load<GameObject>(MidTemplate) ?? throw new InvalidOperationException($"no template {MidTemplate}");

            if (topBar.Parent != GameObject) topBar.SetParent(GameObject);
            PlaceStickyRows();

            height = RowHeight;
            content.SizeDelta += new Vector2(0, height * 97.5f);
            Attach(topObject, 4);
            Attach(bottomObject, 100);
            topHumanObject.SetActive(false);
            botHumanObject.SetActive(false);

            FillPodium(computers);
            FillList(computers);

            topHumanObject.SetActive(false);
            botHumanObject.SetActive(false);
            built = true;
            ScrollMoved(Vector2.Zero);
        }
        catch (Exception e)
        {
            // The warning above is for a place that cannot be; any other failure (too small a population, a
            // missing template) says what it was.
            KRVLog.LogWarning(LogTag, "The leaderboard cannot be shown: " + e.Message, Channel);
            Fail();
        }
        GameObject.SetActive(false);
    }

    GameObject Create(string path)
    {
        var template = Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"no template {path}");
        return GameObject.Instantiate(template, GameObject);
    }

    /// <summary>The sticky top row just under the top bar, along the viewport's top edge, the sticky bottom row
    /// along the viewport's bottom edge (inside the list's frame), both at the top bar's horizontal position. Rows
    /// and the bar are placed by their top edge.</summary>
    void PlaceStickyRows()
    {
        var own = GameObject.GetComponent<RectTransform>()!.Rect;
        var bar = topBar.GetComponent<RectTransform>()!.PivotPosition;
        var view = viewPort.Rect;
        var scaled = ScaledRowHeight;
        SetTopEdge(topHumanObject!, bar.X - own.Center.X, bar.Y + scaled - own.Center.Y);
        SetTopEdge(botHumanObject!, bar.X - own.Center.X, view.Bottom - scaled - own.Center.Y);
    }

    static void SetTopEdge(GameObject row, float x, float y)
    {
        var rt = row.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Puts a list row into the content at its rank's place: rank r stands r − 4 rows below the first.</summary>
    void Attach(GameObject row, int rank)
    {
        if (row.Parent != content.GameObject) row.SetParent(content.GameObject);
        var rt = row.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0, ListPadding + height * (rank - 4));
        // Every other row a shade darker, so a line is easy to follow across.
        var back = row.GetChild(0).GetComponent<Image>();
        if (back != null) back.Color = back.Color.WithAlpha(rank % 2 == 0 ? 0.55f : 0.35f);
    }

    GameObject MiddleRow(int rank)
    {
        var row = GameObject.Instantiate(middleTemplate!, content.GameObject);
        row.Name = "Rank" + Decimal(rank);
        Attach(row, rank);
        return row;
    }

    void FillPodium(List<WorldComputer> computers)
    {
        for (var k = 0; k < 3; k++) SetPodium(k, AvatarOf(computers[k]), computers[k].playerName);
        if (playerPlace >= 3) return;
        SetPodium(playerPlace, OwnerAvatar(), human!.playerName);
        for (var k = playerPlace + 1; k <= 2; k++) SetPodium(k, AvatarOf(computers[k - 1]), computers[k - 1].playerName);
    }

    void SetPodium(int place, int avatar, string name)
    {
        var sprite = Resources.Load<Sprite>("Items/avatar/avatar" + Decimal(avatar));
        if (sprite != null)
        {
            leadersAvatarsMain[place].Sprite = sprite;
            leadersAvatarsIn[place].Sprite = sprite;
        }
        leadersNamesIn[place].Value = name;
    }

    static int AvatarOf(WorldPlayer p) => p.avatarChoise;

    /// <summary>The owner's avatar is the one put in use in the profile or store; the world record's own avatar
    /// field is never changed by them.</summary>
    static int OwnerAvatar()
    {
        try { return GameData.GetPlayerChosenItem(ItemType.avatar); }
        catch (Exception) { return WorldManager.human?.avatarChoise ?? 0; }
    }

    void FillList(List<WorldComputer> computers)
    {
        var p = playerPlace;
        if (p <= 2)
        {
            for (var r = 4; r <= 100; r++) LoadPlayer(RowFor(r), r, computers[r - 2]);
            return;
        }
        if (p == 3)
        {
            OwnerRow(topObject!, 4);
            for (var r = 5; r <= 99; r++) LoadPlayer(RowFor(r), r, computers[r - 2]);
            LoadPlayer(bottomObject!, 100, computers[98]);
            return;
        }
        if (p <= 98)
        {
            for (var r = 4; r <= p; r++) LoadPlayer(RowFor(r), r, computers[r - 1]);
            OwnerRow(MiddleRow(p + 1), p + 1);
            for (var r = p + 2; r <= 99; r++) LoadPlayer(RowFor(r), r, computers[r - 2]);
            LoadPlayer(bottomObject!, 100, computers[98]);
            return;
        }
        for (var r = 4; r <= 99; r++) LoadPlayer(RowFor(r), r, computers[r - 1]);
        OwnerRow(bottomObject!, p + 1, stickyTop: false);
    }

    /// <summary>The first and the last row exist already; every row between is a new middle row.</summary>
    GameObject RowFor(int rank) => rank == 4 ? topObject! : rank == 100 ? bottomObject! : MiddleRow(rank);

    void OwnerRow(GameObject row, int rank, bool stickyTop = true)
    {
        LoadPlayer(row, rank, human!, true);
        playerSlot = row;
        if (stickyTop) LoadPlayer(topHumanObject!, rank, human!, false);
        LoadPlayer(botHumanObject!, rank, human!, false);
    }

    /// <summary>The owner's name again in the owner's rows and podium place (a default name follows the language).</summary>
    public void RefillTexts()
    {
        if (!built || human == null) return;
        if (playerPlace is >= 0 and < 3) leadersNamesIn[playerPlace].Value = human.playerName;
        foreach (var row in new[] { playerSlot, topHumanObject, botHumanObject })
            if (row != null && row.ChildCount > 3) row.GetChild(3).GetComponent<Text>()!.Value = human.playerName;
    }

    public void LoadPlayer(GameObject row, int rank, WorldComputer computer) => Fill(row, rank, computer, false);

    public void LoadPlayer(GameObject row, int rank, WorldHuman human, bool changeColor) => Fill(row, rank, human, changeColor);

    static void Fill(GameObject row, int rank, WorldPlayer player, bool changeColor)
    {
        var texts = new[] { row.GetChild(2), row.GetChild(3), row.GetChild(4) };
        var values = new[] { Decimal(rank), player.playerName, Decimal(player.level) };
        for (var i = 0; i < 3; i++)
        {
            var t = texts[i].GetComponent<Text>()!;
            t.Value = values[i];
            if (changeColor) t.Color = HumanColor;
        }
    }

    /// <summary>Shows a sticky row exactly while the owner's row lies beyond, or cuts, that edge of the list.</summary>
    public void ScrollMoved(Vector2 position)
    {
        if (!built || playerPlace <= 2 || playerSlot == null) return;
        var slot = playerSlot.GetComponent<RectTransform>()!;
        var overlap = TransformOperators.IsRectTransformsOverlap(Camera.Main, slot, viewPort);
        var above = overlap.overlapPositions.Contains(OutsidePosition.OUTSIDE_TOP) || overlap.intersectionPositions.Contains(IntersectionPosition.TOP);
        var below = overlap.overlapPositions.Contains(OutsidePosition.OUTSIDE_BOTTOM) || overlap.intersectionPositions.Contains(IntersectionPosition.BOTTOM);
        if (topHumanObject != null && topHumanObject.ActiveSelf != above) topHumanObject.SetActive(above);
        if (botHumanObject != null && botHumanObject.ActiveSelf != below) botHumanObject.SetActive(below);
    }

    public void CloseLeaderboards()
    {
        mainCanvas.SetActive(true);
        GameObject.SetActive(false);
    }

    /// <summary>The close button: the click sound, then <see cref="CloseLeaderboards"/>.</summary>
    public void CloseClicked()
    {
        AudioController.PlayButtonClickClip();
        CloseLeaderboards();
    }

    void Fail()
    {
        built = false;
        topBar.SetActive(false);
        topHumanObject?.SetActive(false);
        botHumanObject?.SetActive(false);
        podium?.SetActive(false);
        list?.SetActive(false);
        unavailableNotice.SetActive(true);
    }

    // ---- keys: the list scrolls by a row with the arrows and to either end with Home and End

    protected override void Update()
    {
        if (scroll == null || !built) return;
        if (Input.GetKeyDown(Key.Up)) ScrollRows(-1);
        else if (Input.GetKeyDown(Key.Down)) ScrollRows(1);
        else if (Input.GetKeyDown(Key.Home)) scroll.VerticalNormalizedPosition = 1;
        else if (Input.GetKeyDown(Key.End)) scroll.VerticalNormalizedPosition = 0;
    }

    /// <summary>Moves the list by whole rows: positive shows later places.</summary>
    public void ScrollRows(int rows)
    {
        if (scroll == null) return;
        var range = content.Rect.H - viewPort.Rect.H;
        if (range <= 0) return;
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition -= rows * height / range;
    }

    static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
}
