using System.Collections;
using TileTable.Platform;
using World;

namespace Ingame;

/// <summary>The end of a round: settling with the owner's record, the three result screens, the countdown
/// and the next round.</summary>
public partial class IngameManager
{
    public GameObject winCanvas = null!, winCanvasPot = null!, winCanvasBrokenPot = null!, winCanvasPortrait = null!, winCanvasHumanHand = null!;
    public Image winCanvasBoardImage = null!;
    public Text winCanvasTimerText = null!, winCanvasExpText = null!, winCanvasCoinText = null!, winCanvasPotText = null!, winCanvasBrokenPotText = null!;

    public GameObject loseCanvas = null!, loseCanvasPot = null!, loseCanvasBrokenPot = null!, loseCanvasPortrait = null!, loseCanvasHumanHand = null!, loseCanvasWinningHand = null!;
    public Image loseCanvasWinningBoardImage = null!, loseCanvasHumanBoardImage = null!;
    public Text loseCanvasTimerText = null!, loseCanvasExpText = null!, loseCanvasPotText = null!, loseCanvasPot2Text = null!, loseCanvasBrokenPotText = null!;
    public Button loseCanvasContinueButton = null!;

    public GameObject tieCanvas = null!, tieCanvasPortrait = null!, tieCanvasHumanHand = null!;
    public Text tieCanvasExpText = null!, tieCanvasPotText = null!, tieCanvasCoinText = null!, tieCanvasTimerText = null!;
    public Image tieCanvasBoardImage = null!;
    public Button tieCanvasContinueButton = null!;

    /// <summary>The round's net change of the owner's coins on each screen, and who won on the loss screen.</summary>
    public Text? winCanvasNetText, loseCanvasNetText, tieCanvasNetText, loseCanvasWinnerText;
    /// <summary>The owner's coins just before the round's stake was taken.</summary>
    public long coinsBeforeRound;
    /// <summary>The owner's keep-playing bonus total at that moment: what the round's bonuses added is told apart
    /// from what the stake did.</summary>
    public long keepPlayingBeforeRound;
    /// <summary>Under each screen's stake line, the keep-playing bonus collected during the round (empty without one).</summary>
    public Text? winCanvasBonusText, loseCanvasBonusText, tieCanvasBonusText;

    /// <summary>The localized countdown pattern; argument 0 is the seconds left.</summary>
    public string timerTextPreText = "{0}";
    /// <summary>The table is left at the next continue.</summary>
    public bool shouldLeave;

    /// <summary>
    /// Seen from the owner's seat: a win by any computer seat is Lost.
    /// </summary>
    public enum RoundOutcome { Won, Lost, Tied }

    /// <summary>Raised when a round is settled; the simulation and the soak test count rounds by it.</summary>
    internal static event Action<RoundOutcome>? RoundSettled;

    public void HumanWon(GameObject winningTile)
    {
        winCanvas.SetActive(true);
        phase = phases.WAIT;
        var owner = TableLinks.Human!;
        PutTilesToUI(players[0], winCanvasHumanHand, winningTile);
        SetUIPortrait(owner, winCanvasPortrait);
        owner.Win();
        winCanvasExpText.Value = "+" + owner.lastExpGain;
        winCanvasCoinText.Value = "+" + TableLinks.Shorten(3L * owner.coinChoise);
        var joker = winningTile.GetComponent<Tile>()!.isJoker;
        winCanvasBrokenPot.SetActive(joker);
        winCanvasPot.SetActive(!joker);
        if (joker) winCanvasBrokenPotText.Value = "+" + TableLinks.Shorten(potHandler.BreakPot(owner));
        else winCanvasPotText.Value = TableLinks.Shorten(potHandler.GetPotCoin());
        ShowNet(winCanvasNetText, winCanvasBonusText, owner);
        Settled(RoundOutcome.Won);
        StartCoroutine(NextRoundTimer(winCanvasTimerText));
    }

