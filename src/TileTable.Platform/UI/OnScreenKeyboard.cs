namespace TileTable.Platform;

/// <summary>
/// Keys on the screen for a text field the gamepad opened (A on a focused field): letters (with the Turkish ones),
/// digits, a shift key, space, erase and OK, as ordinary buttons the focus moves over, above a shade that keeps the
/// focus on them. They type into the field as the keyboard does; OK ends the editing as Enter does, and B cancels it
/// as Escape does. The keys close by themselves once the field is no longer being edited, however that ended
/// (a click elsewhere, Enter on the keyboard). The mouse can press them too.
/// </summary>
public static class OnScreenKeyboard
{
    public const int SortingOrder = 31000;
    const float KeyW = 104, KeyH = 80, KeyGap = 12;

    static readonly string[] Upper = { "1234567890", "QWERTYUIOPĞÜ", "ASDFGHJKLŞİ", "ZXCVBNMÖÇ.-" };
    static readonly string[] Lower = { "1234567890", "qwertyuıopğü", "asdfghjklşi", "zxcvbnmöç.-" };

    static GameObject? canvas;
    static InputField? target;
    static Text? preview;
    static readonly List<(Text label, int row, int col)> letters = new();
    static bool shift;

    public static bool IsOpen => canvas != null && !canvas.IsDestroyed;
    /// <summary>The field being typed into, while the keys are up.</summary>
    public static InputField? Field => IsOpen ? target : null;

    internal static void Reset() { canvas = null; target = null; preview = null; letters.Clear(); shift = false; }

    /// <summary>True for an object among the keys.</summary>
    public static bool Holds(GameObject? g)
    {
        if (!IsOpen || g == null) return false;
        for (var o = g; o != null; o = o.Parent) if (o == canvas) return true;
        return false;
    }

    public static void Open(InputField f)
    {
        Close();
        if (Runtime.Scenes.ActiveScene == null) return;
        target = f;
        shift = f.Value.Length == 0;
        letters.Clear();
        canvas = new GameObject("OnScreenKeyboard");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var shade = new GameObject("Shade", canvas);
        shade.AddComponent<RectTransform>().Stretch();
        var dim = shade.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.55f);
        dim.RaycastTarget = true;

        const float panelW = 12 * (KeyW + KeyGap) + 60, panelH = 6 * (KeyH + KeyGap) + 60;
        var panel = Box(canvas, "Panel", 0, Camera.ScreenHeight / 2f - panelH / 2f - 20, panelW, panelH, new Color(0.16f, 0.12f, 0.09f, 0.97f));
        var line = Box(panel, "Preview", 0, -panelH / 2f + 30 + KeyH / 2f, panelW - 60, KeyH, new Color(1f, 0.96f, 0.88f, 1f));
        preview = Label(line, "Text", "", 40, new Color(0.23f, 0.15f, 0.09f, 1f));

        for (var row = 0; row < Upper.Length; row++)
        {
            var keys = Upper[row];
            var y = -panelH / 2f + 30 + (row + 1.5f) * (KeyH + KeyGap);
            var x0 = -(keys.Length - 1) * (KeyW + KeyGap) / 2f;
            for (var col = 0; col < keys.Length; col++)
            {
                var r = row; var c = col;
                var label = Key(panel, "Key" + keys[col], x0 + col * (KeyW + KeyGap), y, KeyW, () => Type(r, c));
                letters.Add((label, row, col));
            }
        }
        var bottom = -panelH / 2f + 30 + (Upper.Length + 1.5f) * (KeyH + KeyGap);
        Key(panel, "KeyShift", -4.5f * (KeyW + KeyGap), bottom, KeyW * 2 + KeyGap, ToggleShift).Value = "Aa";
        Key(panel, "KeySpace", -0.5f * (KeyW + KeyGap), bottom, KeyW * 5 + KeyGap * 4, () => target?.TypeChar(' ')).Value = "␣";
        Key(panel, "KeyErase", 3f * (KeyW + KeyGap), bottom, KeyW * 2 + KeyGap, () => { target?.EraseChar(); Follow(); }).Value = "←";
        Key(panel, "KeyOk", 5f * (KeyW + KeyGap), bottom, KeyW * 2 + KeyGap, () => target?.EndEdit()).Value = "OK";
        ShowLetters();
        Follow();
    }

    public static void Close()
    {
        if (IsOpen) GameObject.Destroy(canvas!);
        Reset();
    }

    /// <summary>Every frame: the preview follows the field, and the keys go once the editing is over.</summary>
    internal static void Follow()
    {
        if (canvas == null) return;
        if (canvas.IsDestroyed || target == null || !target.IsAlive || !target.IsFocused) { Close(); return; }
        // A name begins with a capital: the shift comes on whenever the field is emptied.
        if (target.Value.Length == 0 && !shift) { shift = true; ShowLetters(); }
        var shown = target.Value + "|";
        if (preview != null && preview.Value != shown) preview.Value = shown;
    }

    static void Type(int row, int col)
    {
        if (target == null) return;
        target.TypeChar((shift ? Upper : Lower)[row][col]);
        if (shift && row > 0) { shift = false; ShowLetters(); }
        Follow();
    }

    static void ToggleShift() { shift = !shift; ShowLetters(); }

    static void ShowLetters()
    {
        foreach (var (label, row, col) in letters) label.Value = (shift ? Upper : Lower)[row][col].ToString();
    }

    static GameObject Box(GameObject parent, string name, float x, float y, float w, float h, Color color)
    {
        var g = new GameObject(name, parent);
        g.AddComponent<RectTransform>().Set(x, y, w, h);
        var img = g.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        return g;
    }

    static Text Label(GameObject parent, string name, string value, float size, Color color)
    {
        var g = new GameObject(name, parent);
        g.AddComponent<RectTransform>().Stretch();
        var t = g.AddComponent<Text>();
        t.Value = value; t.FontSize = size; t.Bold = true; t.Color = color;
        return t;
    }

    static Text Key(GameObject parent, string name, float x, float y, float w, Action press)
    {
        var g = Box(parent, name, x, y, w, KeyH, new Color(0.95f, 0.89f, 0.76f, 1f));
        var img = g.GetComponent<Image>()!;
        img.RaycastTarget = true;
        var b = g.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(press);
        return Label(g, "Text", "", 36, new Color(0.23f, 0.15f, 0.09f, 1f));
    }
}
