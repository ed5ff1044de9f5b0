using TileTable.AssetGen;

// Usage: dotnet run --project tools/TileTable.AssetGen -- <repo root>
var repo = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
var res = Path.Combine(repo, "assets", "Resources");
var only = args.Length > 1 ? args[1] : "all";

// tools/table-picture.sh: the "At the table" pictures from the game's own captures, LANG=FILE.png each.
if (only == "table-picture")
{
    foreach (var pair in args.Skip(2))
    {
        var eq = pair.IndexOf('=');
        TablePicture.Write(res, pair[..eq], pair[(eq + 1)..]);
    }
    return;
}

// Fonts go in first, because FontDir points into the folder they are installed under.
Fonts.Install(res);
Gfx.FontDir = Path.Combine(res, "Fonts");
var o = new Output(res);

TileArt.Generate(o);
if (only == "all")
{
    ItemArt.Generate(o);
    UiArt.Generate(o);
    Sounds.Generate(o);
    AppIcon.Generate(Path.Combine(repo, "assets"));
    Readme.Write(repo, o);
}
ContactSheet.Write(Path.Combine(repo, "docs", "contact-sheet.png"), o);
Checks.Run(res, o);
Console.WriteLine($"wrote {o.Listing.Count} resources");