    public void AIWon(int id, GameObject winningTile)
    {
        loseCanvas.SetActive(true);
        phase = phases.WAIT;
        var winner = players[id];
        var tile = winningTile.GetComponent<Tile>()!;
        if (Rng.Range(0, 100) <= 1)
        {
            jokersSeen += CountJokers(players[0].hand) + CountJokers(winner.hand);
            if (jokersSeen <= 1) tile.Joker();
        }
        PutTilesToUI(players[0], loseCanvasHumanHand, null);
        PutTilesToUI(winner, loseCanvasWinningHand, winningTile);
        var opponent = id - 1 < opponents.Count ? opponents[id - 1] : null;
        if (opponent != null) SetUIPortrait(opponent, loseCanvasPortrait);
        var owner = TableLinks.Human!;
        owner.Lose();
        loseCanvasExpText.Value = "+" + owner.lastExpGain;
        var joker = tile.isJoker;
        loseCanvasBrokenPot.SetActive(joker);
        loseCanvasPot.SetActive(!joker);
        if (joker && opponent != null) loseCanvasBrokenPotText.Value = TableLinks.Shorten(potHandler.BreakPot(opponent));
        else
        {
            loseCanvasPotText.Value = TableLinks.Shorten(potHandler.GetPotCoin());
            loseCanvasPot2Text.Value = loseCanvasPotText.Value;
        }
        ShowNet(loseCanvasNetText, loseCanvasBonusText, owner);
        if (loseCanvasWinnerText != null)
            loseCanvasWinnerText.Value = string.Format(TableLinks.Text("resultWinner"), opponent?.playerName ?? playersNameTextMesh[id].Text);
        Settled(RoundOutcome.Lost);
        StartCoroutine(NextRoundTimer(loseCanvasTimerText));
    }

    static int CountJokers(List<GameObject> hand) => hand.Count(t => t.GetComponent<Tile>()!.isJoker);

    public void Tie()
    {
        tiedLastRound = true;
        var owner = TableLinks.Human!;
        owner.Tie();
        phase = phases.WAIT;
        tieCanvasContinueButton.Interactable = owner.CanPlay();
        tieCanvasExpText.Value = "+" + owner.lastExpGain;
        tieCanvasPotText.Value = TableLinks.Shorten(potHandler.GetPotCoin());
        tieCanvasCoinText.Value = "+" + TableLinks.Shorten(owner.lastCoinGain);
        SetUIPortrait(owner, tieCanvasPortrait);
        PutTilesToUI(players[0], tieCanvasHumanHand, null);
        ShowNet(tieCanvasNetText, tieCanvasBonusText, owner);
        mainObjects.SetActive(false);
        tieCanvas.SetActive(true);
        blocker.SetActive(true);
        Settled(RoundOutcome.Tied);
        StartCoroutine(NextRoundTimer(tieCanvasTimerText));
    }

    /// <summary>What the round did to the owner's coins, as two lines: the stake's result (stake, winnings and pot:
    /// "+1.2K" or "-386") and, apart from it, the keep-playing bonus collected while the round was played.</summary>
    void ShowNet(Text? text, Text? bonusText, WorldHuman owner)
    {
        var (stake, bonus) = RoundResult(owner);
        if (text != null)
        {
            var amount = (stake > 0 ? "+" : stake < 0 ? "-" : "") + TableLinks.Shorten(Math.Abs(stake));
            text.Value = string.Format(TableLinks.Text("resultNet"), amount);
        }
        if (bonusText != null)
            bonusText.Value = bonus > 0 ? string.Format(TableLinks.Text("resultBonus"), TableLinks.Shorten(bonus)) : "";
    }

    /// <summary>The round's change of the owner's coins without the keep-playing bonus, and that bonus.</summary>
    internal (long Stake, long Bonus) RoundResult(WorldHuman owner)
    {
        var bonus = Math.Max(0, owner.coinGainedKeepPlaying - keepPlayingBeforeRound);
        return (owner.coin - coinsBeforeRound - bonus, bonus);
    }

