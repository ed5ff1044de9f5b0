namespace MainMenu;

/// <summary>The profile's list of one item type: owned items only, tapping one puts it in use (avatars and
/// frames use it as it is).</summary>
public class ProfileViewHandler : GeneralViewHandler
{
    /// <summary>The owned indices the list was last drawn with; none before it was first shown.</summary>
    public List<int>? tmpOwned;

    /// <summary>As the base; then, when the owned items changed since the last drawing, the list is drawn again.</summary>
    protected override void OnShown()
    {
        base.OnShown();
        if (itemType.Length == 0)
        {
            tmpOwned = new List<int>();
            return;
        }
        if ((tmpOwned != null && owned.SequenceEqual(tmpOwned)) || ElementCount == 0) return;
        Draw(owned);
        SwitchButtonToSelected(currentSelected);
        tmpOwned = new List<int>(owned);
    }

    /// <summary>The profile has no filter.</summary>
    public override void Filter(int filterType) { }

    public override void ShowAll() => Draw(owned);

    /// <summary>The store's layout, and every item shown is in the owned state (the caller marks the one in use).</summary>
    public override void Draw(List<int> itemsToShow)
    {
        base.Draw(itemsToShow);
        foreach (var i in itemsToShow) SwithButtonToBought(i);
    }
}
