using Scenes;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// Short one-line notices near the top of the screen, above every scene and across scene changes: a save that
/// failed, a reminder that came due, a move that was refused. Callers pass the text in the current language
/// (usually <c>ScreenNotice.ShowKey("someKey")</c>). A text already on screen is not shown twice; at most
/// <see cref="MaxLines"/> lines show at once, the oldest giving way. The lines stand clear of whatever is marked
/// <see cref="KeepClearOfNotices"/> and shown (the purse): they move down below it.
/// </summary>
public sealed class ScreenNotice : Component
{
    public const string ObjectName = "ScreenNoticeCanvas";
    public const int MaxLines = 3;
    public const float DefaultSeconds = 4f;
    const float LineHeight = 76f, Width = 1240f, Top = -540 + 110;
    /// <summary>The space left between a line and an element it keeps clear of.</summary>
    public const float ClearGap = 10f;

    sealed class Line
    {
        public GameObject Root = null!;
        public Text Text = null!;
        public double Remaining;
    }

    readonly List<Line> lines = new();
    GameObject canvas = null!;

    /// <summary>Texts on screen now, oldest first (what a player reads; tests look here).</summary>
    public IReadOnlyList<string> Shown => lines.Select(l => l.Text.Value).ToList();

    /// <summary>The notice board of the running engine, if one was made.</summary>
    public static ScreenNotice? Current
    {
        get
        {
            var c = TileTable.Platform.GameObject.FindInScenes(ObjectName)?.GetComponent<ScreenNotice>();
            return Lasting.IsLive(c) ? c : null;
        }
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>; makes the board on first use.</summary>
    public static void Show(string text, float seconds = DefaultSeconds)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        (Current ?? Create()).Add(text, seconds);
    }

    /// <summary>Shows the current language's text of <paramref name="key"/>, with <c>{0}</c>… filled from <paramref name="args"/>.</summary>
    public static void ShowKey(string key, params object[] args)
    {
        var text = LocalizationManager.GetLocalizedText(key);
        if (args.Length > 0)
        {
            try { text = string.Format(text, args); }
            catch (FormatException) { Log.LogWarning($"Notice text '{key}' does not take {args.Length} values"); }
        }
        Show(text);
    }

    static ScreenNotice Create()
    {
        ScreenNotice board;
        using (Runtime.BeginBuild())
        {
            var root = UiKit.Canvas(ObjectName, sortingOrder: 6000);
            board = root.AddComponent<ScreenNotice>();
            board.canvas = root;
            TileTable.Platform.GameObject.DontDestroyOnLoad(root);
        }
        return board;
    }

    void Add(string text, float seconds)
    {
        foreach (var l in lines)
            if (l.Text.Value == text) { l.Remaining = Math.Max(l.Remaining, seconds); return; }
        if (lines.Count >= MaxLines) Remove(lines[0]);
        var panel = UiKit.Panel(canvas, "Notice", 0, 0, Width, LineHeight - 8, dark: true);
        panel.BorderScale = 0.5f;
        panel.RaycastTarget = false;
        var label = UiKit.Label(panel.GameObject, "Text", text, 0, -2, Width - 60, LineHeight - 20, 32, Palette.Cream);
        label.Overflow = TextOverflow.WrapShrink; // on two lines where its column is narrow (the table's)
        lines.Add(new Line { Root = panel.GameObject, Text = label, Remaining = Math.Max(0.5f, seconds) });
        placedWidth = -1; // the new line takes the column's place and width
        Place();
    }

    /// <summary>Takes a shown line with this text off the screen now (one that no longer holds).</summary>
    public void Withdraw(string text)
    {
        var l = lines.Find(x => x.Text.Value == text);
        if (l == null) return;
        Remove(l);
        Place();
    }

    void Remove(Line l)
    {
        lines.Remove(l);
        TileTable.Platform.GameObject.Destroy(l.Root);
    }

    float placedWidth = -1;

    void Place()
    {
        var (x, width) = ColumnAcross();
        var top = FirstLineTop();
        var resized = width != placedWidth;
        placedWidth = width;
        for (int i = 0; i < lines.Count; i++)
        {
            var rt = lines[i].Root.GetComponent<RectTransform>()!;
            var y = top + i * LineHeight;
            if (resized || rt.AnchoredPosition.Y != y || rt.AnchoredPosition.X != x)
            {
                rt.Set(x, y, width, LineHeight - 8);
                lines[i].Text.GetComponent<RectTransform>()!.Set(0, -2, width - 60, LineHeight - 20);
            }
        }
    }

