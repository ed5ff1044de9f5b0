namespace TileTable.Game;

/// <summary>The table's round controller, as the scene flow sees it: dealt one frame after "InGame" has loaded.</summary>
public interface IRoundStarter
{
    void NewRound();
}
