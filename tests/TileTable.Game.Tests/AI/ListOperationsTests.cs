/*
 * Pins down the list helpers used by the arrangement code: containment, copying, shuffling,
 * popping and printing. Objects count as equal only when they are the same instance, numbers when
 * their values match, and this holds through nested lists. Shuffling draws from the global Rng,
 * and printing is checked through the shared Log.Recent, so tests set those up before they
 * measure.
 */
using Ingame.AI;
using TileTable.Platform;

namespace TileTable.Game.Tests.AI;

public sealed class ListOperationsTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 5);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Has no equality of its own, so two items with the same name remain different elements; the
    /// name serves the printed output.
    /// </summary>
    sealed class Item(string name) { public override string ToString() => name; }

    [Fact]
    public void ContainmentComparesObjectsByIdentityAndNumbersByValue()
    {
        Item a = new("a"), b = new("b"), a2 = new("a");
        // The check runs one way only: both entries of [a, a] occur in [a, b], but in the next
        // line b is missing from [a, a].
        Assert.True(ListOperations.DoListsContainSameElements(new List<Item> { a, a }, new List<Item> { a, b }));
        Assert.False(ListOperations.DoListsContainSameElements(new List<Item> { a, b }, new List<Item> { a, a }));
        Assert.False(ListOperations.DoListsContainSameElements(new List<Item> { a }, new List<Item> { a, b }));
        Assert.False(ListOperations.DoListsContainAnyConflict(new List<Item> { a }, new List<Item> { a2, b }));
        Assert.True(ListOperations.DoListsContainAnyConflict(new List<int> { 1, 7 }, new List<int> { 7 }));
        // Order does not matter: [b, a] matches [a, b], while [b] is ruled out by its length.
        Assert.True(ListOperations.IsListMemberofOtherListofList(new List<Item> { b, a }, new List<List<Item>> { new() { b }, new() { a, b } }));
        Assert.True(ListOperations.DoListContainsElement(new List<List<List<Item>>> { new() { new() { b } } }, b));
        Assert.False(ListOperations.DoListContainsElement(new List<List<Item>> { new() { a } }, a2));
    }

    [Fact]
    public void CopiesAreNewAtEveryLevelButShareElements()
    {
        Item a = new("a");
        var deep = new List<List<List<Item>>> { new() { new() { a } } };
        var copy = ListOperations.CopyList(deep);
        // Adding at the innermost level shows whether that list was copied too; a copy of the
        // outer levels alone would make deep[0][0] grow.
        copy[0][0].Add(new Item("x"));
        Assert.Single(deep[0][0]);
        Assert.Same(a, copy[0][0][0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(20)]
    public void ShuffleKeepsTheElementsAndPopRemovesThem(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        ListOperations.ShuffleList(list);
        Assert.Equal(Enumerable.Range(0, count), list.Order());
        // An empty list has nothing to pop, so that case ends after the shuffle.
        if (count == 0) return;
        var first = list[0];
        Assert.Equal(first, ListOperations.Pop(list, 0));
        Assert.Equal(count - 1, list.Count);
    }

    [Fact]
    public void ShuffleIsUniformOverTheGlobalGenerator()
    {
        Rng.InitState(11);
        var firstPosition = new int[4];
        for (var i = 0; i < 4000; i++)
        {
            var l = new List<int> { 0, 1, 2, 3 };
            ListOperations.ShuffleList(l);
            // Counts which value lands in front. 4000 shuffles of four values give about 1000
            // each, and the check allows 10 percent either way.
            firstPosition[l[0]]++;
        }
        Assert.All(firstPosition, n => Assert.InRange(n, 900, 1100));
    }

    [Fact]
    public void PrintListFormats()
    {
        Item a = new("a"), b = new("b");
        // The log is shared, so messages from earlier work have to go before the exact comparison.
        Log.Recent.Clear();
        ListOperations.PrintList(new List<Item?> { a, null, b }, "m");
        // A null in last place prints as nothing, giving "[a, ]", while one further in prints as
        // NULL.
        ListOperations.PrintList(new List<Item?> { a, null }, "tail");
        ListOperations.PrintList(new List<Item>(), "empty");
        // A null inner list prints NULL without a slot label but still uses up its index, so the
        // empty list after it is Slot 2.
        ListOperations.PrintList(new List<List<int>> { new() { 1, 2 }, null!, new() }, "nested");
        var texts = Log.Recent.Select(m => m.Text).ToList();
        Assert.Equal(new[]
        {
            "Printing list = m\n[a, NULL, b]",
            "Printing list = tail\n[a, ]",
            "Printing list = empty\n[]",
            "Printing list = nested\nSlot 0 : [1, 2]\nNULL\nSlot 2 : []\n",
        }, texts);
    }
}
