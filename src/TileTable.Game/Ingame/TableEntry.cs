using Scenes;
using TileTable.Platform;
using World;

namespace Ingame;

/// <summary>Sits the owner down at the table outside the menus (the simulation and the soak test): the
/// table scene is loaded at once and its first round dealt.</summary>
public static class TableEntry
{
    public static void Enter()
    {
        if (!Directory.Exists(Path.Combine(App.PersistentDataPath, "Data"))) Data.FirstTimeDataOperations.Fix();
        if (TableLinks.Human == null)
        {
            var owner = new WorldHuman { coin = 1_000_000 };
            owner.ChooseCoin(100);
            TableLinks.HumanOverride = owner;
            var pool = new List<WorldComputer>();
            for (var i = 0; i < 12; i++) pool.Add(new WorldComputer("Player" + i, i % 2 == 0));
            TableLinks.OpponentsOverride = n =>
            {
                var gm = GameObject.Find("GameManager")?.GetComponent<IngameManager>();
                return pool.Where(p => gm == null || !gm.opponents.Contains(p)).Take(n).ToList();
            };
        }
        if (!Prefs.HasKey("animTime")) Prefs.SetFloat("animTime", 1f);
        InGameScene.Register();
        SceneManager.LoadScene(InGameScene.Name);
        var table = GameObject.Find("GameManager")!.GetComponent<IngameManager>()!;
        table.NewRound();
    }

}
