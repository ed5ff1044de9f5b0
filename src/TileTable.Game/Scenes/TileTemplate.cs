using System.Numerics;
using Ingame;
using TileTable.Platform;

namespace Scenes;

/// <summary>The tile template "Prefabs/Tile": the Tile component, body / face plate / glyph as
/// children 0, 1, 2, a pick area of the tile's size and the tag "Tile".</summary>
public static class TileTemplate
{
    public const string Path = "Prefabs/Tile";
    public static readonly Vector2 Size = new(0.8f, 1.1f);

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    static GameObject Build()
    {
        var root = new GameObject("Tile") { Tag = "Tile" };
        var tile = root.AddComponent<Tile>();
        tile.background = Layer(root, "Background", 0);
        tile.middleground = Layer(root, "Middleground", 1);
        tile.foreground = Layer(root, "Foreground", 2);
        // The joker's star or the colour's shape; off until asked for.
        var mark = Layer(root, "Mark", 2);
        mark.Enabled = false;
        tile.mark = mark;
        var pick = root.AddComponent<PickArea>();
        pick.Size = Size;
        pick.Enabled = false;
        return root;
    }

    static SpriteRenderer Layer(GameObject root, string name, int order)
    {
        var child = new GameObject(name, root);
        var sr = child.AddComponent<SpriteRenderer>();
        sr.SortingLayerName = Tile.SortingLayer;
        sr.SortingOrder = order;
        sr.Size = Size;
        return sr;
    }
}
