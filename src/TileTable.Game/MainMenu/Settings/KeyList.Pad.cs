namespace MainMenu;

/// <summary>The gamepad's buttons by the same places as the keys: what the key panel shows while the gamepad was
/// used last, and the README's "Gamepad" column (a test holds the two together).</summary>
public static partial class KeyList
{
    public static readonly Dictionary<string, Row[]> PadRows = new()
    {
        ["anywhere"] = new Row[] { new("D-pad, left stick", "padmove"), new("A", "padpress") },
        ["menus"] = new Row[] { new("B", "keyescape"), new("X", "padplay"), new("Y", "padstore"), new("Start", "padsettings") },
        ["name field"] = new Row[] { new("A", "padnamekeys"), new("B", "keynameescape") },
        ["store and profile"] = new Row[] { new("LB/RB", "padtabs"), new("Y", "keyitemsfilter") },
        ["leaderboards"] = new Row[] { new("LB/RB", "padpage") },
        ["how to play"] = new Row[] { new("LB/RB", "keypicture") },
        ["table"] = new Row[]
        {
            new("D-pad", "padtablechoose"), new("X", "keytabledraw"), new("Y", "keytabletake"), new("A", "padtablepress"),
            new("RT", "keytablefinish"), new("LB/RB", "padtablemove"), new("Back", "keysort"), new("B", "keytableescape"),
            new("Start", "padtablemenu"),
        },
    };

    /// <summary>The gamepad's rows of a place (none where it has no buttons of its own).</summary>
    public static Row[] PadRowsOf(Place place) => PadRows.TryGetValue(place.ReadmePlace, out var rows) ? rows : Array.Empty<Row>();
}
