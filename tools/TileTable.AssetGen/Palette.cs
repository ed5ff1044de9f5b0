/*
 * Holds the shared colours as static fields, each parsed once from its hex string when the type
 * initialises. Readme.Write finds the public SKColor fields by reflection and prints their names
 * and values, so a colour added here gets its table row without further work. TileTints is an
 * array, which that search passes over; its four values are repeated as text in Readme and must be
 * changed in both places.
 */
using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>The one palette every picture draws from (documented in assets/README.md).</summary>
public static class Pal
{
    public static readonly SKColor FeltGreen = Gfx.Hex("#1F6B4A");
    public static readonly SKColor FeltLight = Gfx.Hex("#2E8B5E");
    public static readonly SKColor Wood = Gfx.Hex("#9A6235");
    public static readonly SKColor WoodLight = Gfx.Hex("#C98F55");
    public static readonly SKColor WoodDark = Gfx.Hex("#5C3719");
    /// <summary>
    /// Readme also quotes this value and Ink's as plain text in its "Text on cream" row, so a
    /// change here needs one there.
    /// </summary>
    public static readonly SKColor Cream = Gfx.Hex("#FFF5E1");
    public static readonly SKColor Ivory = Gfx.Hex("#F3E3C3");
    public static readonly SKColor Gold = Gfx.Hex("#F5B935");
    public static readonly SKColor GoldDark = Gfx.Hex("#C2860F");
    public static readonly SKColor Ink = Gfx.Hex("#3B2616");
    public static readonly SKColor Terracotta = Gfx.Hex("#D9572B");
    public static readonly SKColor Green = Gfx.Hex("#4DB04F");
    public static readonly SKColor GreenDark = Gfx.Hex("#2C7F34");
    public static readonly SKColor Blue = Gfx.Hex("#3A86E0");
    public static readonly SKColor BlueDark = Gfx.Hex("#1F5CAE");
    public static readonly SKColor Red = Gfx.Hex("#E2553D");
    public static readonly SKColor RedDark = Gfx.Hex("#A9341F");
    public static readonly SKColor Grey = Gfx.Hex("#A39A90");
    public static readonly SKColor GreyDark = Gfx.Hex("#6E665E");
    public static readonly SKColor Plum = Gfx.Hex("#6B3F7A");
    public static readonly SKColor Teal = Gfx.Hex("#2A8C8C");

    // The game's tile tints (fixed by the table code).
    public static readonly SKColor[] TileTints =
    {
        new(1, 72, 202), new(234, 25, 5), new(255, 150, 0), new(29, 29, 29)
    };
}
