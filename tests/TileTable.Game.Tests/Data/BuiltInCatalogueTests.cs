/*
 * Checks the built-in catalogue and starting profile for what the screens rely on: item counts,
 * pictures, prices and a free first item. The base class makes a fresh host, then the constructor
 * runs the first-time set-up, so GameData reads data files just made from the built-in texts.
 */
using Data;
using TileTable.Platform;

namespace TileTable.Game.Tests.DataFiles;

/// <summary>The shipped texts must satisfy what every screen assumes of them.</summary>
public class BuiltInCatalogueTests : DataTestBase
{
    public BuiltInCatalogueTests() => FirstTimeDataOperations.Run();

    [Theory]
    [InlineData(ItemType.avatar, 16)]
    [InlineData(ItemType.frame, 8)]
    [InlineData(ItemType.charm, 8)]
    [InlineData(ItemType.background, 6)]
    [InlineData(ItemType.board, 6)]
    [InlineData(ItemType.tile, 4)]
    public void EveryKindHasItsItemsTheirPicturesAndAFreeStartingItem(ItemType type, int count)
    {
        var name = TypeConverter.GetTypeName(type);
        Assert.Equal(count, GameData.GetItemAmounts(type));
        // Indices run from 0 to count - 1, so count is the first one past the end and must give
        // null instead of throwing: 16 for avatars.
        Assert.Null(GameData.GetItemData(type, count));

        for (var i = 0; i < count; i++)
        {
            // A tile set is a whole atlas, while an item of another kind is a single sprite.
            var picture = type == ItemType.tile ? Resources.Exists<SpriteAtlas>("Items/tile/tile" + i)
                : Resources.Exists<Sprite>($"Items/{name}/{name}{i}");
            Assert.True(picture, $"{name} {i} has no picture");
        }
        // Boards need a second picture, taken by name from one shared atlas.
        if (type == ItemType.board)
            Assert.All(Enumerable.Range(0, count), i => Assert.NotNull(Resources.Load<SpriteAtlas>("Items/Boards")!.GetSprite("board" + i)));

        Assert.Equal(0f, GameData.GetItemData(type, 0)!.cost);
        Assert.Equal(new List<int> { 0 }, GameData.GetPlayerOwneds(type));
        Assert.Equal(0, GameData.GetPlayerChosenItem(type));
    }

    [Fact]
    public void PricesRiseWithinEachKindAndSpreadFromCheapToAspirational()
    {
        var costs = new List<float>();
        foreach (ItemType type in Enum.GetValues<ItemType>())
        {
            var prices = Enumerable.Range(0, GameData.GetItemAmounts(type)).Select(i => GameData.GetItemData(type, i)!.cost).ToList();
            Assert.Equal(prices.OrderBy(p => p), prices);
            // Prices must be multiples of 500: 1500 / 500 rounds to 3 and gives 1500 back, but
            // 1700 also gives 1500 and fails.
            Assert.All(prices, p => Assert.Equal(Math.Round(p / 500) * 500, p));
            // The free item 0 is left out, as a cost of 0 belongs to no price band.
            costs.AddRange(prices.Skip(1));
        }

        var cheap = costs.Count(c => c is >= 1000 and <= 5000);
        var mid = costs.Count(c => c is >= 10000 and <= 50000);
        var aspirational = costs.Count(c => c is >= 100000 and <= 500000);
        // The sum falls short if a price lies in a gap between the bands, such as 7500.
        Assert.Equal(costs.Count, cheap + mid + aspirational);
        Assert.True(mid > cheap && mid > aspirational, $"cheap {cheap}, mid {mid}, aspirational {aspirational}");
        Assert.InRange(cheap, 3, costs.Count / 3);
        Assert.InRange(aspirational, 3, costs.Count / 3);
    }

    [Fact]
    public void StartingPlayerDataHasAnOldLoginDateAndNoStreak()
    {
        Assert.True(Time.Now - GameData.lastLoginDate > TimeSpan.FromDays(2));
        Assert.Equal(0, GameData.dailyLoginCombo);
    }
}
