using Ingame;
using Ingame.AI;
using TileTable.Platform;

namespace TileTable.Game.Tests.AI;

/// <summary>Builds tiles from short names: colour letter b(lue)=0, r(ed)=1, o(range)=2, k (black)=3, then
/// the number ("r4", "k12"); "J" is a round joker. Each call makes new scene objects.</summary>
public static class TestTiles
{
    const string Letters = "brok";

    public static GameObject Make(string code)
    {
        var g = new GameObject(code);
        var t = g.AddComponent<Tile>();
        if (code.StartsWith('J'))
        {
            // A real joker carries the face of the round's joker; black 7 unless given ("J:r5").
            var face = code.Length > 2 ? code[2..] : "k7";
            (t.color, t.number) = Parse(face);
            t.isJoker = true;
        }
        else
        {
            (t.color, t.number) = Parse(code);
            g.Name = Tile.NameOf(t.color, t.number);
        }
        return g;
    }

    static (int color, int number) Parse(string code) => (Letters.IndexOf(code[0]), int.Parse(code[1..]));

    public static List<GameObject> Hand(string codes) =>
        codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Make).ToList();

    public static string Code(TileObject t) => Code(t.tile);

    public static string Code(Tile t) => t.isJoker ? "J" : $"{Letters[t.color]}{t.number}";

    public static string Code(GameObject? g) => g == null ? "_" : Code(g.GetComponent<Tile>()!);

    public static string Describe(List<TileObject> list) => string.Join(" ", list.Select(Code));

    public static string[] Describe(List<List<TileObject>> lists) => lists.Select(Describe).ToArray();

    public static string Row(List<GameObject?> row) => string.Join(" ", row.Select(Code));
}
