/*
 * Describes the save format once for both directions. SaveFileWriter takes names, kinds and values
 * from these tables in their order, while SaveFileReader finds members by name and restores them
 * through Set. Computers are the exception when writing: SaveFileWriter.WriteComputer lists their
 * fields by hand, so a change to ComputerMembers or BaseMembers has to be made there too.
 */
namespace World;

/// <summary>
/// The kind picks the branch in the reader's Fill and in the writer's TypeOf, WriteTypeInfo and
/// WriteValue, so a new one needs all four. Fill throws on a kind it does not know, but the
/// writer's defaults would treat it as a reference to a system class.
/// </summary>
internal enum SaveMemberKind { Int32, Int64, Boolean, String, DateTime, Human, IntList, ComputerList }

/// <summary>One stored member: its name in the file, its kind, and how to read and restore it.</summary>
internal sealed record SaveMember(string Name, SaveMemberKind Kind, Func<object, object?> Get, Action<object, object?> Set);

/// <summary>The classes of the world save and their members in file order: a class's own members first,
/// then those of its base class under their plain names. A member is restored as stored: whether the value can
/// be played with is <see cref="WorldRepair"/>'s one check, made on every loaded world.</summary>
internal static class SaveLayout
{
    /// <summary>
    /// These names are stored in the file and compared by the reader's Expect. They are literals,
    /// so renaming a class leaves them alone; changing one makes existing saves unreadable.
    /// </summary>
    internal const string SaveObjectName = "World.SaveObject";
    internal const string HumanName = "World.WorldHuman";
    internal const string ComputerName = "World.WorldComputer";
    /// <summary>
    /// The "`1" is the runtime's mark for one type parameter. The reader tests list records against
    /// this prefix.
    /// </summary>
    internal const string ListName = "System.Collections.Generic.List`1";
    /// <summary>
    /// Written once as the library record that the save's own classes point to by id. The reader
    /// compares type names without it.
    /// </summary>
    internal const string Library = "TileTable.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    internal const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    /// <summary>
    /// The outer brackets hold the list of type arguments, the inner ones a single argument with
    /// its assembly.
    /// </summary>
    internal const string IntListName = ListName + "[[System.Int32, " + CoreLibrary + "]]";
    internal const string ComputerListName = ListName + "[[" + ComputerName + ", " + Library + "]]";

    /// <summary>
    /// Wraps typed accessors as object ones, so one table type serves all classes. Kind, get and
    /// set must agree on the exact type: a boxed long cast to int throws instead of converting.
    /// </summary>
    static SaveMember M<T>(string name, SaveMemberKind kind, Func<T, object?> get, Action<T, object?> set) =>
        new(name, kind, o => get((T)o), (o, v) => set((T)o, v));

    /// <summary>
    /// References get ids in this order, starting at 3 after the root and the library: the owner
    /// takes 3 and the population 4, and they are written in that order after the root.
    /// </summary>
    internal static readonly SaveMember[] SaveObjectMembers =
    {
        M<SaveObject>("saveTime", SaveMemberKind.DateTime, s => s.saveTime, (s, v) => s.saveTime = (DateTime)v!),
        M<SaveObject>("human", SaveMemberKind.Human, s => s.human, (s, v) => s.human = (WorldHuman)v!),
        M<SaveObject>("computers", SaveMemberKind.ComputerList, s => s.computers, (s, v) => s.computers = (List<WorldComputer>)v!),
    };

    /// <summary>
    /// Shared by both player tables, which works because the casts to WorldPlayer accept either
    /// class. It must stay above them: static initializers run in textual order, and Concat throws
    /// on a null array. The strings are keys in the file, so their spelling has to stay, and
    /// "_experience", "_level" and "_coin" go through the Stored accessors.
    /// </summary>
    static readonly SaveMember[] BaseMembers =
    {
        M<WorldPlayer>("playerName", SaveMemberKind.String, p => p.playerName, (p, v) => p.playerName = (string)v!),
        M<WorldPlayer>("frameChoise", SaveMemberKind.Int32, p => p.frameChoise, (p, v) => p.frameChoise = (int)v!),
        M<WorldPlayer>("avatarChoise", SaveMemberKind.Int32, p => p.avatarChoise, (p, v) => p.avatarChoise = (int)v!),
        M<WorldPlayer>("charmChoise", SaveMemberKind.Int32, p => p.charmChoise, (p, v) => p.charmChoise = (int)v!),
        M<WorldPlayer>("plays", SaveMemberKind.Int32, p => p.plays, (p, v) => p.plays = (int)v!),
        M<WorldPlayer>("wins", SaveMemberKind.Int32, p => p.wins, (p, v) => p.wins = (int)v!),
        M<WorldPlayer>("loses", SaveMemberKind.Int32, p => p.loses, (p, v) => p.loses = (int)v!),
        M<WorldPlayer>("ties", SaveMemberKind.Int32, p => p.ties, (p, v) => p.ties = (int)v!),
        M<WorldPlayer>("pots", SaveMemberKind.Int32, p => p.pots, (p, v) => p.pots = (int)v!),
        M<WorldPlayer>("rating", SaveMemberKind.Int32, p => p.rating, (p, v) => p.rating = (int)v!),
        M<WorldPlayer>("coinChoise", SaveMemberKind.Int32, p => p.coinChoise, (p, v) => p.coinChoise = (int)v!),
        M<WorldPlayer>("neededExperience", SaveMemberKind.Int32, p => p.neededExperience, (p, v) => p.neededExperience = (int)v!),
        M<WorldPlayer>("potCoinsEarned", SaveMemberKind.Int64, p => p.potCoinsEarned, (p, v) => p.potCoinsEarned = (long)v!),
        M<WorldPlayer>("_experience", SaveMemberKind.Int32, p => p.StoredExperience, (p, v) => p.StoredExperience = (int)v!),
        M<WorldPlayer>("_level", SaveMemberKind.Int32, p => p.StoredLevel, (p, v) => p.StoredLevel = (int)v!),
        M<WorldPlayer>("_coin", SaveMemberKind.Int64, p => p.StoredCoin, (p, v) => p.StoredCoin = (long)v!),
    };

