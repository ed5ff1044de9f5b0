/*
 * Draws the stored log records in a panel and lets the user narrow them by type and channel.
 * Update watches the key and, while the panel is open, calls Refresh and RefreshFrameTimes.
 * Refresh pulls records from the KRVLoggerGUI on the same object and writes them into a pool of
 * reused rows, but only when the record counter or a filter differs from what was last shown.
 * Build must have run before either refresh, since both use the widgets it creates; Toggle sees to
 * that.
 */
using System.Numerics;
using TileTable.Platform;

namespace KRV.KRVLogger.Inner;

/// <summary>
/// The on-screen console: F12 shows or hides a panel over everything that lists the stored records, newest last,
/// filtered by type and by channel through the store's queries. The panel is built the first time it opens.
/// </summary>
public class KRVLoggerGUIDrawer : Component
{
    /// <summary>Rows kept on screen: the newest matches only, so a long session stays cheap to show.</summary>
    public const int MaxRows = 300;
    public const Key ToggleKey = Key.F12;

    /// <summary>The console lists every seat's starting hand and the world's inner workings, so a player gets it
    /// only by asking for it (the desktop's "--console"); otherwise its key does nothing.</summary>
    public static bool Allowed { get; set; }

    KRVLoggerGUI? krvLoggerGUI;

    /// <summary>
    /// Null while there is no back end on this object or its store is not yet made; callers treat
    /// that as an empty console.
    /// </summary>
    public KRVLoggerLogData? logData
    {
        get
        {
            // The cached back end is looked up again once it is missing or destroyed.
            if (krvLoggerGUI == null || !krvLoggerGUI.IsAlive) krvLoggerGUI = GetComponent<KRVLoggerGUI>();
            return krvLoggerGUI?.krvLoggerLogData;
        }
    }

    /// <summary>Type shown, or null for every type.</summary>
    internal LogType? typeFilter;
    /// <summary>Channel shown; "" for every channel.</summary>
    internal string channelFilter = "";

    GameObject? panel;
    Text? header, typeLabel, channelLabel, frameTimes;
    /// <summary>
    /// Minus infinity makes the elapsed difference infinite, so the next refresh passes the
    /// half-second test at once.
    /// </summary>
    double frameTimesShownAt = double.NegativeInfinity;
    ScrollRect? scroll;
    RectTransform? content;
    /// <summary>
    /// A pool that grows to at most MaxRows; rows not needed are hidden and kept for later use.
    /// </summary>
    readonly List<Text> rows = new();
    /// <summary>
    /// The store's counter starts at 0 and only rises, so -1 matches no real count and forces a
    /// redraw.
    /// </summary>
    long shownAdded = -1;
    LogType? shownType;
    string? shownChannel;

    internal bool IsOpen => panel != null && panel.ActiveSelf;
    internal IReadOnlyList<Text> Rows => rows;
    internal Text? FrameTimesLabel => frameTimes;
    internal Scrollbar? ScrollBar => scroll?.VerticalScrollbar;

    protected override void Start() => krvLoggerGUI = GetComponent<KRVLoggerGUI>();

    protected override void Update()
    {
        // Allowed guards the key here, not Toggle itself, so code that calls Toggle directly opens
        // the panel regardless.
        if (Allowed && Input.GetKeyDown(ToggleKey)) Toggle();
        if (IsOpen) { Refresh(); RefreshFrameTimes(); }
    }

    // The window's frame figures, twice a second while the console is open.
    void RefreshFrameTimes()
    {
        if (Time.Elapsed - frameTimesShownAt < 0.5) return;
        frameTimesShownAt = Time.Elapsed;
        frameTimes!.Value = FrameTimeReport.ReadoutLine() ?? "Frames: not measured here";
    }

    internal void Toggle()
    {
        // Build leaves the panel inactive, so the flip on the next line opens it on the first call
        // too.
        if (panel == null) Build();
        panel!.SetActive(!panel.ActiveSelf);
        // Both markers are reset so that opening redraws the rows and figures at once and starts
        // at the newest record.
        if (panel.ActiveSelf) { shownAdded = -1; frameTimesShownAt = double.NegativeInfinity; Refresh(); RefreshFrameTimes(); }
    }

