using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// The panels, dialogs and screens open over the menu's main screen, the one drawn on top last. A panel is pushed
/// as it is shown and popped as it is hidden or removed, whatever shows or hides it (a button, Escape, code), through
/// the <see cref="MenuPanel"/> on its canvas. Escape closes the top one; the keys of a screen reach it only while it
/// is on top. A panel shown while a higher-drawn one is open (a stake panel opened under the collect panel) goes
/// under it, so the stack's order is always the order the player sees.
/// </summary>
public static class MenuPanels
{
    static readonly List<MenuPanel> open = new();

    /// <summary>The open panels, bottom first.</summary>
    public static IReadOnlyList<MenuPanel> Open { get { Prune(); return open; } }

    /// <summary>The panel on top, null when only the main screen is up.</summary>
    public static MenuPanel? Top { get { Prune(); return open.Count > 0 ? open[^1] : null; } }

    public static void Push(MenuPanel panel)
    {
        Prune();
        open.Remove(panel);
        var at = open.Count;
        while (at > 0 && open[at - 1].Layer > panel.Layer) at--;
        open.Insert(at, panel);
    }

    public static void Pop(MenuPanel panel) { Prune(); open.Remove(panel); }

    /// <summary>True when <paramref name="screen"/> is, or lies inside, the panel on top.</summary>
    public static bool IsOnTop(GameObject screen)
    {
        var top = Top;
        if (top == null) return false;
        for (var g = screen; g != null; g = g.Parent)
            if (g == top.GameObject) return true;
        return false;
    }

    /// <summary>Closes the panel on top as its own close button would; false when none is open.</summary>
    public static bool CloseTop()
    {
        var top = Top;
        if (top == null) return false;
        top.Close();
        return true;
    }

    // The engine run the stack belongs to: a new one (tests start one per case) starts with an empty stack.
    static Scene? run;

    // A panel of an engine that was reset, or of a scene unloaded, is gone without a word.
    static void Prune()
    {
        if (run != SceneManager.PersistentScene) { open.Clear(); run = SceneManager.PersistentScene; }
        open.RemoveAll(p => !p.IsAlive || !p.GameObject.ActiveInHierarchy);
    }

    internal static void ResetForTests() => open.Clear();
}

/// <summary>Marks a canvas as a panel of the menu: on the <see cref="MenuPanels"/> stack while it is shown, and how
/// Escape closes it.</summary>
public sealed class MenuPanel : Component
{
    /// <summary>What closing it means (its close button, "later", "return"); without one the canvas is hidden.</summary>
    public Action? close;

    /// <summary>The canvas's drawing order: a higher one is drawn over a lower one.</summary>
    public int Layer => GameObject.GetComponent<Canvas>()?.SortingOrder ?? 0;

    public void Close()
    {
        if (close != null) close();
        else GameObject.SetActive(false);
    }

    protected override void OnEnable() => MenuPanels.Push(this);
    protected override void OnDisable() => MenuPanels.Pop(this);
}
