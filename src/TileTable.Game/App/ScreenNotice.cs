using Scenes;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// Short one-line notices near the top of the screen, above every scene and across scene changes: a save that
/// failed, a reminder that came due, a move that was refused. Callers pass the text in the current language
/// (usually <c>ScreenNotice.ShowKey("someKey")</c>). A text already on screen is not shown twice; at most
/// <see cref="MaxLines"/> lines show at once, the oldest giving way.
/// </summary>
public sealed class ScreenNotice : Component
{
    public const string ObjectName = "ScreenNoticeCanvas";
    public const int MaxLines = 3;
    public const float DefaultSeconds = 4f;
    const float LineHeight = 76f, Width = 1240f, Top = -540 + 110;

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
            var c = TileTable.Platform.GameObject.Find(ObjectName)?.GetComponent<ScreenNotice>();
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
        label.Overflow = TextOverflow.Shrink;
        lines.Add(new Line { Root = panel.GameObject, Text = label, Remaining = Math.Max(0.5f, seconds) });
        Place();
    }

    void Remove(Line l)
    {
        lines.Remove(l);
        TileTable.Platform.GameObject.Destroy(l.Root);
    }

    void Place()
    {
        for (int i = 0; i < lines.Count; i++)
            lines[i].Root.GetComponent<RectTransform>()!.Set(0, Top + i * LineHeight, Width, LineHeight - 8);
    }

    protected override void Update()
    {
        if (lines.Count == 0) return;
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
