/*
 * Supplies two entry points with empty bodies, so calling either leaves the given Output
 * unchanged.
 */
namespace TileTable.AssetGen;
public static class Sounds { public static void Generate(Output o) { } }
public static class Readme { public static void Write(string r, Output o) { } }
