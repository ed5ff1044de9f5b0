using Data;

namespace MainMenu;

/// <summary>The store's list of one item type (avatars and frames use it as it is).</summary>
public class StoreViewHandler : GeneralViewHandler
{
    /// <summary>As the base, then the owner's chosen item is read again and shown in use, so a choice made in the
    /// profile shows here.</summary>
    protected override void OnShown()
    {
        base.OnShown();
        if (itemType.Length == 0) return;
        currentSelected = GameData.GetPlayerChosenItem(itemType);
        SwitchButtonToSelected(currentSelected);
    }
}
