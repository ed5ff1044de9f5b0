namespace MainMenu;

/// <summary>
/// Every key the game answers, by the place it works in: the one list the settings' key panel shows and the
/// README's "Controls" table follows (a test holds the two together). Keys as written on screen and in the README
/// ("Left/Right" is a pair); the place and the text are language keys.
/// </summary>
public static partial class KeyList
{
    public readonly record struct Row(string Keys, string TextKey);
    public readonly record struct Place(string TitleKey, string ReadmePlace, Row[] Rows);

    public static readonly Place[] Places =
    {
        new("keyplaceanywhere", "anywhere", new Row[] { new("F11, Alt+Enter", "keyfullscreen"), new("F12", "keyconsole") }),
        new("keyplacemenus", "menus", new Row[] { new("Escape", "keyescape") }),
        new("keyplacename", "name field", new Row[] { new("Enter", "keynameenter"), new("Escape", "keynameescape") }),
        new("keyplaceitems", "store and profile", new Row[] { new("Left/Right", "keyitemsstep"), new("Tab", "keyitemsfilter") }),
        new("keyplaceleaderboards", "leaderboards", new Row[] { new("Up/Down", "keyrows"), new("Home/End", "keyrowsends") }),
        new("keyplacehowtoplay", "how to play", new Row[] { new("Left/Right", "keypicture"), new("Home/End", "keypictureends") }),
        new("keyplacetable", "table", new Row[]
        {
            new("Left/Right", "keytablechoose"), new("Up/Down", "keytablerow"), new("D", "keytabledraw"),
            new("T", "keytabletake"), new("Enter", "keytablediscard"), new("F", "keytablefinish"), new("S", "keysort"),
            new("H", "keytablehint"),
            new("Escape", "keytableescape"),
        }),
    };
}