    /// <summary>
    /// The lists are written as references, their contents following after the owner's record. With
    /// the owner at 3 and the population at 4, four separate lists take ids 5 to 8 and the name
    /// string 9.
    /// </summary>
    internal static readonly SaveMember[] HumanMembers = new[]
    {
        M<WorldHuman>("levelIncrease", SaveMemberKind.Int32, h => h.levelIncrease, (h, v) => h.levelIncrease = (int)v!),
        M<WorldHuman>("dayCombo", SaveMemberKind.Int32, h => h.dayCombo, (h, v) => h.dayCombo = (int)v!),
        M<WorldHuman>("coinGainedWins", SaveMemberKind.Int32, h => h.coinGainedWins, (h, v) => h.coinGainedWins = (int)v!),
        M<WorldHuman>("coinGainedPots", SaveMemberKind.Int32, h => h.coinGainedPots, (h, v) => h.coinGainedPots = (int)v!),
        M<WorldHuman>("coinGainedDailies", SaveMemberKind.Int32, h => h.coinGainedDailies, (h, v) => h.coinGainedDailies = (int)v!),
        M<WorldHuman>("coinLostLoses", SaveMemberKind.Int32, h => h.coinLostLoses, (h, v) => h.coinLostLoses = (int)v!),
        M<WorldHuman>("coinGainedKeepPlaying", SaveMemberKind.Int32, h => h.coinGainedKeepPlaying, (h, v) => h.coinGainedKeepPlaying = (int)v!),
        M<WorldHuman>("shownLevel", SaveMemberKind.Int32, h => h.shownLevel, (h, v) => h.shownLevel = (int)v!),
        M<WorldHuman>("currentWinStreak", SaveMemberKind.Int32, h => h.currentWinStreak, (h, v) => h.currentWinStreak = (int)v!),
        M<WorldHuman>("maxWinStreak", SaveMemberKind.Int32, h => h.maxWinStreak, (h, v) => h.maxWinStreak = (int)v!),
        M<WorldHuman>("lastCoinGain", SaveMemberKind.Int64, h => h.lastCoinGain, (h, v) => h.lastCoinGain = (long)v!),
        M<WorldHuman>("lastExpGain", SaveMemberKind.Int32, h => h.lastExpGain, (h, v) => h.lastExpGain = (int)v!),
        M<WorldHuman>("lastLoses", SaveMemberKind.Int32, h => h.lastLoses, (h, v) => h.lastLoses = (int)v!),
        M<WorldHuman>("dailyRewardsGathered", SaveMemberKind.IntList, h => h.dailyRewardsGathered, (h, v) => h.dailyRewardsGathered = (List<int>)v!),
        M<WorldHuman>("roomWins", SaveMemberKind.IntList, h => h.roomWins, (h, v) => h.roomWins = (List<int>)v!),
        M<WorldHuman>("roomLoses", SaveMemberKind.IntList, h => h.roomLoses, (h, v) => h.roomLoses = (List<int>)v!),
        M<WorldHuman>("roomPlays", SaveMemberKind.IntList, h => h.roomPlays, (h, v) => h.roomPlays = (List<int>)v!),
        M<WorldHuman>("currentRoom", SaveMemberKind.Int32, h => h.currentRoom, (h, v) => h.currentRoom = (int)v!),
    }.Concat(BaseMembers).ToArray();

    /// <summary>
    /// Two own members and the 16 shared ones make 18, the count ClassStart writes ahead of the
    /// values. WriteComputer must write exactly these, in this order and width: an int where the
    /// layout says Int64 would shift everything read after it by four bytes.
    /// </summary>
    internal static readonly SaveMember[] ComputerMembers = new[]
    {
        M<WorldComputer>("gamesInADay", SaveMemberKind.Int32, c => c.GamesInADay, (c, v) => c.GamesInADay = (int)v!),
        M<WorldComputer>("male", SaveMemberKind.Boolean, c => c.Male, (c, v) => c.Male = (bool)v!),
    }.Concat(BaseMembers).ToArray();
}
