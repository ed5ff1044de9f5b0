/*
 * Checks the shipped assets folder through the same resource loader the game uses. One test takes
 * its paths from the table in the assets README; the others build paths from fixed names and index
 * ranges, so a file absent from the table can still be caught. Fonts and the total size are
 * checked directly on disk. The tests only read, and the host is created first so that the loader
 * has a running platform.
 */
using System.Text.RegularExpressions;
using TileTable.Platform;

namespace TileTable.Game.Tests.Assets;

/// <summary>Every picture, atlas and sound the game names must exist and load, so a player never meets a hole.</summary>
public class ResourceTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sixteen names: the numbers 1 to 13, the two lower layers and the joker face.
    /// </summary>
    static readonly string[] TileRegions =
        Enumerable.Range(1, 13).Select(n => n.ToString()).Concat(new[] { "middleground", "background", "J" }).ToArray();

    /// <summary>(kind, path) for every row of the asset listing.</summary>
    public static IEnumerable<object[]> Listed()
    {
        var readme = Path.Combine(App.FindAssetsFolder(), "README.md");
        // Matches table rows such as "| clip | `Audio/music/0` |". Multiline lets ^ match at the
        // start of each line; a row with another kind or without backticks is skipped.
        foreach (Match m in Regex.Matches(File.ReadAllText(readme), @"^\| (picture|atlas|clip) \| `([^`]+)` \|", RegexOptions.Multiline))
            yield return new object[] { m.Groups[1].Value, m.Groups[2].Value };
    }

    [Fact]
    public void EveryListedResourceLoads()
    {
        var rows = Listed().ToList();
        // If the table's layout changed, no row would match and the loop below would pass without
        // checking anything.
        Assert.NotEmpty(rows);
        // Problems are collected rather than asserted one by one, so a failure names all the bad
        // rows at once.
        var missing = new List<string>();
        foreach (var row in rows)
        {
            var (kind, path) = ((string)row[0], (string)row[1]);
            object? loaded = kind switch
            {
                "picture" => Resources.Load<Sprite>(path),
                "atlas" => Resources.Load<SpriteAtlas>(path),
                _ => Resources.Load<AudioClip>(path),
            };
            if (loaded == null) missing.Add($"{kind} {path}");
            if (loaded is AudioClip clip && clip.Length <= 0) missing.Add($"empty clip {path}");
            if (loaded is Sprite s && (s.Texture.Width <= 0 || s.Texture.Height <= 0)) missing.Add($"empty picture {path}");
        }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)]
    public void TileDesignHasEveryLayer(int design)
    {
        var atlas = Resources.Load<SpriteAtlas>("Items/tile/tile" + design);
        Assert.NotNull(atlas);
        foreach (var region in TileRegions)
        {
            var sprite = atlas!.GetSprite(region);
            Assert.NotNull(sprite);
            // Sizes are compared to three decimals. Each layer must have the same 0.8 by 1.1 size,
            // so that layers drawn over each other line up.
            Assert.Equal(0.8f, sprite!.Size.X, 3);
            Assert.Equal(1.1f, sprite.Size.Y, 3);
        }
        Assert.NotNull(Resources.Load<Sprite>($"Items/tile/background/tilebackground{design}"));
        Assert.NotNull(Resources.Load<Sprite>($"Items/tile/middleground/tilemiddleground{design}"));
        // The two lower layers have folders of their own, checked above, which leaves fourteen
        // foreground pictures: 1 to 13 and J.
        foreach (var region in TileRegions.Where(r => r is not ("middleground" or "background")))
            Assert.NotNull(Resources.Load<Sprite>($"Items/tile/foreground/tileforeground{design}/{region}"));
    }

    [Theory]
    [InlineData("avatar", 16)] [InlineData("frame", 8)] [InlineData("charm", 8)]
    [InlineData("background", 6)] [InlineData("board", 6)]
    public void ItemPicturesExistForEveryCatalogueIndex(string type, int count)
    {
        // Indexes start at zero, so a count of 16 covers avatar0 to avatar15.
        for (var i = 0; i < count; i++)
            Assert.True(Resources.Exists<Sprite>($"Items/{type}/{type}{i}"), $"Items/{type}/{type}{i}");
        // Boards are needed twice, as single pictures and as regions of a shared atlas under the
        // same names.
        if (type == "board")
        {
            var atlas = Resources.Load<SpriteAtlas>("Items/Boards");
            for (var i = 0; i < count; i++) Assert.NotNull(atlas!.GetSprite("board" + i));
        }
    }

    [Theory]
    [InlineData("shuffle")] [InlineData("win")] [InlineData("lose")] [InlineData("discard")]
    [InlineData("putToMiddle")] [InlineData("putToBoard")] [InlineData("dragAtBoard")] [InlineData("buttonClick")]
    [InlineData("collectCoinCanvas")] [InlineData("keepPlayingCanClick")] [InlineData("keepPlayingClicking")] [InlineData("music")]
    public void EveryClipListHasVariants(string list)
    {
        // Variants are numbered from 0 and a clip list ends at the first missing number, so 0 and
        // 1 must both exist for a list to offer a choice.
        Assert.NotNull(Resources.Load<AudioClip>($"Audio/{list}/0"));
        Assert.NotNull(Resources.Load<AudioClip>($"Audio/{list}/1"));
    }

    [Theory]
    [InlineData("SettingsSwitchOn")] [InlineData("SettingsSwitchOff")] [InlineData("DailyRewardTickSound")]
    [InlineData("LanguageChanged")] [InlineData("SpeedChanged0")] [InlineData("SpeedChanged1")] [InlineData("SpeedChanged2")]
    public void NamedClipsExist(string name) => Assert.NotNull(Resources.Load<AudioClip>("Audio/" + name));

    [Fact]
    public void StoreButtonsAndFontsExist()
    {
        foreach (var p in new[] { "OwnedButtonBorder", "OwnedButtonMiddle", "SelectedButtonBorder", "SelectedButtonMiddle" })
            Assert.NotNull(Resources.Load<Sprite>("MainMenu/StoreButtons/" + p));
        var fonts = Path.Combine(App.ResourcesPath, "Fonts");
        Assert.True(File.Exists(Path.Combine(fonts, "DejaVuSans.ttf")));
        Assert.True(File.Exists(Path.Combine(fonts, "DejaVuSans-Bold.ttf")));
        Assert.True(File.Exists(Path.Combine(fonts, "LICENSE-DejaVu.txt")));
    }

    [Fact]
    public void AssetsStayUnderThirtyMegabytes()
    {
        // Counts every file in all subfolders, the README included. The limit is 31,457,280 bytes.
        var total = new DirectoryInfo(App.FindAssetsFolder()).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        Assert.True(total < 30L * 1024 * 1024, $"assets/ holds {total / 1048576.0:0.0} MB");
    }
}
