using System.Numerics;
using MainMenu;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

public class LeaderboardsTests : IDisposable
{
    readonly MenuGame game = new();
    public void Dispose() => game.Dispose();

    static WorldManager World => WorldManager.instance;

    /// <summary>Gives the population distinct ratings (1000, 998, …) and the owner one that puts exactly
    /// <paramref name="place"/> simulated players ahead, then comes back to the menu, which builds the screen.</summary>
    LeaderboardsScreenHandler Ranked(int place, int population = -1)
    {
        if (population >= 0) World.computers.RemoveRange(population, World.computers.Count - population);
        for (var i = 0; i < World.computers.Count; i++) World.computers[i].rating = 1000 - 2 * i;
        game.Menu(h => h.rating = 1001 - 2 * place);
        return Screen;
    }

    static LeaderboardsScreenHandler Screen =>
        MenuGame.Find(LeaderboardsScreen.CanvasName).GetComponent<LeaderboardsScreenHandler>()!;

    /// <summary>The list as shown from top to bottom: rank, name, and whether it is in the owner's yellow.</summary>
    static List<(string Rank, string Name, bool Yellow)> ListRows(LeaderboardsScreenHandler s) =>
        s.content.GameObject.Children
            .OrderBy(r => r.GetComponent<RectTransform>()!.Rect.Y)
            .Select(r => (TextOf(r, 2).Value, TextOf(r, 3).Value, TextOf(r, 2).Color == LeaderboardsScreenHandler.HumanColor))
            .ToList();

    static Text TextOf(GameObject row, int child) => row.GetChild(child).GetComponent<Text>()!;

