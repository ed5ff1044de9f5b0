/*
 * Builds a playable table for the tests: the seeded host comes first, then the preferences, the
 * owner's record and twelve possible opponents, and only then the scene, with a round dealt unless
 * deal is false. At, TopSlot and BotSlot turn game objects into scene points that Drag and the
 * host's clicks can use. The two TableLinks overrides are static, so Dispose has to clear them
 * before another table is built.
 */
using System.Numerics;
using Ingame;
using Scenes;
using TileTable.Platform;
using World;
using TileTable.Game;

namespace TileTable.Game.Tests.Table;

/// <summary>The real "InGame" scene in a headless host, with an owner's record and a pool of opponents.</summary>
sealed class TableFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly WorldHuman Owner;
    public readonly List<WorldComputer> Pool = new();
    public IngameManager Gm = null!;

    public TableFixture(int seed = 1, int stake = 1000, long coins = 100_000, int room = 2, float animTime = 1f, bool deal = true)
    {
        Host = HeadlessHost.CreateTemp(seed: seed);
        Prefs.SetInt("RoomChoise", room);
        Prefs.SetFloat("animTime", animTime);
        Prefs.SetInt("musicOn", 1);
        Prefs.SetInt("effectsOn", 1);
        Owner = new WorldHuman { coin = coins };
        Owner.ChooseCoin(stake);
        Owner.ChooseRoom(room);
        for (var i = 0; i < 12; i++) Pool.Add(new WorldComputer("Player" + i, i % 2 == 0));
        TableLinks.HumanOverride = Owner;
        // The lambda reads Gm when it is called, not here, where Gm is still unset; a call before
        // the assignment below would throw. Players already seated are skipped, so nobody is
        // handed out for a second seat.
        TableLinks.OpponentsOverride = count => Pool.Where(p => !Gm.opponents.Contains(p)).Take(count).ToList();
        var audio = new GameObject("AudioController").AddComponent<AudioController>();
        AudioController.LoadClipLists(audio);
        Host.Frame();
        InGameScene.Register();
        SceneManager.LoadScene(InGameScene.Name);
        Gm = GameObject.FindInScenes("GameManager")!.GetComponent<IngameManager>()!;
        Host.Frame();
        // With deal false the test can still change the state, such as the starter, before it
        // calls NewRound itself.
        if (deal) Gm.NewRound();
    }

    public Human Human => Gm.human;

    /// <summary>Effect plays so far (clips are named by their variant number only).</summary>
    public int Plays(string list) => ((SilentAudioBackend)TileTable.Platform.Audio.Backend).History.Count(h => h.oneShot && h.clip.Contains(list));
    public Computer Seat(int i) => (Computer)Gm.players[i];

    public static Vector2 At(GameObject g) => new(g.Transform.Position.X, g.Transform.Position.Y);

    public void Drag(Vector2 from, Vector2 to, bool touch = false)
    {
        if (touch) Host.TouchDragScene(from, to, 3); else Host.DragScene(from, to, 3);
    }

    /// <summary>Runs until the owner may draw or take.</summary>
    public bool UntilOwnersTurn(double seconds = 60) => Host.RunUntil(() => Gm.phase == phases.HUMAN_TURN_FIRST, seconds);

    public Vector2 TopSlot(int i) => At(Human.slotsForTop[i]);
    public Vector2 BotSlot(int i) => At(Human.slotsForBot[i]);

    public void Dispose()
    {
        TableLinks.HumanOverride = null;
        TableLinks.OpponentsOverride = null;
        Host.Dispose();
    }
}
