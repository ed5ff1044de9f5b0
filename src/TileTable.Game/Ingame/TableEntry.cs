using Data;
using Scenes;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace Ingame;

/// <summary>Sits the owner down at the table outside the menus (the simulation and the soak test): the
/// objects the boot would have made are made first (the first-run data files and preferences, the world
/// with its population and the owner's record, the sounds), then the table scene is loaded at once and its
/// first round dealt. A test that brings its own owner (<see cref="TableLinks.HumanOverride"/>) keeps it.</summary>
public static class TableEntry
{
    public static void Enter() => Enter(null, null, null);

    /// <summary>Sits down in <paramref name="room"/> with <paramref name="stake"/> (the room's lowest when null),
    /// as the stake panel would leave them; <paramref name="beforeDeal"/> runs just before the first deal (the
    /// simulation gives the owner the coins the stake needs there).</summary>
    public static void Enter(int? room, int? stake, Action? beforeDeal)
    {
        if (TableLinks.HumanOverride == null) EnsureWorld();
        else if (!Directory.Exists(FirstTimeDataOperations.DataFolder)) FirstTimeDataOperations.Fix();
        if (room is { } r)
        {
            Prefs.SetInt(PrefKeys.RoomChoise, r);
            TableLinks.Human?.ChooseCoin(stake ?? GameInfo.minimumEntryFees[Math.Clamp(r, 0, GameInfo.minimumEntryFees.Count - 1)]);
        }
        ChooseStake();
        beforeDeal?.Invoke();
        if (!Prefs.HasKey(PrefKeys.AnimTime)) Prefs.SetFloat(PrefKeys.AnimTime, PrefKeys.DefaultAnimTime);
        InGameScene.Register();
        SceneManager.LoadScene(InGameScene.Name);
        var table = GameObject.FindInScenes("GameManager")!.GetComponent<IngameManager>()!;
        table.NewRound();
    }

    /// <summary>The boot's lasting objects that the table reads, in the boot's order, unless they are live.</summary>
    static void EnsureWorld()
    {
        if (!Lasting.IsLive(WorldManager.instance))
        {
            new GameObject(VersionManager.ObjectName).AddComponent<VersionManager>();
            new GameObject("WorldManager").AddComponent<WorldManager>();
        }
        if (!Lasting.IsLive(AudioController.instance))
        {
            var audio = new GameObject("AudioController").AddComponent<AudioController>();
            AudioController.LoadClipLists(audio);
        }
    }

    /// <summary>The stake as the stake panel leaves it: a stake within the chosen room's range is kept,
    /// any other becomes the room's lowest.</summary>
    static void ChooseStake()
    {
        var owner = TableLinks.Human;
        if (owner == null) return;
        var room = Prefs.GetInt(PrefKeys.RoomChoise);
        if (room < 0 || room >= GameInfo.minimumEntryFees.Count) room = 0;
        owner.ChooseRoom(room);
        if (owner.coinChoise < GameInfo.minimumEntryFees[room] || owner.coinChoise > GameInfo.maximumEntryFees[room])
            owner.ChooseCoin(GameInfo.minimumEntryFees[room]);
    }

    /// <summary>Tops the owner's coins up, by the watch-and-earn reward at a time, until the stake can be
    /// paid, as a player short of coins would do from the menu. Returns how many rewards were given, or -1 when
    /// their save failed and they were taken back.</summary>
    public static int TopUp()
    {
        var owner = TableLinks.Human;
        if (owner == null) return 0;
        var kept = owner.KeepCoins();
        var given = 0;
        while (owner.coin < owner.coinChoise && GameInfo.watchandearnreward > 0)
        {
            owner.coin = owner.coin + GameInfo.watchandearnreward;
            given++;
        }
        if (given > 0 && TableLinks.SaveProgress() == TableLinks.Saved.Failed)
        {
            owner.PutBack(kept);
            return -1;
        }
        return given;
    }
}