    static string Rank(int r) => r.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(98)]
    [InlineData(150)]
    public void PodiumAndListShowTheRankingWithTheOwnerInPlace(int p)
    {
        var s = Ranked(p);
        Assert.True(s.Built);
        Assert.Equal(p, s.PlayerPlace);
        Assert.False(s.GameObject.ActiveSelf); // hidden until the main screen opens it

        // The ranking as the screen should tell it: the owner after the first p simulated players.
        var names = World.computers.Select(c => c.playerName).ToList();
        names.Insert(Math.Min(p, names.Count), WorldManager.human.playerName);

        Assert.Equal(names.Take(3), s.leadersNamesIn.Select(t => t.Value));
        var rows = ListRows(s);
        Assert.Equal(97, rows.Count);
        for (var r = 4; r <= 99; r++)
        {
            Assert.Equal(Rank(r), rows[r - 4].Rank);
            Assert.Equal(names[r - 1], rows[r - 4].Name);
            Assert.Equal(r == p + 1, rows[r - 4].Yellow);
        }
        var last = rows[^1];
        if (p >= 99) Assert.Equal((Rank(p + 1), WorldManager.human.playerName, true), last);
        else Assert.Equal((Rank(100), names[99], false), last);

        if (p <= 2)
        {
            Assert.Null(s.PlayerSlot);
            Assert.False(s.TopHumanObject!.ActiveSelf || s.BotHumanObject!.ActiveSelf);
            return;
        }
        // The owner's row is the first row at p = 3, the last one from p = 99 on, a middle one between.
        Assert.Same(p == 3 ? s.TopObject : p >= 99 ? s.BottomObject : s.PlayerSlot, s.PlayerSlot);
        Assert.Equal(Rank(p + 1), TextOf(s.BotHumanObject!, 2).Value);
        Assert.Equal(WorldManager.human.playerName, TextOf(s.BotHumanObject!, 3).Value);
        Assert.NotEqual(LeaderboardsScreenHandler.HumanColor, TextOf(s.BotHumanObject!, 2).Color);
        Assert.Equal(p >= 99 ? "" : Rank(p + 1), TextOf(s.TopHumanObject!, 2).Value);
    }

    [Fact]
    public void StickyRowsFollowTheOwnersRowAsTheListScrollsByWheelDragAndKeys()
    {
        var s = Ranked(40);
        game.Host.Click(MenuGame.Find("LeaderboardsButton"));
        Assert.True(s.GameObject.ActiveSelf);
        Assert.False(game.Handler.mainCanvas.ActiveSelf);
        var top = s.TopHumanObject!;
        var bottom = s.BotHumanObject!;
        // Rank 41 lies far below the first screenful.
        Assert.Equal((false, true), (top.ActiveSelf, bottom.ActiveSelf));

        // The wheel brings it into full view: no sticky row.
        var overList = s.viewPort.Rect.Center;
        game.Host.MouseMove(overList);
        for (var i = 0; i < 60 && bottom.ActiveSelf; i++) { Input.FeedScroll(-1); game.Host.Frame(); }
        game.Host.RunFrames(2);
        Assert.Equal((false, false), (top.ActiveSelf, bottom.ActiveSelf));
        var slot = s.PlayerSlot!.GetComponent<RectTransform>()!.Rect;
        Assert.True(slot.Top >= s.viewPort.Rect.Top && slot.Bottom <= s.viewPort.Rect.Bottom);

        // Scrolled on until it leaves at the top edge: the top copy shows.
        game.Host.PressKey(Key.End);
        Assert.Equal((true, false), (top.ActiveSelf, bottom.ActiveSelf));
        Assert.Equal(0f, s.scroll!.VerticalNormalizedPosition, 3);

        // A drag down pulls the list back until the row is in view again.
        for (var i = 0; i < 40 && top.ActiveSelf; i++)
            game.Host.Drag(overList - new Vector2(0, 300), overList + new Vector2(0, 100), 4);
        Assert.Equal((false, false), (top.ActiveSelf, bottom.ActiveSelf));

        // Home returns to the top, where the row lies below again; the arrow keys move row by row.
        game.Host.PressKey(Key.Home);
        Assert.Equal((false, true), (top.ActiveSelf, bottom.ActiveSelf));
        var before = s.content.Rect.Y;
        game.Host.PressKey(Key.Down);
        Assert.Equal(before - LeaderboardsScreenHandler.RowHeight, s.content.Rect.Y, 1);

        // Escape closes the screen and nothing else.
        game.Host.PressKey(Key.Escape);
        Assert.False(s.GameObject.ActiveSelf);
        Assert.True(game.Handler.mainCanvas.ActiveSelf);
        Assert.False(game.Handler.exitCanvas.ActiveSelf);
    }

    [Fact]
    public void TheOwnersRowCuttingAnEdgeBringsThatEdgesCopy()
    {
        // The owner's row is the one the bottom edge of the first screenful runs through.
        var rowsInView = (int)((LeaderboardsScreen.ViewportH - LeaderboardsScreenHandler.ListPadding) / LeaderboardsScreenHandler.RowHeight);
        var s = Ranked(3 + rowsInView);
        game.Handler.OpenLeaderboards();
        game.Host.Frame();
        var slot = s.PlayerSlot!.GetComponent<RectTransform>()!;
        var view = s.viewPort.Rect;
        Assert.True(slot.Rect.Top < view.Bottom && slot.Rect.Bottom > view.Bottom);
        Assert.Equal((false, true), (s.TopHumanObject!.ActiveSelf, s.BotHumanObject!.ActiveSelf));

        // Scrolled so that half of it lies above the top edge.
        var range = s.content.Rect.H - view.H;
        var up = slot.Rect.Top - view.Top + LeaderboardsScreenHandler.RowHeight / 2f;
        s.scroll!.VerticalNormalizedPosition = 1 - up / range;
        game.Host.Frame();
        Assert.True(slot.Rect.Top < view.Top && slot.Rect.Bottom > view.Top);
        Assert.Equal((true, false), (s.TopHumanObject.ActiveSelf, s.BotHumanObject.ActiveSelf));
    }

    [Fact]
    public void AnOwnerRatedBelowEveryoneComesLastInsteadOfLosingTheBoard()
    {
        var s = Ranked(World.computers.Count + 1); // a rating below the lowest
        Assert.True(s.Built);
        Assert.Equal(World.computers.Count, s.PlayerPlace);
        Assert.Equal(Rank(World.computers.Count + 1), TextOf(s.BottomObject!, 2).Value);
        Assert.False(s.unavailableNotice.ActiveSelf);
    }

    [Fact]
    public void APopulationOfAHundredShowsTheNoticeAndSaysWhyOnTheLeaderboardsChannel()
    {
        Log.Recent.Clear();
        var s = Ranked(10, population: 100);
        Assert.False(s.Built);
        Assert.True(s.unavailableNotice.ActiveSelf);
        Assert.False(s.topBar.ActiveSelf);
        Assert.False(s.list!.ActiveSelf);
        Assert.False(s.podium!.ActiveSelf);
        Assert.False(s.GameObject.ActiveSelf);
        // A small population is no place that cannot be: it says what it is, not the warning for a negative place.
        Assert.DoesNotContain(Log.Recent, m => m.Text.Contains(LeaderboardsScreenHandler.WrongMessage));
        Assert.Single(Log.Recent, m => m.Type == LogType.Warning && m.Text.Contains("cannot be shown") && m.Text.Contains("only 100 simulated players"));

        // The main screen still opens it, with the notice in place of the list.
        game.Host.Click(MenuGame.Find("LeaderboardsButton"));
        Assert.True(s.GameObject.ActiveSelf);
        Assert.True(s.unavailableNotice.GetComponent<RectTransform>()!.Rect.W > 0);

        // The warning travels on "leaderboards": with that channel off it is not heard.
        var channel = KRV.KRVLogger.KRVLogger.channels.IndexOf(LeaderboardsScreenHandler.Channel);
        Assert.True(channel >= 0);
        KRV.KRVLogger.KRVLogger.activeChannels[channel] = false;
        Log.Recent.Clear();
        game.Menu();
        Assert.DoesNotContain(Log.Recent, m => m.Text.Contains("cannot be shown"));
        Assert.True(Screen.unavailableNotice.ActiveSelf);
    }

    [Fact]
    public void NoPlaceForTheOwnerWarnsThatSomethingIsWrong()
    {
        Log.Recent.Clear();
        var s = Ranked(0, population: 0);
        Assert.False(s.Built);
        Assert.True(s.unavailableNotice.ActiveSelf);
        Assert.Single(Log.Recent, m => m.Type == LogType.Warning && m.Text.Contains(LeaderboardsScreenHandler.WrongMessage));
    }

    [Theory]
    [InlineData(40)]
    [InlineData(150)]
    public void TheListsFrameStandsOnScreenAndTheStickyRowsCoverWhatLiesUnderThem(int p)
    {
        var s = Ranked(p);
        game.Handler.OpenLeaderboards();
        game.Host.Frame();
        var screen = new RectF(0, 0, Camera.ScreenWidth, Camera.ScreenHeight);
        var frame = MenuGame.Find("ListBack").GetComponent<RectTransform>()!.Rect;
        var view = s.viewPort.Rect;
        foreach (var (what, r) in new[] { ("the frame", frame), ("the viewport", view) })
            Assert.True(r.Left >= screen.Left && r.Top >= screen.Top && r.Right <= screen.Right && r.Bottom <= screen.Bottom,
                $"{what} {r} runs off the screen {screen}");
        Assert.True(view.Top >= frame.Top && view.Bottom <= frame.Bottom, $"the rows {view} stand outside their frame {frame}");

        // Each sticky row lies along its edge of the viewport, inside it.
        var top = s.TopHumanObject!.GetComponent<RectTransform>()!.Rect;
        var bottom = s.BotHumanObject!.GetComponent<RectTransform>()!.Rect;
        Assert.Equal(view.Top, top.Top, 1);
        Assert.Equal(view.Bottom, bottom.Bottom, 1);

        // Scrolled half a row at a time through the list: whichever sticky row shows is drawn whole over the rows
        // under it, on an opaque backing, after every text of theirs.
        var frames = new List<DrawCommand>();
        var seen = 0;
        for (var step = 0; step <= 40; step++)
        {
            s.scroll!.VerticalNormalizedPosition = 1 - step / 40f;
            game.Host.Frame();
            foreach (var sticky in new[] { s.TopHumanObject!, s.BotHumanObject! })
            {
                if (!sticky.ActiveInHierarchy) continue;
                seen++;
                RenderQueue.Collect(frames);
                var area = sticky.GetComponent<RectTransform>()!.Rect;
                var backing = frames.FindIndex(c => c.SourceObject == sticky.GetChild(0));
                Assert.True(backing >= 0, "the sticky row's backing is not drawn");
                Assert.True(frames[backing].Color.A >= 0.999f, $"the sticky row's backing lets through {1 - frames[backing].Color.A:P0}");
                Assert.True(frames[backing].Size.X >= area.W - 0.5f && frames[backing].Size.Y >= area.H - 0.5f);
                for (var i = backing + 1; i < frames.Count; i++)
                {
                    var c = frames[i];
                    if (c.Kind != DrawKind.Text || c.SourceObject == null || !IsUnder(c.SourceObject, s.content.GameObject)) continue;
                    var box = new RectF(c.Center.X - c.Size.X / 2, c.Center.Y - c.Size.Y / 2, c.Size.X, c.Size.Y);
                    var shown = c.Clip is { } clip ? box.Intersect(clip) : box;
                    Assert.False(shown.W > 0 && shown.H > 0 && shown.Overlaps(area),
                        $"'{c.Text}' of the list is drawn over the sticky row at scroll step {step}");
                }
            }
        }
        Assert.True(seen > 5, "no sticky row showed while scrolling");
    }

    static bool IsUnder(GameObject g, GameObject ancestor)
    {
        for (var n = g; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }
}