    /// <summary>The records the filters let through, oldest first.</summary>
    internal List<KRVLog> Filtered()
    {
        var data = logData;
        if (data == null) return new List<KRVLog>();
        // With no type and channel "" this is the store's own list, not a copy, so callers must
        // only read it.
        return typeFilter is { } t ? data.GetLogs(t, channelFilter) : data.GetLogs(channelFilter);
    }

    internal void CycleType()
    {
        // Goes from all types to Error, then up by numeric value to Exception, then back to all.
        // This relies on the LogType values being consecutive between those two.
        typeFilter = typeFilter switch
        {
            null => LogType.Error,
            LogType.Exception => null,
            { } t => (LogType)((int)t + 1),
        };
    }

    internal void CycleChannel()
    {
        // Every listed channel, plus the default one and any seen only in the records.
        var names = new List<string> { "" };
        foreach (var c in KRVLoggerBase.channels ?? new List<string>()) if (!names.Contains(c)) names.Add(c);
        foreach (var l in logData?.logs ?? new List<KRVLog>()) if (!names.Contains(l.channel)) names.Add(l.channel);
        var i = names.IndexOf(channelFilter);
        // With "", "saveload" and "startinghand", the last has index 2 and (2 + 1) % 3 gives 0,
        // back to all. A filter no longer among the names has index -1 and also lands on 0.
        channelFilter = names[(i + 1) % names.Count];
    }

    void Refresh()
    {
        var added = logData?.Added ?? 0;
        // Leaving early saves rebuilding the rows each frame, and also leaves the user's scroll
        // position alone until something changes.
        if (added == shownAdded && typeFilter == shownType && channelFilter == shownChannel) return;
        shownAdded = added; shownType = typeFilter; shownChannel = channelFilter;

        var list = Filtered();
        // With 450 matches first is 150 and needed is 300, so records 150 to 449 are shown; with
        // 120 matches first is 0 and all are shown.
        var first = Math.Max(0, list.Count - MaxRows);
        var needed = list.Count - first;
        while (rows.Count < needed) rows.Add(MakeRow());
        for (var i = 0; i < rows.Count; i++)
        {
            var on = i < needed;
            // Rows past the needed count stay in the pool but are switched off, as after a switch
            // to a narrower filter.
            rows[i].GameObject.SetActive(on);
            if (!on) continue;
            var log = list[first + i];
            rows[i].Value = Describe(log);
            rows[i].Color = ColorOf(log.logType);
        }
        header!.Value = list.Count > needed ? $"Console: newest {needed} of {list.Count} records" : $"Console: {list.Count} records";
        typeLabel!.Value = "Type: " + (typeFilter?.ToString() ?? "all");
        channelLabel!.Value = "Channel: " + (channelFilter == "" ? "all" : channelFilter);
        // Laid out before the scroll position is set, so that position applies to the rows as they
        // now stand.
        content!.GetComponent<LayoutGroup>()!.Layout();
        scroll!.VerticalNormalizedPosition = 0f; // newest last, so show the bottom
    }

    /// <summary>
    /// A warning on channel "saveload" with tag "Disk" and message "slow" reads "14:03:07 [Warning]
    /// &lt;saveload&gt; Disk: slow"; an empty tag or channel leaves no gap.
    /// </summary>
    internal static string Describe(KRVLog log)
    {
        // An exception takes precedence over the message, which is null in such records; a null
        // message without one shows as "Null".
        var text = log.exception != null ? $"{log.exception.GetType().Name}: {log.exception.Message}" : log.message?.ToString() ?? "Null";
        var channel = log.channel == "" ? "" : $" <{log.channel}>";
        var tag = log.tag == "" ? "" : log.tag + ": ";
        return $"{log.timeStamp:HH:mm:ss} [{log.logType}]{channel} {tag}{text}";
    }

    static Color ColorOf(LogType t) => t switch
    {
        LogType.Error or LogType.Exception or LogType.Assert => new Color(1f, 0.45f, 0.4f),
        LogType.Warning => new Color(1f, 0.85f, 0.35f),
        _ => new Color(0.9f, 0.9f, 0.9f),
    };

