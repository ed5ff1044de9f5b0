using System.Numerics;
using System.Text;
using TileTable.Platform;
using World;

namespace Ingame;

/// <summary>The round controller of the table: seats, stack, discard piles, the turn cycle and the
/// owner's moves. Lives on the object "GameManager" of the "InGame" scene.</summary>
public partial class IngameManager : Component, TileTable.Game.IRoundStarter
{
    public const int Seats = 4;
    public const int PickedOrder = 400;

    public List<Player> players = new();
    /// <summary>Where each seat's tiles go, by seat.</summary>
    public List<GameObject> playerPositions = new();
    /// <summary>The simulated players at seats 1 to 3 (entry k at seat k + 1).</summary>
    public List<WorldComputer> opponents = new();
    public int starter;
    public int currentPlayer;
    public phases phase = phases.WAIT;
    public List<GameObject> discardPiles = new();
    /// <summary>Entry i: the tile seat i may take, the last discard of seat (i + 3) mod 4.</summary>
    public GameObject?[] discards = new GameObject?[Seats];
    public GameObject discard0Glow = null!, discard3Glow = null!, stackGlow = null!;
    public GameObject endArea = null!;
    public int jokersSeen;
    public bool tiedLastRound;
    public int roomChoise;
    public float animTime = 1f;
    public int sortingOrder;
    public GameObject? clicked;
    public TextLabel remainingTilesMesh = null!;
    public SceneRenderer remainingTilesMeshRenderer = null!;
    public SpriteRenderer tilesLeftSprite = null!;
    public GameObject blocker = null!, mainObjects = null!;
    public Text betText = null!, walletText = null!;
    public List<SpriteRenderer> playerAvatars = new(), playerFrames = new(), playerCharms = new();
    public List<TextLabel> playersLevelTextMesh = new(), playersNameTextMesh = new();
    public List<SceneRenderer> playersLevelMeshRenderer = new();
    public SpriteRenderer gameBackgroundImage = null!, boardSpriteRenderer = null!;
    public IngameHumanInterractions humanInterractions = null!;
    /// <summary>Notes by the seats and the joker's face beside the indicator.</summary>
    public TableFeedback? feedback;
    public PotHandler potHandler = null!;

    /// <summary>Tiles lying on the discard piles, for the bookkeeping of the 106.</summary>
    internal readonly List<GameObject> pileTiles = new();
    /// <summary>The owner's finishing tile once put down, until the next deal.</summary>
    internal GameObject? finishingTile;
    readonly Dictionary<GameObject, Tween> moveTweens = new();
    readonly Dictionary<GameObject, Tween> scaleTweens = new();
    bool setUp;

    public Human human => (Human)players[0];
    float OwnerMoveSeconds => animTime * 0.2f;

    protected override void Start() => SetUp();

    /// <summary>The table's set-up when the scene starts; runs once.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;

        roomChoise = Prefs.GetInt(Data.PrefKeys.RoomChoise);
        if (roomChoise is < 0 or > 3)
        {
            Log.LogWarning($"RoomChoise {roomChoise} is not a room; playing in room 0.");
            roomChoise = 0;
        }

        var background = TableLinks.ChosenItem("background");
        gameBackgroundImage.Sprite = Resources.Load<Sprite>("Items/background/background" + background)
            ?? Resources.Load<Sprite>("Items/background/background0");
        var board = Resources.Load<Sprite>("Items/board/board" + TableLinks.ChosenItem("board"))
            ?? Resources.Load<Sprite>("Items/board/board0");
        boardSpriteRenderer.Sprite = board;
        foreach (var img in new[] { winCanvasBoardImage, loseCanvasWinningBoardImage, loseCanvasHumanBoardImage, tieCanvasBoardImage })
            if (img != null) img.Sprite = board;
        tileChoise = "Items/tile/tile" + TableLinks.ChosenItem("tile");

        animTime = Prefs.GetFloat(Data.PrefKeys.AnimTime);
        if (!(animTime > 0f) || animTime > 10f)
        {
            // A speed that was never written (or is damaged) would make every move instant or endless.
            if (Prefs.HasKey(Data.PrefKeys.AnimTime)) Log.LogWarning($"animTime {animTime} is not a speed; using 1.");
            animTime = 1f;
        }

        CreateTiles();

        players = new List<Player> { new Human() };
        for (var i = 1; i < Seats; i++) players.Add(new Computer());
        for (var i = 0; i < Seats; i++)
        {
            players[i].Initialize(this, i, playerPositions[i].Transform.Position, animTime);
            playersLevelMeshRenderer[i].SortingOrder = 4;
        }
        ApplyDifficulty();

