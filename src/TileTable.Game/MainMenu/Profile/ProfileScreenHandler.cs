namespace MainMenu;

/// <summary>
/// The profile screen: the owned items in the item screens' two groups of lists with a tab per list
/// (<see cref="ItemScreen"/>); tapping an owned item puts it in use.
/// </summary>
public class ProfileScreenHandler : ItemScreen
{
    public override ItemPolicy Policy => ItemPolicy.Use;

    public void CloseProfileScreen() => Close();
}