    /// <summary>The column's centre across (from the screen's centre) and its width: the shown screen's
    /// <see cref="NoticeSpot"/>, else the middle of the screen at the full width.</summary>
    static (float X, float Width) ColumnAcross() => Spot() is { } s ? (s.X, s.Width) : (0f, Width);

    static NoticeSpot? Spot()
    {
        NoticeSpot.All.RemoveAll(k => !k.Live);
        NoticeSpot? best = null;
        foreach (var k in NoticeSpot.All)
            if (k.GameObject.ActiveInHierarchy && (best == null || k.Priority >= best.Priority)) best = k;
        return best;
    }

    /// <summary>Where the first line's centre stands (offset from the screen's centre): at its usual place, or
    /// below every shown element marked to keep clear that the column of lines would cover.</summary>
    float FirstLineTop()
    {
        var top = Spot()?.Top ?? Top;
        KeepClearOfNotices.All.RemoveAll(k => !k.Live);
        // Marked elements in the way push the column down; one pushed past may bring the next one into the way.
        for (var moved = true; moved;)
        {
            moved = false;
            var column = Column(top);
            foreach (var k in KeepClearOfNotices.All)
            {
                if (!k.GameObject.ActiveInHierarchy || k.GetComponent<RectTransform>() is not { } rt) continue;
                var r = rt.Rect;
                if (!r.Overlaps(column)) continue;
                top = r.Bottom + ClearGap - Camera.ScreenHeight / 2f + (LineHeight - 8) / 2f;
                moved = true;
                break;
            }
        }
        // The whole column stays on the screen: a spot low on it (a result screen's) lets more lines grow upwards.
        var h = LineHeight - 8;
        var lowest = Camera.ScreenHeight / 2f - ClearGap - h / 2f - (lines.Count - 1) * LineHeight;
        return Math.Min(top, lowest);
    }

    /// <summary>The screen area the lines cover with the first line's centre at <paramref name="top"/>.</summary>
    RectF Column(float top)
    {
        var h = LineHeight - 8;
        var (x, width) = ColumnAcross();
        return new RectF(Camera.ScreenWidth / 2f + x - width / 2f, Camera.ScreenHeight / 2f + top - h / 2f, width, (lines.Count - 1) * LineHeight + h);
    }

    /// <summary>The screen area the notices cover now (empty when none shows).</summary>
    public RectF Covered => lines.Count == 0 ? default : Column(FirstLineTop());

    protected override void Update()
    {
        if (lines.Count == 0) return;
        // The purse comes and goes with its screen: the lines follow.
        Place();
        bool changed = false;
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            // Real seconds: a notice stays readable whatever the game's speed setting.
            lines[i].Remaining -= Time.UnscaledDeltaTime;
            if (lines[i].Remaining <= 0) { Remove(lines[i]); changed = true; }
        }
        if (changed) Place();
    }
}

/// <summary>Where notices stand on a screen whose top has no room for them (the table: its purse, the seats'
/// portraits and the piles fill the top): the first line's centre at <see cref="X"/>, <see cref="Top"/> (from the
/// screen's centre) in a column <see cref="Width"/> wide, while the object is shown.</summary>
public sealed class NoticeSpot : Component
{
    internal static readonly List<NoticeSpot> All = new();
    public float X, Top, Width = 1240f;
    /// <summary>Of two spots shown at once, the higher one counts (a result screen's over the table's).</summary>
    public int Priority;
    Scene? engine;
    internal bool Live => IsAlive && engine == SceneManager.PersistentScene;
    protected override void Awake() { engine = SceneManager.PersistentScene; All.Add(this); }
    protected override void OnDestroy() => All.Remove(this);
}

/// <summary>Marks a screen element that notices keep clear of while it is shown (the purse): they stand below it.</summary>
public sealed class KeepClearOfNotices : Component
{
    internal static readonly List<KeepClearOfNotices> All = new();
    // The engine it was made in: a marker left from an earlier engine (tests start a fresh one) no longer counts.
    Scene? engine;
    internal bool Live => IsAlive && engine == SceneManager.PersistentScene;
    protected override void Awake() { engine = SceneManager.PersistentScene; All.Add(this); }
    protected override void OnDestroy() => All.Remove(this);
}