    /// <summary>A settled round reaches the disk at once: on the desktop a pause may never come before the
    /// window is closed or the process killed.</summary>
    void Settled(RoundOutcome outcome)
    {
        RecordRound(outcome);
        walletText.Value = TableLinks.Shorten(TableLinks.Human?.coin ?? 0);
        TableLinks.SaveProgress(ageWorld: true);
        LogStartingHands();
        RoundSettled?.Invoke(outcome);
    }

    public IEnumerator NextRoundTimer(Text timerText)
    {
        var owner = TableLinks.Human;
        if (potHandler.GetPotCoin() != 0 && owner != null && owner.coin < owner.coinChoise)
        {
            shouldLeave = true;
            tieCanvasContinueButton.Interactable = false;
            loseCanvasContinueButton.Interactable = false;
            TableLinks.Refuse("refuseBackToMenu", TableLinks.Shorten(owner.coinChoise));
        }
        if (Rng.Range(0f, 1f) < TableLinks.InterstitialChance()) TableLinks.ShowInter();
        // The player's option "wait after each round": no countdown; the continue or main menu button moves on,
        // and the next stake is taken only then.
        if (TableLinks.WaitAfterRound) { timerText.Value = ""; yield break; }
        var t = 10;
        while (true)
        {
            timerText.Value = FormatTimer(t);
            yield return new WaitForSeconds(1f);
            if (t == 0) { ContinuePlaying(); yield break; }
            t--;
        }
    }

    string FormatTimer(int seconds)
    {
        // A malformed pattern, such as one asking for argument 1, falls back to the bare number,
        // so the exception cannot end the countdown and leave the result screen standing.
        try { return string.Format(timerTextPreText, seconds); }
        catch (FormatException) { return seconds.ToString(); }
    }

    public void ContinuePlaying()
    {
        if (shouldLeave) { TableLinks.LoadMainMenu(); return; }
        // An unsaved stake sends the table back to the menu, with the last result still on screen.
        if (!DealNewRound()) return;
        blocker.SetActive(false);
        tieCanvas.SetActive(false);
        winCanvas.SetActive(false);
        loseCanvas.SetActive(false);
        phase = phases.TURN;
        WantFrame();
    }

    public void KeepPlayingCoin() => walletText.Value = TableLinks.Shorten(TableLinks.Human?.coin ?? 0);

    // ---- the screens' contents

    public void PutTilesToUI(Player player, GameObject parent, GameObject? winningTile)
    {
        // Children are found by position: 1 is the top row, 2 the bottom row, 3 the finishing
        // tile. Without a finishing tile, place 3 is cleared so that one from an earlier round
        // does not linger.
        PutTilesToPart(parent.GetChild(1), player.tilesOnTop);
        PutTilesToPart(parent.GetChild(2), player.tilesOnBot);
        if (winningTile == null) { ClearPictures(parent.GetChild(3)); return; }
        // If the atlas or a sprite in it is missing, null is passed on and ShowTile uses the
        // tile's own pictures.
        var atlas = Resources.Load<SpriteAtlas>(tileChoise);
        ShowTile(parent.GetChild(3), winningTile.GetComponent<Tile>()!, atlas?.GetSprite("background"), atlas?.GetSprite("middleground"));
    }

    /// <summary>A tile on a display of body, face plate, glyph and mark pictures, as the table shows it: a joker as a
    /// bare body. The body and plate pictures may be given (the finishing tile uses the design's own).</summary>
    internal static void ShowTile(GameObject display, Tile tile, Sprite? body = null, Sprite? plate = null)
    {
        var b = Picture(display, 0);
        b.Sprite = body ?? tile.background.Sprite;
        b.Color = Color.White;
        var p = Picture(display, 1);
        var g = Picture(display, 2);
        // Both branches write the colours, because pictures here are hidden by a clear colour: a
        // display that last held a joker must get its plate and glyph back.
        if (tile.isJoker)
        {
            p.Color = Color.Clear;
            g.Color = Color.Clear;
        }
        else
        {
            p.Sprite = plate ?? tile.middleground.Sprite;
            p.Color = Color.White;
            g.Sprite = tile.foreground.Sprite;
            g.Color = tile.foreground.Color;
        }
        PutMark(display, tile);
    }

