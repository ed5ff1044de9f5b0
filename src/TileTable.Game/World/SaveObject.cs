/*
 * Bundles the save time, the owner's record and the population for writing and loading the world;
 * both constructors keep the references they are given, so the bundle shares its lists and records
 * with the caller.
 */
using TileTable.Platform;

namespace World;

/// <summary>The root record of the world save.</summary>
[Serializable]
public class SaveObject
{
    public DateTime saveTime;
    public WorldHuman human;
    public List<WorldComputer> computers;

    public SaveObject(WorldHuman human, List<WorldComputer> computers)
    {
        saveTime = DateTime.SpecifyKind(Time.Now, DateTimeKind.Local);
        this.human = human;
        this.computers = computers;
    }

    internal SaveObject(DateTime saveTime, WorldHuman human, List<WorldComputer> computers)
    {
        this.saveTime = saveTime;
        this.human = human;
        this.computers = computers;
    }
}