    /// <summary>
    /// Needs content, so Build must come first. The row spans the content's width less 24 units and
    /// is 26 high.
    /// </summary>
    Text MakeRow()
    {
        var row = new GameObject("Row", content!.GameObject);
        var rt = row.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 0); rt.AnchorMax = new Vector2(1, 0); rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(-24, 26);
        var t = row.AddComponent<Text>();
        t.FontSize = 20; t.Alignment = TextAnchor.MiddleLeft; t.Overflow = TextOverflow.Overflow;
        return t;
    }

    /// <summary>
    /// Runs once, from the first Toggle, and fills the widget fields that the refresh methods use
    /// without null checks.
    /// </summary>
    void Build()
    {
        panel = new GameObject("KRVLoggerConsole", GameObject);
        var canvas = panel.AddComponent<Canvas>();
        canvas.SortingOrder = 30000;

        var back = new GameObject("Panel", panel);
        back.AddComponent<RectTransform>().Stretch(60, 60, 60, 60);
        back.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f, 0.92f);

        header = Label(back, "Header", -500, -440, 760, 40, TextAnchor.MiddleLeft);
        header.Bold = true;
        // The handler refreshes by itself, so the list and caption change with the click and not
        // at the next Update.
        typeLabel = FilterButton(back, "TypeFilter", 150, () => { CycleType(); Refresh(); });
        channelLabel = FilterButton(back, "ChannelFilter", 450, () => { CycleChannel(); Refresh(); });
        // The button can only be pressed while the panel is open, so Toggle closes it here.
        FilterButton(back, "Close", 780, Toggle, 140).Value = "Close";

        var view = new GameObject("Scroll", back);
        view.AddComponent<RectTransform>().Stretch(20, 80, 50, 56);
        frameTimes = Label(back, "FrameTimes", -60, 452, 1640, 36, TextAnchor.MiddleLeft);
        frameTimes.FontSize = 22;
        scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var viewport = new GameObject("Viewport", view);
        var vrt = viewport.AddComponent<RectTransform>().Stretch();
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<Image>().Color = new Color(0, 0, 0, 0.3f);
        scroll.Viewport = vrt;

        var contentObject = new GameObject("Content", viewport);
        content = contentObject.AddComponent<RectTransform>();
        // Anchors and pivot sit on the bottom edge, so added height extends upward and the newest
        // rows keep their place.
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(1, 0); content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, 0);
        var layout = contentObject.AddComponent<LayoutGroup>();
        layout.Vertical = true; layout.Spacing = 2; layout.PaddingStart = 4; layout.PaddingEnd = 4;
        scroll.Content = content;

        var bar = new GameObject("Scrollbar", back);
        var brt = bar.AddComponent<RectTransform>();
        brt.AnchorMin = new Vector2(1, 0); brt.AnchorMax = new Vector2(1, 1); brt.Pivot = new Vector2(1, 0.5f);
        // Anchored to the full height of the right edge, the bar is 24 wide, 100 shorter than its
        // parent, 16 in from the side and 30 up.
        brt.SizeDelta = new Vector2(24, -100); brt.AnchoredPosition = new Vector2(-16, 30);
        bar.AddComponent<Image>().Color = new Color(1, 1, 1, 0.15f);
        var scrollbar = bar.AddComponent<Scrollbar>();
        scrollbar.Direction = ScrollbarDirection.BottomToTop;
        var handle = new GameObject("Handle", bar);
        scrollbar.HandleRect = handle.AddComponent<RectTransform>();
        handle.AddComponent<Image>().Color = new Color(1, 1, 1, 0.6f);
        scroll.VerticalScrollbar = scrollbar;

        // Must stay inactive here, because Toggle flips the state right after building.
        panel.SetActive(false);
    }

    static Text Label(GameObject parent, string name, float x, float y, float w, float h, TextAnchor align)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Set(x, y, w, h);
        var t = o.AddComponent<Text>();
        t.FontSize = 24; t.Alignment = align; t.Overflow = TextOverflow.Shrink;
        return t;
    }

    /// <summary>
    /// Returns the caption and not the button, so the caller can rewrite the text as the filter
    /// changes. The caption is 10 narrower than the button: 250 for the default 260.
    /// </summary>
    static Text FilterButton(GameObject parent, string name, float x, Action onClick, float w = 260)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Set(x, -440, w, 44);
        var img = o.AddComponent<Image>();
        img.Color = new Color(0.25f, 0.3f, 0.4f);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        var label = Label(o, "Label", 0, 0, w - 10, 40, TextAnchor.MiddleCenter);
        return label;
    }
}
