namespace TileTable.AssetGen;
public static class Checks { public static void Run(string res, Output o) { } }
