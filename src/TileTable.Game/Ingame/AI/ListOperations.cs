using System.Text;
using TileTable.Platform;

namespace Ingame.AI;

/// <summary>Static helpers over lists, lists of lists and lists of lists of lists.
/// Objects compare by identity, value types by value.</summary>
public static class ListOperations
{
    static bool Same<T>(T a, T b) =>
        typeof(T).IsValueType ? EqualityComparer<T>.Default.Equals(a, b) : ReferenceEquals(a, b);

    static bool Contains<T>(List<T> list, T element)
    {
        for (var i = 0; i < list.Count; i++)
            if (Same(list[i], element)) return true;
        return false;
    }

    /// <summary>A new list of the same elements, its capacity their number.</summary>
    public static List<T> CopyList<T>(List<T> list) => new(list);

    public static List<List<T>> CopyList<T>(List<List<T>> list)
    {
        var copy = new List<List<T>>(list.Count);
        foreach (var l in list) copy.Add(CopyList(l));
        return copy;
    }

    public static List<List<List<T>>> CopyList<T>(List<List<List<T>>> list)
    {
        var copy = new List<List<List<T>>>(list.Count);
        foreach (var inner in list) copy.Add(CopyList(inner));
        return copy;
    }

    /// <summary>True when some element of <paramref name="list0"/> is also in <paramref name="list1"/>.</summary>
    public static bool DoListsContainAnyConflict<T>(List<T> list0, List<T> list1)
    {
        for (var i = 0; i < list0.Count; i++)
            if (Contains(list1, list0[i])) return true;
        return false;
    }

    /// <summary>Equal lengths and every element of <paramref name="list0"/> in <paramref name="list1"/>
    /// (one direction only: [a, a] and [a, b] count as the same).</summary>
    public static bool DoListsContainSameElements<T>(List<T> list0, List<T> list1)
    {
        if (list0.Count != list1.Count) return false;
        for (var i = 0; i < list0.Count; i++)
            if (!Contains(list1, list0[i])) return false;
        return true;
    }

    public static bool IsListMemberofOtherListofList<T>(List<T> list0, List<List<T>> list1)
    {
        foreach (var other in list1)
            if (DoListsContainSameElements(list0, other)) return true;
        return false;
    }

    public static bool DoListContainsElement<T>(List<T> container, T element) => Contains(container, element);

    public static bool DoListContainsElement<T>(List<List<T>> container, T element)
    {
        foreach (var inner in container)
            if (Contains(inner, element)) return true;
        return false;
    }

    public static bool DoListContainsElement<T>(List<List<List<T>>> container, T element)
    {
        foreach (var inner in container)
            if (DoListContainsElement(inner, element)) return true;
        return false;
    }

    /// <summary>Fisher–Yates shuffle in place, drawing from the engine's global generator so a seeded
    /// run deals the same tiles again.</summary>
    public static void ShuffleList<T>(List<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static T Pop<T>(List<T> list, int index)
    {
        var element = list[index];
        list.RemoveAt(index);
        return element;
    }

    public static void PrintList<T>(List<T> list, string message)
    {
        Log.LogInfo("Printing list = " + message + "\n" + Bracketed(list));
    }

    public static void PrintList<T>(List<List<T>> list, string message)
    {
        var sb = new StringBuilder("Printing list = ").Append(message).Append('\n');
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == null) sb.Append("NULL\n");
            else sb.Append("Slot ").Append(i).Append(" : ").Append(Bracketed(list[i])).Append('\n');
        }
        Log.LogInfo(sb.ToString());
    }

    /// <summary>"[a, b, c]"; a null element reads "NULL", a null last element reads nothing.</summary>
    static string Bracketed<T>(List<T> list)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < list.Count; i++)
        {
            var last = i == list.Count - 1;
            var item = list[i];
            sb.Append(item == null ? (last ? "" : "NULL") : item.ToString());
            if (!last) sb.Append(", ");
        }
        return sb.Append(']').ToString();
    }
}
