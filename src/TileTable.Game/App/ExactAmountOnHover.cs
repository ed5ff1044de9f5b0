using TileTable.Platform;

namespace TileTable.Game;

/// <summary>A coin amount shown in its short form ("1.4 K") that shows the whole amount ("1,434") while the mouse
/// is over it.</summary>
public sealed class ExactAmountOnHover : Selectable
{
    public Text text = null!;
    /// <summary>The amount; null when there is none to show (no owner yet).</summary>
    public Func<long?> amount = () => null;
    bool showingExact;

    /// <summary>Makes <paramref name="text"/> (inside <paramref name="area"/>, the surface the mouse is over) show the
    /// whole amount on hover.</summary>
    public static ExactAmountOnHover Add(Graphic area, Text text, Func<long?> amount)
    {
        area.RaycastTarget = true;
        var h = area.GameObject.AddComponent<ExactAmountOnHover>();
        h.TargetGraphic = null; // no tint: it is no button
        h.text = text;
        h.amount = amount;
        return h;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (text == null) return;
        if (IsHovered && amount() is long exact)
        {
            var want = NumberOperators.GetExactNotation(exact);
            if (text.Value != want) text.Value = want;
            showingExact = true;
        }
        else if (showingExact)
        {
            showingExact = false;
            if (amount() is long v) text.Value = NumberOperators.GetShortenedNotation(v);
        }
    }
}

/// <summary>A line that always shows a coin amount whole ("Coins: 1,434"), as the profile does.</summary>
public sealed class ExactAmountLine : Component, ILanguageTexts
{
    public Text text = null!;
    public Func<long?> amount = () => null;
    /// <summary>The language table's pattern, with the amount as argument 0.</summary>
    public string patternKey = "";
    long? shown;
    string? shownLanguage;

    public void RefillTexts() { shownLanguage = null; LateUpdate(); }

    protected override void LateUpdate()
    {
        var v = amount();
        var language = LocalizationManager.CurrentLanguage;
        if (v == shown && language == shownLanguage) return;
        (shown, shownLanguage) = (v, language);
        var exact = v is long n ? NumberOperators.GetExactNotation(n) : "";
        try { text.Value = v == null ? "" : string.Format(LocalizationManager.GetLocalizedText(patternKey), exact); }
        catch (FormatException) { text.Value = exact; }
    }
}
