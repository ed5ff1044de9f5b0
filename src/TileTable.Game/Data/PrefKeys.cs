namespace Data;

/// <summary>Every key the game uses in the preferences store, with the values the first run writes.
/// A key never written reads 0, 0.0 or "".</summary>
public static class PrefKeys
{
    /// <summary>Data layout version; 1 or less makes the first-run set-up run.</summary>
    public const string Version = "version";
    /// <summary>Non-zero once the consent screen was left.</summary>
    public const string FirstTime = "FirstTime";
    /// <summary>1 consent given, 0 declined.</summary>
    public const string Consent = "Consent";
    /// <summary><see cref="Turkish"/> or <see cref="English"/>.</summary>
    public const string Localization = "localization";
    /// <summary>The two values of <see cref="Localization"/>: the game's languages.</summary>
    public const string Turkish = "tr-TR", English = "en-US";
    /// <summary>Animation time at the table: 1, 0.5 or 0.25.</summary>
    public const string AnimTime = "animTime";
    public const string MusicOn = "musicOn";
    public const string EffectsOn = "effectsOn";
    public const string AvatarsOn = "avatarsOn";
    public const string NotificationsOn = "notificationsOn";
    public const string AnimationsOn = "animationsOn";
    /// <summary>The room of the next round.</summary>
    public const string RoomChoise = "RoomChoise";
    /// <summary>Non-zero: never ask for a rating again.</summary>
    public const string DontRate = "DontRate";
    public const string LastWins = "LastWins";
    public const string LastLoses = "LastLoses";

    /// <summary>How the computers play: "easy", "normal" or "hard" (absent or unknown reads "normal"); read and
    /// written only through <see cref="Ingame.AI.Difficulties"/>.</summary>
    public const string Difficulty = "difficulty";
    /// <summary>Non-zero: a small mark on the jokers in the owner's rack and on the result screens.</summary>
    public const string JokerMarks = "jokerMarks";
    /// <summary>Non-zero: each tile colour also carries its shape mark, for players who tell colours apart poorly.</summary>
    public const string ColourMarks = "colourMarks";
    /// <summary>Non-zero: a drawn or taken tile goes to the rightmost free slot that touches no tile, not the first free
    /// slot (off unless chosen).</summary>
    public const string NewTilesToFreeEnd = "newTilesToFreeEnd";
    /// <summary>Non-zero: the result screen waits for the player's continue instead of counting down to the next round
    /// (off unless chosen).</summary>
    public const string WaitAfterRound = "waitAfterRound";
    /// <summary>Music and effects volume, 0 to 100.</summary>
    public const string MusicVolume = "musicVolume";
    public const string EffectsVolume = "effectsVolume";

    /// <summary>When the last daily reward was granted, in UTC ("o" format), beside the same record in the player
    /// data file: a reward is due only when both say so (see <see cref="DailyGrant"/>).</summary>
    public const string LastDailyGrant = "lastDailyGrant";
    /// <summary>The streak day (0 to 4) of that grant.</summary>
    public const string LastDailyCombo = "lastDailyCombo";

    /// <summary>Non-zero: the window opens full screen (the player's last choice; "--fullscreen" and "--windowed"
    /// override it for one run without changing it).</summary>
    public const string FullScreen = "fullScreen";
    /// <summary>The window's size when it was last closed (or left for full screen), in window pixels.</summary>
    public const string WindowWidth = "windowWidth";
    public const string WindowHeight = "windowHeight";

    /// <summary>The owner's rounds at one level: "record" + level word + "wins", "losses" or "ties" (see
    /// <see cref="PlayRecord"/>); absent reads 0, so a player from before they were kept starts at nothing.</summary>
    public static string LevelRecord(string level, string what) => "record" + level + what;
    /// <summary>Rounds in which the owner asked for a hint.</summary>
    public const string HintedRounds = "hintedRounds";

    /// <summary>Last stake slider position of a room: "room" + room + "sliderpref", e.g. "room2sliderpref".</summary>
    public static string RoomSliderPref(int room) => "room" + room.ToString(System.Globalization.CultureInfo.InvariantCulture) + "sliderpref";

    /// <summary>The version the first-run set-up stores when it is done.</summary>
    public const int CurrentVersion = 2;
    public const string DefaultLocalization = Turkish;
    public const float DefaultAnimTime = 1f;
    public const int DefaultMusicOn = 1;
    public const int DefaultEffectsOn = 1;
    public const int DefaultAvatarsOn = 1;
    public const int DefaultNotificationsOn = 1;
    public const int DefaultAnimationsOn = 1;
    public const int DefaultJokerMarks = 1;
    public const int DefaultColourMarks = 0;
    public const int DefaultVolume = 100;

    /// <summary>A switch that defaults to on reads on until it is written (a key never written reads 0).</summary>
    public static bool ReadSwitch(string key, int defaultValue) =>
        TileTable.Platform.Prefs.HasKey(key) ? TileTable.Platform.Prefs.GetInt(key) != 0 : defaultValue != 0;
}
