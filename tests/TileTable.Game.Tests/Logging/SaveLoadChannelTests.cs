/*
 * Saves, loads and deletes the world through one SaveManager, in that order since loading needs
 * the save, and counts the log line of each step.
 */
using World;

namespace TileTable.Game.Tests.Logging;

/// <summary>The world save's channel, heard: each save, load and deletion says so once.</summary>
public class SaveLoadChannelTests() : LoggerFixture(Settings("\"saveload\"", "true"))
{
    [Fact]
    public void Saving_loading_and_deleting_the_world_are_each_said_once()
    {
        // Day 4 and month 3 differ, so 04/03/2026 pins the day-first order.
        var at = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        var saves = new SaveManager();
        Assert.True(saves.SaveGame(new SaveObject(at, new WorldHuman(), new List<WorldComputer>())));
        Assert.NotNull(saves.LoadGame());
        saves.DeleteSave();
        Assert.Equal(1, Heard("Saving Progress at 04/03/2026 05:06:07"));
        Assert.Equal(1, Heard("Loading Progress at 04/03/2026 05:06:07"));
        Assert.Equal(1, Heard("Deleting Progress"));
    }
}
