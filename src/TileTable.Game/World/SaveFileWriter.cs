using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace World;

/// <summary>Writes the world as an MS-NRBF object graph (the .NET binary record format), the way the
/// runtime's own serializer lays out these classes: the root first, then every referenced object in the
/// order it was first met; a class's member layout is written once and later objects of the same class
/// point back at it. Only the save's own classes are supported.
/// The world is saved after every round, so the writer fills one reused buffer directly: the unchanging
/// parts of the records (the header, each class's member layout) are prepared once, and the members are
/// read straight from the records, in the order <see cref="SaveLayout"/> gives them.</summary>
internal sealed class SaveFileWriter
{
    enum Record : byte
    {
        SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11,
        BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySinglePrimitive = 15,
    }

    enum BinaryType : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4, PrimitiveArray = 7 }

    enum Primitive : byte { Boolean = 1, Int32 = 8, Int64 = 9, DateTime = 13 }

    const int RootId = 1;
    const int LibraryId = 2;
    const ulong LocalKindBits = 2UL << 62;

    static readonly UTF8Encoding Utf8 = new(false);
    // A UTF-16 unit becomes at most three UTF-8 bytes (a surrogate pair four for two units).
    const int MaxCharsForOneLengthByte = 127 / 3;

    // The parts of the file that never change: everything before the root, and each class's record after its id.
    static readonly byte[] Header = Prepare(w =>
    {
        w.Write((byte)Record.SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1);  // major version
        w.Write(0);  // minor version
        w.Write((byte)Record.BinaryLibrary);
        w.Write(LibraryId);
        w.Write(SaveLayout.Library);
    });
    static readonly byte[] SaveObjectLayout = ClassLayout(SaveLayout.SaveObjectName, SaveLayout.SaveObjectMembers);
    static readonly byte[] HumanLayout = ClassLayout(SaveLayout.HumanName, SaveLayout.HumanMembers);
    static readonly byte[] ComputerLayout = ClassLayout(SaveLayout.ComputerName, SaveLayout.ComputerMembers);
    static readonly byte[] IntListLayout = ListLayout(SaveLayout.IntListName, "", primitiveItems: true);
    static readonly byte[] ComputerListLayout = ListLayout(SaveLayout.ComputerListName, SaveLayout.ComputerName + "[]", primitiveItems: false);
    // A population array's record after its length.
    static readonly byte[] ComputerArrayItemType = Prepare(w =>
    {
        w.Write((byte)BinaryType.Class);
        w.Write(SaveLayout.ComputerName);
        w.Write(LibraryId);
    });

    byte[] buf = new byte[64 * 1024];
    int pos;
    // The counter lists met so far, written after the one being written, with their ids from the first one's
    // (the players carry theirs, see Computer). The graph has one shape, so the order in which objects are
    // written is fixed (see WriteGraph); what varies is which of them exist and which references are shared.
    readonly List<List<int>> counterLists = new(4);
    int firstCounterListId, firstComputerId;
    // The object carrying each class's layout in this file, 0 until the first of its class is written.
    int humanLayoutId, computerLayoutId, intListLayoutId, computerListLayoutId;
    int nextId;
    // This file's mark on the players it has met (see WorldComputer.saveMark): a number no earlier file had.
    // A world is written by one thread at a time.
    int mark;
    static int lastMark;
    // What the first look at the players read, kept so that the reads are not left out.
    int touched;

    // One writer per thread, kept with its buffer and tables: the world is saved after every round.
    [ThreadStatic] static SaveFileWriter? cached;

    public static byte[] Write(SaveObject save) => Encode(save).ToArray();

    /// <summary>The save's bytes in this thread's reused buffer, valid until its next call on this thread.</summary>
    internal static ReadOnlySpan<byte> Encode(SaveObject save)
    {
        var writer = cached ??= new SaveFileWriter();
        writer.pos = 0;
        writer.mark = NextMark();
        writer.counterLists.Clear();
        writer.humanLayoutId = writer.computerLayoutId = writer.intListLayoutId = writer.computerListLayoutId = 0;
        writer.nextId = LibraryId + 1;
        try
        {
            writer.WriteGraph(save);
        }
        catch
        {
            cached = null; // a half-written graph leaves nothing behind for the next call
            throw;
        }
        return writer.buf.AsSpan(0, writer.pos);
    }

    static int NextMark()
    {
        var m = Interlocked.Increment(ref lastMark);
        // 0 is a player's mark before any file met it.
        return m != 0 ? m : Interlocked.Increment(ref lastMark);
    }

    /// <summary>Every object is written after the objects met before it, in the order they were met: the root
    /// meets the owner and the population list; the owner its counter lists; the population list its array;
    /// the counter lists theirs; the population array the players. Each object gets its id when first met.</summary>
    void WriteGraph(SaveObject save)
    {
        Ensure(Header.Length);
        Bytes(Header);
        var human = save.human;
        var population = save.computers;
        var humanId = human != null ? nextId++ : 0;
        var populationId = population != null ? nextId++ : 0;
        WriteSaveObject(save, humanId, populationId);
        if (human != null) WriteHuman(humanId, human);
        var populationArrayId = 0;
        if (population != null)
        {
            populationArrayId = nextId++;
            WriteComputerList(populationId, population, populationArrayId);
        }
        var firstArrayId = nextId;
        nextId += counterLists.Count;
        for (var i = 0; i < counterLists.Count; i++) WriteIntList(firstCounterListId + i, counterLists[i], firstArrayId + i);
        if (population != null) WriteComputerArray(populationArrayId, population);
        for (var i = 0; i < counterLists.Count; i++) WriteIntArray(firstArrayId + i, counterLists[i]);
        if (population != null) WriteComputers(population);
        Ensure(1);
        Byte((byte)Record.MessageEnd);
    }

    // ---- the classes, their members in the order of SaveLayout

    void WriteSaveObject(SaveObject s, int humanId, int populationId)
    {
        Ensure(SaveObjectLayout.Length + 32);
        Byte((byte)Record.ClassWithMembersAndTypes);
        Int(RootId);
        Bytes(SaveObjectLayout);
        Long((long)((ulong)s.saveTime.Ticks | LocalKindBits)); // ticks with the local-time kind in the two top bits
        Reference(humanId);
        Reference(populationId);
    }

    void WriteHuman(int id, WorldHuman h)
    {
        Ensure(HumanLayout.Length + 256);
        ClassStart(id, ref humanLayoutId, HumanLayout);
        Int(h.levelIncrease);
        Int(h.dayCombo);
        Int(h.coinGainedWins);
        Int(h.coinGainedPots);
        Int(h.coinGainedDailies);
        Int(h.coinLostLoses);
        Int(h.coinGainedKeepPlaying);
        Int(h.shownLevel);
        Int(h.currentWinStreak);
        Int(h.maxWinStreak);
        Long(h.lastCoinGain);
        Int(h.lastExpGain);
        Int(h.lastLoses);
        firstCounterListId = nextId;
        CounterList(h.dailyRewardsGathered);
        CounterList(h.roomWins);
        CounterList(h.roomLoses);
        CounterList(h.roomPlays);
        Int(h.currentRoom);
        WritePlayer(h);
    }

    void WriteComputer(int id, WorldComputer c)
    {
        Ensure(ComputerLayout.Length + 128);
        ClassStart(id, ref computerLayoutId, ComputerLayout);
        Int(c.GamesInADay);
        Bool(c.Male);
        WritePlayer(c);
    }

    /// <summary>The members every player has, after the class's own: the name, then the numbers, put at their
    /// places from one reference into the buffer.</summary>
    void WritePlayer(WorldPlayer p)
    {
        String(p.playerName);
        Ensure(PlayerNumbers);
        ref var b = ref At(pos);
        Put(ref b, 0, p.frameChoise);
        Put(ref b, 4, p.avatarChoise);
        Put(ref b, 8, p.charmChoise);
        Put(ref b, 12, p.plays);
        Put(ref b, 16, p.wins);
        Put(ref b, 20, p.loses);
        Put(ref b, 24, p.ties);
        Put(ref b, 28, p.pots);
        Put(ref b, 32, p.rating);
        Put(ref b, 36, p.coinChoise);
        Put(ref b, 40, p.neededExperience);
        Put(ref b, 44, p.potCoinsEarned);
        Put(ref b, 52, p.StoredExperience);
        Put(ref b, 56, p.StoredLevel);
        Put(ref b, 60, p.StoredCoin);
        pos += PlayerNumbers;
    }

    const int PlayerNumbers = 13 * 4 + 2 * 8;

    /// <summary>The class's layout with its first object; later objects only name the object that carries it.</summary>
    void ClassStart(int id, ref int layoutId, byte[] layout) => Start(Record.ClassWithMembersAndTypes, id, ref layoutId, layout);

    /// <summary>The same for a library class (the lists), whose layout names no library.</summary>
    void ListStart(int id, ref int layoutId, byte[] layout) => Start(Record.SystemClassWithMembersAndTypes, id, ref layoutId, layout);

    void Start(Record withLayout, int id, ref int layoutId, byte[] layout)
    {
        if (layoutId != 0)
        {
            Byte((byte)Record.ClassWithId);
            Int(id);
            Int(layoutId);
            return;
        }
        layoutId = id;
        Byte((byte)withLayout);
        Int(id);
        Bytes(layout);
    }

    // ---- lists and their item arrays: the array is as long as the list's capacity, its unused places empty

    void WriteIntList(int id, List<int> list, int arrayId)
    {
        Ensure(IntListLayout.Length + 32);
        ListStart(id, ref intListLayoutId, IntListLayout);
        Reference(arrayId);
        Int(list.Count);
        Int(ListVersion<int>.Of(list));
    }

    void WriteComputerList(int id, List<WorldComputer> list, int arrayId)
    {
        Ensure(ComputerListLayout.Length + 32);
        ListStart(id, ref computerListLayoutId, ComputerListLayout);
        Reference(arrayId);
        Int(list.Count);
        Int(ListVersion<WorldComputer>.Of(list));
    }

    // Nothing changes the lists while the file is written: the array written later is the one the list had then.
    void WriteIntArray(int id, List<int> list)
    {
        var length = list.Capacity;
        Ensure(16 + 4 * length);
        Byte((byte)Record.ArraySinglePrimitive);
        Int(id);
        Int(length);
        Byte((byte)Primitive.Int32);
        var items = CollectionsMarshal.AsSpan(list);
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(items).CopyTo(buf.AsSpan(pos));
            pos += 4 * items.Length;
        }
        else foreach (var v in items) Int(v);
        var rest = 4 * (length - items.Length);
        buf.AsSpan(pos, rest).Clear();
        pos += rest;
    }

    void WriteComputerArray(int id, List<WorldComputer> list)
    {
        var length = list.Capacity;
        firstComputerId = nextId;
        Ensure(32 + ComputerArrayItemType.Length);
        Byte((byte)Record.BinaryArray);
        Int(id);
        Byte(0); // single-dimensional
        Int(1);  // rank
        Int(length);
        Bytes(ComputerArrayItemType);
        var items = CollectionsMarshal.AsSpan(list);
        var i = 0;
        while (i < length)
        {
            Ensure(8);
            if (i < items.Length && items[i] is { } c) { Computer(c); i++; continue; }
            var nulls = 0;
            while (i < length && (i >= items.Length || items[i] == null)) { nulls++; i++; }
            if (nulls == 1) Byte((byte)Record.ObjectNull);
            else if (nulls < 256) { Byte((byte)Record.ObjectNullMultiple256); Byte((byte)nulls); }
            else { Byte((byte)Record.ObjectNullMultiple); Int(nulls); }
        }
    }

    /// <summary>The players' records, in the order the population array met them: a player met again has an
    /// id below the next one to write.</summary>
    void WriteComputers(List<WorldComputer> list)
    {
        var next = firstComputerId;
        foreach (var c in CollectionsMarshal.AsSpan(list))
        {
            if (c == null || c.saveId != next) continue;
            WriteComputer(next, c);
            next++;
        }
    }

    // ---- references: an object gets its id when first met and is written once, after those met before it

    /// <summary>A reference to an object with an id, the null record for none. Needs 5 bytes of room.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Reference(int id)
    {
        if (id == 0) { Byte((byte)Record.ObjectNull); return; }
        Byte((byte)Record.MemberReference);
        Int(id);
    }

    /// <summary>One of the owner's counter lists; the same list met twice is one object.</summary>
    void CounterList(List<int>? list)
    {
        if (list == null) { Reference(0); return; }
        var at = counterLists.IndexOf(list); // by reference: List<int> does not override Equals
        if (at < 0)
        {
            at = counterLists.Count;
            counterLists.Add(list);
            nextId++;
        }
        Reference(firstCounterListId + at);
    }

    /// <summary>A player of the population array; the same player met twice is one object.</summary>
    void Computer(WorldComputer c)
    {
        if (c.saveMark != mark)
        {
            c.saveMark = mark;
            c.saveId = nextId++;
            // The players are read again when their records are written; their records and names are rarely in
            // the cache after a round. Reading a little of each here, where one player does not wait for the
            // one before, brings them in side by side instead of one after another.
            touched += c.rating + (c.playerName?.Length ?? 0);
        }
        Reference(c.saveId);
    }

    // ---- the buffer. Ensure makes room for what a record writes next; the small writes below rely on it.

    void Ensure(int bytes)
    {
        if (buf.Length - pos < bytes) Grow(bytes);
    }

    void Grow(int bytes) => Array.Resize(ref buf, Math.Max(buf.Length * 2, pos + bytes));

    // The writes below skip the array's bounds checks: Ensure has made the room.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref byte At(int at) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buf), at);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Byte(byte v) => At(pos++) = v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Bool(bool v) => At(pos++) = v ? (byte)1 : (byte)0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Put(ref byte at, int offset, int v) =>
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, offset), BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Put(ref byte at, int offset, long v) =>
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, offset), BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Int(int v)
    {
        Unsafe.WriteUnaligned(ref At(pos), BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));
        pos += 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Long(long v)
    {
        Unsafe.WriteUnaligned(ref At(pos), BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));
        pos += 8;
    }

    void Bytes(byte[] bytes)
    {
        bytes.CopyTo(buf.AsSpan(pos));
        pos += bytes.Length;
    }

    /// <summary>A string member: a string record of its own (with a new id), or the null record.</summary>
    void String(string? s)
    {
        if (s == null) { Ensure(1); Byte((byte)Record.ObjectNull); return; }
        if (s.Length <= MaxCharsForOneLengthByte)
        {
            // Short (every player name): at most 127 bytes, so one length byte, written after the bytes are.
            Ensure(6 + 3 * MaxCharsForOneLengthByte);
            Byte((byte)Record.BinaryObjectString);
            Int(nextId++);
            var written = ShortUtf8(s, pos + 1);
            if (written < 0) written = Utf8.GetBytes(s, buf.AsSpan(pos + 1));
            buf[pos] = (byte)written;
            pos += 1 + written;
            return;
        }
        var length = Utf8.GetByteCount(s);
        Ensure(10 + length);
        Byte((byte)Record.BinaryObjectString);
        Int(nextId++);
        // As BinaryWriter writes a string: the UTF-8 length in 7-bit groups, then the bytes.
        var n = (uint)length;
        while (n >= 0x80) { Byte((byte)(n | 0x80)); n >>= 7; }
        Byte((byte)n);
        pos += Utf8.GetBytes(s, buf.AsSpan(pos));
    }

    /// <summary>A short name's UTF-8 bytes at the place, when all its characters take one or two bytes
    /// (which is all there is to them then: the encoder's bytes exactly); -1 for any other character, which the
    /// encoder handles. At most two bytes a character: the room of a short string.</summary>
    int ShortUtf8(string s, int at)
    {
        ref var d = ref At(at);
        var n = 0;
        foreach (var ch in s)
        {
            if (ch < 0x80) Unsafe.Add(ref d, n++) = (byte)ch;
            else if (ch < 0x800)
            {
                Unsafe.Add(ref d, n++) = (byte)(0xC0 | (ch >> 6));
                Unsafe.Add(ref d, n++) = (byte)(0x80 | (ch & 0x3F));
            }
            else return -1;
        }
        return n;
    }

    // ---- the prepared parts

    static byte[] Prepare(Action<BinaryWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Utf8, leaveOpen: true)) write(w);
        return ms.ToArray();
    }

    /// <summary>A class record after its id: name, member names, their types, the library.</summary>
    static byte[] ClassLayout(string name, SaveMember[] members) => Prepare(w =>
    {
        w.Write(name);
        w.Write(members.Length);
        foreach (var m in members) w.Write(m.Name);
        foreach (var m in members) w.Write((byte)TypeOf(m.Kind));
        foreach (var m in members) WriteTypeInfo(w, m.Kind);
        w.Write(LibraryId);
    });

    /// <summary>A list's system-class record after its id.</summary>
    static byte[] ListLayout(string name, string itemsType, bool primitiveItems) => Prepare(w =>
    {
        w.Write(name);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write((byte)(primitiveItems ? BinaryType.PrimitiveArray : BinaryType.Class));
        w.Write((byte)BinaryType.Primitive);
        w.Write((byte)BinaryType.Primitive);
        if (primitiveItems) w.Write((byte)Primitive.Int32);
        else { w.Write(itemsType); w.Write(LibraryId); }
        w.Write((byte)Primitive.Int32);
        w.Write((byte)Primitive.Int32);
    });

    static BinaryType TypeOf(SaveMemberKind kind) => kind switch
    {
        SaveMemberKind.Int32 or SaveMemberKind.Int64 or SaveMemberKind.Boolean or SaveMemberKind.DateTime => BinaryType.Primitive,
        SaveMemberKind.String => BinaryType.String,
        SaveMemberKind.Human => BinaryType.Class,
        _ => BinaryType.SystemClass,
    };

    static void WriteTypeInfo(BinaryWriter w, SaveMemberKind kind)
    {
        switch (kind)
        {
            case SaveMemberKind.Int32: w.Write((byte)Primitive.Int32); break;
            case SaveMemberKind.Int64: w.Write((byte)Primitive.Int64); break;
            case SaveMemberKind.Boolean: w.Write((byte)Primitive.Boolean); break;
            case SaveMemberKind.DateTime: w.Write((byte)Primitive.DateTime); break;
            case SaveMemberKind.String: break;
            case SaveMemberKind.Human: w.Write(SaveLayout.HumanName); w.Write(LibraryId); break;
            case SaveMemberKind.IntList: w.Write(SaveLayout.IntListName); break;
            case SaveMemberKind.ComputerList: w.Write(SaveLayout.ComputerListName); break;
        }
    }

    /// <summary>The list's change counter, stored as the runtime's serializer stores it.</summary>
    static class ListVersion<T>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        static extern ref int Field(List<T> list);

        static bool missing;

        public static int Of(List<T> list)
        {
            if (missing) return 0;
            try { return Field(list); }
            catch (MissingFieldException) { missing = true; return 0; }
        }
    }
}