    /// <summary>The tile's mark on a result display, as the rack shows it.</summary>
    internal static void PutMark(GameObject display, Tile tile)
    {
        // Displays without a fourth picture have no room for a mark and are left alone.
        if (display.ChildCount < 4) return;
        var mark = Picture(display, 3);
        // Jokers follow their own setting and other tiles the colour setting, but a false joker
        // gets no mark even with colour marks on.
        var on = tile.isJoker ? TableLinks.JokerMarksOn : !tile.isFalseJoker && TableLinks.ColourMarksOn;
        if (!on) { mark.Color = Color.Clear; return; }
        Scenes.TableResults.PlaceMark(mark, tile.isJoker);
        mark.Sprite = Resources.Load<Sprite>(tile.isJoker ? Tile.JokerMarkSprite : Tile.ColourMarkSprite(tile.color));
        mark.Color = tile.isJoker ? Color.White : Tile.Tints[tile.color];
    }

    public void PutTilesToPart(GameObject place, List<GameObject?> tileList)
    {
        ClearPictures(place);
        // Stops at the shortest of the row size, the list and the places on the screen. An empty
        // slot is skipped but keeps its index, so gaps in the rack show as gaps here.
        for (var i = 0; i < Player.RowSlots && i < tileList.Count && i < place.ChildCount; i++)
        {
            var go = tileList[i];
            if (go == null) continue;
            ShowTile(place.GetChild(i), go.GetComponent<Tile>()!);
        }
    }

    static Image Picture(GameObject display, int index) => display.GetChild(index).GetComponent<Image>()!;

    // The pictures under each place of the result screens, found once: the screens are built with the scene and
    // keep their shape, and every settled round clears them all.
    readonly Dictionary<GameObject, Image[]> picturesUnder = new();

    void ClearPictures(GameObject place)
    {
        if (!picturesUnder.TryGetValue(place, out var pictures))
        {
            // Inactive pictures are included because Tie fills its canvas before activating it,
            // and an incomplete list would stay cached. The place's own image is left out, so its
            // background stays visible. Pictures added under a place after its first clearing
            // would not be found.
            pictures = place.GetComponentsInChildren<Image>(includeInactive: true).Where(img => img.GameObject != place).ToArray();
            picturesUnder[place] = pictures;
        }
        foreach (var img in pictures) img.Color = Color.Clear;
    }

    public void SetUIPortrait(WorldPlayer player, GameObject portrait)
    {
        int avatar, frame, charm;
        // The owner's look comes from the chosen items, an opponent's from its own record; the
        // level is read from the record for both.
        if (player is WorldHuman)
        {
            avatar = TableLinks.ChosenItem("avatar");
            frame = TableLinks.ChosenItem("frame");
            charm = TableLinks.ChosenItem("charm");
        }
        else
        {
            avatar = player.avatarChoise;
            frame = player.frameChoise;
            charm = player.charmChoise;
        }
        // Portrait parts are also found by position: avatar inside child 0, frame 1, charm 2,
        // level text inside child 3. Reordering them in the scene would put pictures in the wrong
        // place or fail on a missing component.
        portrait.GetChild(1).GetComponent<Image>()!.Sprite = Resources.Load<Sprite>("Items/frame/frame" + frame);
        portrait.GetChild(0).GetChild(0).GetComponent<Image>()!.Sprite = Resources.Load<Sprite>("Items/avatar/avatar" + avatar);
        portrait.GetChild(2).GetComponent<Image>()!.Sprite = Resources.Load<Sprite>("Items/charm/charm" + charm);
        portrait.GetChild(3).GetChild(0).GetComponent<Text>()!.Value = player.level.ToString();
    }
}
