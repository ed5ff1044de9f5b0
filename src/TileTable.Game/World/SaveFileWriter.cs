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

    /// <summary>What a queued object is, so that it is written without asking its type.</summary>
    enum Kind : byte { Human, Computer, IntList, ComputerList, IntArray, ComputerArray }

    /// <summary>An object met but not written yet. For the item arrays of the lists, the list itself and
    /// the length its array has (the list's capacity when it was met).</summary>
    readonly record struct Pending(Kind Kind, object Item, int Id, int Length = 0);

    const int RootId = 1;
    const int LibraryId = 2;
    const ulong LocalKindBits = 2UL << 62;

    static readonly UTF8Encoding Utf8 = new(false);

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
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Queue<Pending> pending = new();
    // The object carrying each class's layout in this file, 0 until the first of its class is written.
    int humanLayoutId, computerLayoutId, intListLayoutId, computerListLayoutId;
    int nextId;

    // One writer per thread, kept with its buffer and tables: the world is saved after every round.
    [ThreadStatic] static SaveFileWriter? cached;

    public static byte[] Write(SaveObject save) => Encode(save).ToArray();

    /// <summary>The save's bytes in this thread's reused buffer, valid until its next call on this thread.</summary>
    internal static ReadOnlySpan<byte> Encode(SaveObject save)
    {
        var writer = cached ??= new SaveFileWriter();
        writer.pos = 0;
        writer.ids.Clear();
        writer.pending.Clear();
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

    void WriteGraph(SaveObject save)
    {
        Bytes(Header);
        ids[save] = RootId;
        WriteSaveObject(save);
        while (pending.TryDequeue(out var p))
        {
            switch (p.Kind)
            {
                case Kind.Human: WriteHuman(p.Id, (WorldHuman)p.Item); break;
                case Kind.Computer: WriteComputer(p.Id, (WorldComputer)p.Item); break;
                case Kind.IntList: WriteIntList(p.Id, (List<int>)p.Item); break;
                case Kind.ComputerList: WriteComputerList(p.Id, (List<WorldComputer>)p.Item); break;
                case Kind.IntArray: WriteIntArray(p.Id, (List<int>)p.Item, p.Length); break;
                case Kind.ComputerArray: WriteComputerArray(p.Id, (List<WorldComputer>)p.Item, p.Length); break;
            }
        }
        Ensure(1);
        Byte((byte)Record.MessageEnd);
    }

    // ---- the classes, their members in the order of SaveLayout

    void WriteSaveObject(SaveObject s)
    {
        Ensure(SaveObjectLayout.Length + 32);
        Byte((byte)Record.ClassWithMembersAndTypes);
        Int(RootId);
        Bytes(SaveObjectLayout);
        Long((long)((ulong)s.saveTime.Ticks | LocalKindBits)); // ticks with the local-time kind in the two top bits
        Reference(s.human, Kind.Human);
        Reference(s.computers, Kind.ComputerList);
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
        Reference(h.dailyRewardsGathered, Kind.IntList);
        Reference(h.roomWins, Kind.IntList);
        Reference(h.roomLoses, Kind.IntList);
        Reference(h.roomPlays, Kind.IntList);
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

    /// <summary>The members every player has, after the class's own.</summary>
    void WritePlayer(WorldPlayer p)
    {
        String(p.playerName);
        Ensure(96);
        Int(p.frameChoise);
        Int(p.avatarChoise);
        Int(p.charmChoise);
        Int(p.plays);
        Int(p.wins);
        Int(p.loses);
        Int(p.ties);
        Int(p.pots);
        Int(p.rating);
        Int(p.coinChoise);
        Int(p.neededExperience);
        Long(p.potCoinsEarned);
        Int(p.StoredExperience);
        Int(p.StoredLevel);
        Long(p.StoredCoin);
    }

    /// <summary>The class's layout with its first object; later objects only name the object that carries it.</summary>
    void ClassStart(int id, ref int layoutId, byte[] layout)
    {
        if (layoutId != 0)
        {
            Byte((byte)Record.ClassWithId);
            Int(id);
            Int(layoutId);
            return;
        }
        layoutId = id;
        Byte((byte)Record.ClassWithMembersAndTypes);
        Int(id);
        Bytes(layout);
    }

    void ListStart(int id, ref int layoutId, byte[] layout)
    {
        if (layoutId != 0)
        {
            Byte((byte)Record.ClassWithId);
            Int(id);
            Int(layoutId);
            return;
        }
        layoutId = id;
        Byte((byte)Record.SystemClassWithMembersAndTypes);
        Int(id);
        Bytes(layout);
    }

    // ---- lists and their item arrays: the array is as long as the list's capacity, its unused places empty

    void WriteIntList(int id, List<int> list)
    {
        Ensure(IntListLayout.Length + 32);
        ListStart(id, ref intListLayoutId, IntListLayout);
        ArrayReference(list, Kind.IntArray, list.Capacity);
        Int(list.Count);
        Int(ListVersion<int>.Of(list));
    }

    void WriteComputerList(int id, List<WorldComputer> list)
    {
        Ensure(ComputerListLayout.Length + 32);
        ListStart(id, ref computerListLayoutId, ComputerListLayout);
        ArrayReference(list, Kind.ComputerArray, list.Capacity);
        Int(list.Count);
        Int(ListVersion<WorldComputer>.Of(list));
    }

    void WriteIntArray(int id, List<int> list, int length)
    {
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

    void WriteComputerArray(int id, List<WorldComputer> list, int length)
    {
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
            if (i < items.Length && items[i] is { } c) { Reference(c, Kind.Computer); i++; continue; }
            var nulls = 0;
            while (i < length && (i >= items.Length || items[i] == null)) { nulls++; i++; }
            if (nulls == 1) Byte((byte)Record.ObjectNull);
            else if (nulls < 256) { Byte((byte)Record.ObjectNullMultiple256); Byte((byte)nulls); }
            else { Byte((byte)Record.ObjectNullMultiple); Int(nulls); }
        }
    }

    // ---- references: an object gets its id when first met and is written once, after those met before it

    /// <summary>Needs 5 bytes of room.</summary>
    void Reference(object? value, Kind kind)
    {
        if (value == null) { Byte((byte)Record.ObjectNull); return; }
        ref var id = ref CollectionsMarshal.GetValueRefOrAddDefault(ids, value, out var known);
        if (!known)
        {
            id = nextId++;
            pending.Enqueue(new Pending(kind, value, id));
        }
        Byte((byte)Record.MemberReference);
        Int(id);
    }

    /// <summary>A list's item array is a new object every time: it always gets a new id. Needs 5 bytes of room.</summary>
    void ArrayReference(object list, Kind kind, int length)
    {
        var id = nextId++;
        pending.Enqueue(new Pending(kind, list, id, length));
        Byte((byte)Record.MemberReference);
        Int(id);
    }

    // ---- the buffer. Ensure makes room for what a record writes next; the small writes below rely on it.

    void Ensure(int bytes)
    {
        if (buf.Length - pos < bytes) Grow(bytes);
    }

    void Grow(int bytes) => Array.Resize(ref buf, Math.Max(buf.Length * 2, pos + bytes));

    void Byte(byte v) => buf[pos++] = v;

    void Bool(bool v) => buf[pos++] = v ? (byte)1 : (byte)0;

    void Int(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(pos, 4), v);
        pos += 4;
    }

    void Long(long v)
    {
        BinaryPrimitives.WriteInt64LittleEndian(buf.AsSpan(pos, 8), v);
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