        remainingTilesMeshRenderer.SortingLayerName = "Middle";
        remainingTilesMeshRenderer.SortingOrder = 2;

        timerTextPreText = TableLinks.Text("nextroundtimer");

        var owner = TableLinks.Human;
        SetSeatVisuals(0, TableLinks.ChosenItem("avatar"), TableLinks.ChosenItem("frame"), TableLinks.ChosenItem("charm"), owner?.level ?? 1, null);
        betText.Value = TableLinks.Shorten(owner?.coinChoise ?? 0);

        starter = Rng.Range(0, Seats);
        SetUpPad();
    }

    void SetSeatVisuals(int seat, int avatar, int frame, int charm, int level, string? name)
    {
        playerAvatars[seat].Sprite = Resources.Load<Sprite>("Items/avatar/avatar" + avatar);
        playerFrames[seat].Sprite = Resources.Load<Sprite>("Items/frame/frame" + frame);
        playerCharms[seat].Sprite = Resources.Load<Sprite>("Items/charm/charm" + charm);
        playersLevelTextMesh[seat].Text = level.ToString();
        if (name != null) playersNameTextMesh[seat].Text = name;
    }

    protected override void Update()
    {
        PhaseStep();
        if (PhaseStepDue) WantFrame();
        HumanInterractions();
    }

    // ---------------------------------------------------------------- round start

    /// <summary>Raised when a round's stake has been taken and written to disk, before its tiles are dealt, with the
    /// owner's count of rounds played (the crash tests compare it with what the disk holds). Not raised for a stake
    /// that was not written (a throwaway world between its saves, a test's own owner).</summary>
    public static event Action<int>? RoundStaked;

    /// <summary>Raised when a round's stake could not be saved: the stake was handed back, the round is not dealt and
    /// the table goes back to the menu. Headless runs stop on it.</summary>
    public static event Action? StakeNotSaved;

    /// <summary>What taking a stake changes in the owner's record (<see cref="WorldHuman.Play"/>), to put back when
    /// the stake cannot be saved.</summary>
    readonly record struct StakeTaken(WorldHuman.CoinsKept Coins, int Plays, int Loses, int Room, int RoomPlays,
        int RoomLoses, int LastLoses, int WinStreak)
    {
        public static StakeTaken Before(WorldHuman o) => new(o.KeepCoins(), o.plays, o.loses, o.currentRoom,
            o.roomPlays[o.currentRoom], o.roomLoses[o.currentRoom], o.lastLoses, o.currentWinStreak);

        public void Restore(WorldHuman o)
        {
            o.PutBack(Coins);
            o.plays = Plays;
            o.loses = Loses;
            o.roomPlays[Room] = RoomPlays;
            o.roomLoses[Room] = RoomLoses;
            o.lastLoses = LastLoses;
            o.currentWinStreak = WinStreak;
        }
    }

    /// <summary>Beginner protection: in the two cheapest rooms the computers may not finish while the owner has won
    /// less than 40% of the rounds played there (none played counts as less), unless the last round was a tie.</summary>
    public static bool ComputersMayWin(WorldHuman owner, int room, bool tiedLastRound)
    {
        if (tiedLastRound || room is not (0 or 1)) return true;
        var plays = owner.roomPlays[room];
        return !(plays == 0 || (float)owner.roomWins[room] / plays < 0.4f);
    }

    public void NewRound() => DealNewRound();

    /// <summary>Rounds dealt at this table so far (the hint counts a hinted round by it).</summary>
    public int RoundNumber { get; private set; }

    /// <summary>Takes the stake, saves it and deals; false when the stake could not be saved, when nothing is dealt,
    /// the stake is handed back and the table goes back to the menu with a notice.</summary>
    bool DealNewRound()
    {
        SetUp();
        var owner = TableLinks.Human;

        for (var i = 1; i < Seats; i++) ((Computer)players[i]).canWin = true;

        // Hard computers are a contest the owner asked for: the beginner protection does not hold them back.
        if (owner != null && difficulty != Ingame.AI.Difficulty.Hard && !ComputersMayWin(owner, roomChoise, tiedLastRound))
            for (var i = 1; i < Seats; i++) ((Computer)players[i]).canWin = false;

        coinsBeforeRound = owner?.coin ?? 0;
        keepPlayingBeforeRound = owner?.coinGainedKeepPlaying ?? 0;
        var before = owner == null ? (StakeTaken?)null : StakeTaken.Before(owner);
        owner?.Play();
        // The stake and the provisional loss reach the disk before a tile is dealt: a round cannot be undone by
        // killing the game. A stake the disk refused is handed back and the round is not dealt, so no round is
        // played that a kill could take away.
        var saved = TableLinks.SaveProgress();
        if (saved == TableLinks.Saved.Failed)
        {
            before?.Restore(owner!);
            Log.LogWarning("The round's stake could not be saved; it was handed back and the round is not dealt");
            TableLinks.Refuse("noticeStakeNotSaved");
            StakeNotSaved?.Invoke();
            TableLinks.LoadMainMenu();
            return false;
        }
        if (saved == TableLinks.Saved.Written) RoundStaked?.Invoke(owner?.plays ?? 0);
        RoundNumber++;

        mainObjects.SetActive(true);
        foreach (var p in players) p.Reset();

        isDouble = false;
        humanInterractions.ResetDoubleButton();

        TurnOverOpponents();
        for (var i = 0; i < opponents.Count && i < Seats - 1; i++)
        {
            var o = opponents[i];
            SetSeatVisuals(i + 1, o.avatarChoise, o.frameChoise, o.charmChoise, o.level, o.playerName);
        }

        starter = (starter + 1) % Seats;
        currentPlayer = starter;

        discards = new GameObject?[Seats];
        jokersSeen = 0;
        tiedLastRound = false;

        StopAllCoroutines();
        frameWantedAt = -1;
        clicked = null;
        // Moves still under way belong to the last round.
        foreach (var t in allTiles) { TweenEngine.Kill(t); t.Transform.LocalScale = Vector3.One; t.Transform.LocalRotation = 0f; }
        moveTweens.Clear();
        scaleTweens.Clear();
        pileTiles.Clear();
        finishingTile = null;

        phase = phases.WAIT;

        potHandler.AddCoinToPot(owner == null ? 0 : PotHandler.RoundShare(owner.coinChoise));

        walletText.Value = TableLinks.Shorten(owner?.coin ?? 0);

        DealTiles();
        StartRound();
        return true;
    }

    void TurnOverOpponents()
    {
        var leaving = new List<int>();
        for (var i = 0; i < opponents.Count; i++) if (Rng.Range(0, 100) <= 24) leaving.Add(i);
        for (var k = leaving.Count - 1; k >= 0; k--) opponents.RemoveAt(leaving[k]);

        // The world may have fewer players than asked for; give up after a few empty answers.
        for (var attempts = 0; opponents.Count < Seats - 1 && attempts < 20; attempts++)
        {
            var found = TableLinks.GetOpponents(Seats - 1 - opponents.Count);
            foreach (var o in found)
            {
                if (opponents.Count >= Seats - 1) break;
                if (o != null && !opponents.Contains(o)) opponents.Add(o);
            }
        }
        if (opponents.Count < Seats - 1) Log.LogWarning($"Only {opponents.Count} opponents could be found for the table.");
    }

    public void StartRound()
    {
        phase = phases.TURN;
        discard0Glow.SetActive(false);
        foreach (var p in players) p.StartRound();
        LevelsSawRoundStart();
        TableLinks.PlayShuffle();
        WantFrame();
    }

    /// <summary>The end of the deal: the blocks to the seats, the owner's sort, the counter and the log.</summary>
    partial void DealToSeats()
    {
        // A controller without its seats (set up outside the table scene) has nowhere to deal.
        if (players.Count < Seats) return;
        for (var k = 0; k < 15; k++)
        {
            var t = currentTiles[0];
            players[starter].GetTileFast(t);
            t.GetComponent<Tile>()!.FlipFore();
            currentTiles.RemoveAt(0);
        }
        for (var i = 1; i < Seats; i++)
        {
            var seat = players[(starter + i) % Seats];
            for (var k = 0; k < 14; k++)
            {
                seat.GetTileFast(currentTiles[0]);
                currentTiles.RemoveAt(0);
            }
        }

        indicator?.GetComponent<Tile>()!.FlipFore();
        human.Sort();

        ShowStackCount();

        KeepStartingHands();
    }

    // Every seat's starting hand, for the log. A player attaches log.txt to bug reports and could read it during
    // play, so the hands reach it only once the round is over, unless the log console was asked for (--console).
    readonly List<string> startingHands = new();

    void KeepStartingHands()
    {
        startingHands.Clear();
        if (!TableLinks.StartingHandLogOn) return;
        for (var i = 0; i < Seats; i++)
        {
            startingHands.Add("Player " + i);
            var sb = new StringBuilder("[");
            var hand = players[i].hand;
            for (var k = 0; k < hand.Count; k++)
            {
                if (k > 0) sb.Append(", ");
                sb.Append('(').Append(hand[k].Name).Append(' ').Append(InstanceIds.Of(hand[k])).Append(')');
            }
            startingHands.Add(sb.Append(']').ToString());
        }
        if (TableLinks.ConsoleAllowed) LogStartingHands();
    }

    /// <summary>Writes the kept starting hands to the log once (at the round's end, or when the table is left).</summary>
    void LogStartingHands()
    {
        foreach (var line in startingHands) TableLinks.LogStartingHand(line);
        startingHands.Clear();
    }

    protected override void OnDestroy() => LogStartingHands();

    void ShowStackCount()
    {
        remainingTilesMesh.Text = currentTiles.Count.ToString();
        var any = currentTiles.Count > 0;
        remainingTilesMesh.GameObject.SetActive(any);
        tilesLeftSprite.GameObject.SetActive(any);
    }

    // ---------------------------------------------------------------- the turn cycle

    int frameWantedAt = -1;

    /// <summary>The phase machine moves on in Update, one step a frame. A step that is due asks for the next
    /// frame, so a fast clock does not jump past it to the next timed wake-up. The request of one frame is
    /// made once; a request from the next frame's Update needs its own, as the earlier one is only used up
    /// when routines resume, after Update.</summary>
    void WantFrame()
    {
        if (frameWantedAt == Time.FrameCount || !GameObject.ActiveInHierarchy) return;
        frameWantedAt = Time.FrameCount;
        StartCoroutine(NextFrame());
    }

    static System.Collections.IEnumerator NextFrame()
    {
        yield return null;
    }

    bool PhaseStepDue => phase is phases.TURN or phases.COMPUTER_TURN
        || (phase == phases.HUMAN_TURN_FIRST && players.Count > 0 && players[0].hand.Count == 15);

    void PhaseStep()
    {
        switch (phase)
        {
            case phases.TURN:
                if (currentTiles.Count == 0) Tie();
                else if (currentPlayer != 0) phase = phases.COMPUTER_TURN;
                else
                {
                    phase = phases.HUMAN_TURN_FIRST;
                    // The turn banner says it now: an earlier "not your turn" goes.
                    TableLinks.Withdraw("refuseNotYourTurn");
                    stackGlow.SetActive(true);
                    if (discards[0] != null) discard3Glow.SetActive(true);
                }
                break;
            case phases.COMPUTER_TURN:
                phase = phases.WAIT;
                var seat = (Computer)players[currentPlayer];
                StartCoroutine(seat.Turn(discards[currentPlayer]));
                break;
            case phases.HUMAN_TURN_FIRST:
                if (players[0].hand.Count == 15) EnterDiscardStep();
                break;
        }
    }

    /// <summary>The owner holds 15 tiles: discard or finish.</summary>
    void EnterDiscardStep()
    {
        phase = phases.HUMAN_TURN_SECOND;
        endArea.SetActive(true);
        discard0Glow.SetActive(true);
        discard3Glow.SetActive(false);
        stackGlow.SetActive(false);
    }

    public void ComputerTurnAction(turnAction action, GameObject? tile) => StartCoroutine(ComputerMove(action, tile));

    System.Collections.IEnumerator ComputerMove(turnAction action, GameObject? tile)
    {
        var seat = (Computer)players[currentPlayer];
        switch (action)
        {
            case turnAction.GET_TILE_FROM_DISCARD:
            {
                TableLinks.PlayPutToBoard();
                var taken = discards[currentPlayer]!;
                pileTiles.Remove(taken);
                LevelsSawTake(currentPlayer, taken);
                if (feedback != null) feedback.SeatNote(currentPlayer, "noteTookDiscard");
                yield return seat.TakeTile(taken);
                phase = phases.COMPUTER_TURN;
                WantFrame();
                break;
            }
            case turnAction.GET_TILE_FROM_STACK:
            {
                TableLinks.PlayPutToBoard();
                var drawn = currentTiles[0];
                currentTiles.RemoveAt(0);
                ShowStackCount();
                yield return seat.TakeTile(drawn);
                phase = phases.COMPUTER_TURN;
                WantFrame();
                break;
            }
            case turnAction.WIN:
                if (feedback != null) feedback.SeatNote(currentPlayer, "noteFinished");
                PlayerWon(currentPlayer, tile!);
                TableLinks.PlayPutToMiddle();
                TableLinks.PlayLose();
                break;
            case turnAction.DISCARD:
            {
                NewDiscard(tile!);
                tile!.GetComponent<Tile>()!.FlipFore();
                pileTiles.Add(tile);
                var slide = SlideTileTo(tile, discardPiles[currentPlayer].Transform.Position, 20f / animTime);
                var next = (currentPlayer + 1) % Seats;
                currentPlayer = next;
                // Only a discard still lying on its pile: the entry may name a tile that was taken since and has
                // gone round the table into the owner's rack, where it must stay pickable.
                if (discards[next] is { } passed && pileTiles.Contains(passed)) SetPick(passed, false);
                tile.GetComponent<Tile>()!.SetOrder(sortingOrder);
                sortingOrder += 2;
                discards[next] = tile;
                if (next == 0) SetPick(tile, true);
                yield return slide;
                TableLinks.PlayDiscard();
                phase = phases.TURN;
                WantFrame();
                break;
            }
        }
    }

    public System.Collections.IEnumerator HumanDiscard(GameObject tile)
    {
        phase = phases.WAIT;
        NewDiscard(tile);
        human.RemoveTile(tile);
        pileTiles.Add(tile);
        MoveTileTo(tile, discardPiles[currentPlayer].Transform.Position, OwnerMoveSeconds);
        var next = (currentPlayer + 1) % Seats;
        currentPlayer = next;
        discards[next] = tile;
        tile.GetComponent<Tile>()!.SetOrder(sortingOrder);
        sortingOrder += 2;
        SetPick(tile, false);
        discard0Glow.SetActive(false);
        endArea.SetActive(false);
        yield return new WaitForSeconds(OwnerMoveSeconds);
        phase = phases.TURN;
        WantFrame();
    }

    public void NewDiscard(GameObject tile)
    {
        if (tile.GetComponent<Tile>()!.isJoker) jokersSeen++;
        LevelsSawDiscard(currentPlayer, tile);
    }

    public void PlayerWon(int playerID, GameObject winningTile)
    {
        phase = phases.WAIT;
        mainObjects.SetActive(false);
        blocker.SetActive(true);
        if (playerID == 0) { finishingTile = winningTile; HumanWon(winningTile); }
        else AIWon(playerID, winningTile);
    }

    public System.Collections.IEnumerator SetOrder(GameObject tile, int order)
    {
        yield return new WaitForSeconds(OwnerMoveSeconds);
        tile.GetComponent<Tile>()!.SetOrder(order);
    }

    // ---------------------------------------------------------------- tile moves

    static void SetPick(GameObject? tile, bool on)
    {
        var pick = tile?.GetComponent<PickArea>();
        if (pick != null) pick.Enabled = on;
    }

    /// <summary>Moves a tile over a time, replacing a move of it still under way.</summary>
    internal Tween MoveTileTo(GameObject tile, Vector3 to, float seconds)
    {
        if (moveTweens.TryGetValue(tile, out var old) && old.IsActive) old.Kill();
        to.Z = tile.Transform.Position.Z;
        var t = tile.Transform.MoveTo(to, seconds).SetEase(Ease.OutQuad);
        moveTweens[tile] = t;
        return t;
    }

    internal void ScaleTile(GameObject tile, float to, float seconds)
    {
        if (scaleTweens.TryGetValue(tile, out var old) && old.IsActive) old.Kill();
        scaleTweens[tile] = tile.Transform.ScaleTo(to, seconds);
    }

    /// <summary>Slides a tile at a speed; the routine ends when it arrives.</summary>
    internal System.Collections.IEnumerator SlideTileTo(GameObject tile, Vector3 to, float unitsPerSecond)
    {
        if (moveTweens.TryGetValue(tile, out var old) && old.IsActive) old.Kill();
        to.Z = tile.Transform.Position.Z;
        var seconds = unitsPerSecond > 0f ? Vector3.Distance(tile.Transform.Position, to) / unitsPerSecond : 0f;
        var t = tile.Transform.MoveAtSpeed(to, unitsPerSecond).SetEase(Ease.Linear);
        moveTweens[tile] = t;
        // One timed wait for the whole way, so a fast clock jumps straight to the arrival. Routines run before
        // tweens in a frame: the wait ends a hair early and the arrival is completed here, in the same frame
        // the slide would have ended in, instead of a frame later.
        if (seconds > 0f) yield return new WaitForSeconds(seconds * (1f - 1e-5f));
        if (t.IsActive) t.Complete();
    }
}
