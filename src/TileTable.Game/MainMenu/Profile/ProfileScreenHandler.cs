using Data;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// The profile screen: the owned items in the item screens' two groups of lists with a tab per list
/// (<see cref="ItemScreen"/>); tapping an owned item puts it in use.
/// </summary>
public class ProfileScreenHandler : ItemScreen
{
    public override ItemPolicy Policy => ItemPolicy.Use;

    public void CloseProfileScreen() => Close();

    /// <summary>Direct choosers: the background, the board and the charm in use.</summary>
    public void BackgroundSelected(int id) => Choose(ItemType.background, id);

    public void BoardSelected(int id) => Choose(ItemType.board, id);

    public void CharmSelected(int id)
    {
        var human = WorldManager.human;
        if (human != null) human.charmChoise = id;
    }

    static void Choose(ItemType type, int id)
    {
        GameData.SetPlayerChosenItem(type, id);
        StoreSaving.SaveNow();
    }
}
