using TileTable.Platform;

namespace MainMenu;

/// <summary>On the level-up announcement's animation state: when the animation leaves it, the announcement ends.</summary>
public class LevelUp : StateBehaviour
{
    public override void OnStateExit(StateAnimator animator, string state)
    {
        var handler = GameObject.FindInScenes(MainScreenHandler.ObjectName)?.GetComponent<MainScreenHandler>();
        if (handler == null)
        {
            Log.LogWarning("The level-up animation ended with no MainMenuHandler to tell");
            return;
        }
        handler.LevelUp();
    }
}
