using System.Buffers.Binary;
using System.Reflection;
using System.Text;

namespace World;

/// <summary>Writes the world as an MS-NRBF object graph (the .NET binary record format), the way the
/// runtime's own serializer lays out these classes: the root first, then every referenced object in the
/// order it was first met; a class's member layout is written once and later objects of the same class
/// point back at it. Only the save's own classes are supported; their members are written in the order
/// <see cref="SaveLayout"/> gives them.</summary>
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

    readonly Output w = new();
    // Every object met so far with its id; those not yet written wait, with their ids, in the order they were met.
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Queue<(object Item, int Id)> pending = new();
    // The object carrying each class's member layout in this file.
    readonly Dictionary<string, int> layouts = new();
    // The population's item array, kept for the next save (the population is one list, written once a save).
    WorldComputer?[] computerItems = Array.Empty<WorldComputer?>();
    bool computerItemsTaken;
    int nextId;

    /// <summary>A writer that keeps its buffer and tables from one save to the next: a world of 25,000 players
    /// needs megabytes of them, and asking for them anew at every save had a full collection follow every few saves
    /// at the table. Its <see cref="Encoded"/> returns a view of its own buffer, good until the next call.</summary>
    internal SaveFileWriter() { }

    public static byte[] Write(SaveObject save) => new SaveFileWriter().Encoded(save).ToArray();

    /// <summary>The save's bytes, for callers that take a span: the writer's own buffer, not a copy. A caller that
    /// knows about how long the save will be (the last one's length) passes it, so the buffer need not grow.</summary>
    internal static ReadOnlySpan<byte> Encode(SaveObject save, int sizeHint = 64 * 1024)
    {
        var writer = new SaveFileWriter();
        writer.w.Reserve(sizeHint);
        return writer.Encoded(save);
    }

    /// <summary>The save's bytes in this writer's buffer, good until it encodes again or <see cref="Trade"/>.</summary>
    internal ReadOnlySpan<byte> Encoded(SaveObject save)
    {
        w.Restart();
        ids.Clear();
        pending.Clear();
        layouts.Clear();
        computerItemsTaken = false;
        nextId = LibraryId + 1;
        try
        {
            WriteGraph(save);
        }
        finally
        {
            // Holds no player past the save.
            Array.Clear(computerItems);
            ids.Clear();
            pending.Clear();
        }
        return w.Written;
    }

    /// <summary>Gives the buffer holding the bytes last encoded to the caller, who keeps them, and takes
    /// <paramref name="buffer"/> (one the caller no longer needs) for the next save in its place.</summary>
    internal byte[] Trade(byte[] buffer) => w.Trade(buffer);

    void WriteGraph(SaveObject save)
    {
        w.Write((byte)Record.SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1);  // major version
        w.Write(0);  // minor version
        w.Write((byte)Record.BinaryLibrary);
        w.Write(LibraryId);
        w.Write(SaveLayout.Library);

        // Every computer is an object of its own: room for them all up front, rather than growing step by step.
        ids.EnsureCapacity((save.computers?.Count ?? 0) + 16);
        ids[save] = RootId;
        WriteObject(save, RootId);
        while (pending.Count > 0)
        {
            var (item, id) = pending.Dequeue();
            WriteObject(item, id);
        }
        w.Write((byte)Record.MessageEnd);
    }

    void WriteObject(object o, int id)
    {
        switch (o)
        {
            case SaveObject s: WriteClass(id, SaveLayout.SaveObjectName, SaveLayout.SaveObjectMembers, s); break;
            case WorldHuman h: WriteClass(id, SaveLayout.HumanName, SaveLayout.HumanMembers, h); break;
            case WorldComputer c: WriteComputer(id, c); break;
            case List<int> list: WriteIntList(id, list); break;
            case List<WorldComputer> list: WriteComputerList(id, list); break;
            case int[] items: WriteIntArray(id, items); break;
            case WorldComputer?[] items: WriteComputerArray(id, items); break;
            default: throw new NotSupportedException($"The world save cannot hold a {o.GetType().Name}");
        }
    }

    // ---- the classes, their members in the order of SaveLayout

    void WriteClass(int id, string name, SaveMember[] members, object o)
    {
        ClassStart(id, name, members);
        foreach (var m in members) WriteValue(m.Kind, m.Get(o));
    }

    /// <summary>A computer's record, its members read straight from the fields in <see cref="SaveLayout.ComputerMembers"/>'s
    /// order rather than through the layout's accessors: a world of 25,000 players is 25,000 of these, and boxing each
    /// value on its way made a save of such a world take 20.6 ms to encode instead of 6.5 (<c>LoadedWorldBenchmarks.Encode25000</c>,
    /// the population then in the order it was made in).
    /// The frozen byte tests hold it to the layout.</summary>
    void WriteComputer(int id, WorldComputer c)
    {
        ClassStart(id, SaveLayout.ComputerName, SaveLayout.ComputerMembers);
        w.Write(c.GamesInADay);
        w.Write(c.Male);
        String(c.playerName);
        w.Write(c.frameChoise);
        w.Write(c.avatarChoise);
        w.Write(c.charmChoise);
        w.Write(c.plays);
        w.Write(c.wins);
        w.Write(c.loses);
        w.Write(c.ties);
        w.Write(c.pots);
        w.Write(c.rating);
        w.Write(c.coinChoise);
        w.Write(c.neededExperience);
        w.Write(c.potCoinsEarned);
        w.Write(c.StoredExperience);
        w.Write(c.StoredLevel);
        w.Write(c.StoredCoin);
    }

    /// <summary>The class's layout with its first object; later objects only name the object that carries it.</summary>
    void ClassStart(int id, string name, SaveMember[] members)
    {
        if (LayoutWrittenBefore(id, name)) return;
        w.Write((byte)Record.ClassWithMembersAndTypes);
        w.Write(id);
        w.Write(name);
        w.Write(members.Length);
        foreach (var m in members) w.Write(m.Name);
        foreach (var m in members) w.Write((byte)TypeOf(m.Kind));
        foreach (var m in members) WriteTypeInfo(m.Kind);
        w.Write(LibraryId);
    }

    bool LayoutWrittenBefore(int id, string name)
    {
        if (layouts.TryGetValue(name, out var layoutId))
        {
            w.Write((byte)Record.ClassWithId);
            w.Write(id);
            w.Write(layoutId);
            return true;
        }
        layouts[name] = id;
        return false;
    }

    static BinaryType TypeOf(SaveMemberKind kind) => kind switch
    {
        SaveMemberKind.Int32 or SaveMemberKind.Int64 or SaveMemberKind.Boolean or SaveMemberKind.DateTime => BinaryType.Primitive,
        SaveMemberKind.String => BinaryType.String,
        SaveMemberKind.Human => BinaryType.Class,
        _ => BinaryType.SystemClass,
    };

    void WriteTypeInfo(SaveMemberKind kind)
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

    // ---- values and references

    void WriteValue(SaveMemberKind kind, object? value)
    {
        switch (kind)
        {
            case SaveMemberKind.Int32: w.Write((int)value!); break;
            case SaveMemberKind.Int64: w.Write((long)value!); break;
            case SaveMemberKind.Boolean: w.Write((bool)value!); break;
            case SaveMemberKind.DateTime: Time((DateTime)value!); break;
            case SaveMemberKind.String: String((string?)value); break;
            default: Reference(value); break;
        }
    }

    /// <summary>Ticks with the local-time kind in the two top bits.</summary>
    void Time(DateTime t) => w.Write((long)((ulong)t.Ticks | LocalKindBits));

    /// <summary>A string member: a string record of its own (with a new id), or the null record.</summary>
    void String(string? s)
    {
        if (s == null)
        {
            w.Write((byte)Record.ObjectNull);
            return;
        }
        w.Write((byte)Record.BinaryObjectString);
        w.Write(nextId++);
        w.Write(s);
    }

    /// <summary>A reference to an object: it gets its id when first met and is written once, after those met before it.</summary>
    void Reference(object? value)
    {
        if (value == null)
        {
            w.Write((byte)Record.ObjectNull);
            return;
        }
        if (!ids.TryGetValue(value, out var id))
        {
            id = nextId++;
            ids[value] = id;
            pending.Enqueue((value, id));
        }
        w.Write((byte)Record.MemberReference);
        w.Write(id);
    }

    // ---- lists and their item arrays: the array is as long as the list's capacity, its unused places empty

    void ListStart(int id, string name, string itemsType, bool primitiveItems)
    {
        if (LayoutWrittenBefore(id, name)) return;
        w.Write((byte)Record.SystemClassWithMembersAndTypes);
        w.Write(id);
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
    }

    void WriteIntList(int id, List<int> list)
    {
        ListStart(id, SaveLayout.IntListName, "", primitiveItems: true);
        var items = new int[list.Capacity];
        list.CopyTo(items);
        Reference(items);
        w.Write(list.Count);
        w.Write(ListVersion<int>.Of(list));
    }

    void WriteComputerList(int id, List<WorldComputer> list)
    {
        ListStart(id, SaveLayout.ComputerListName, SaveLayout.ComputerName + "[]", primitiveItems: false);
        // The item array is new to this save as far as the graph goes (only its contents are written).
        var items = !computerItemsTaken && computerItems.Length == list.Capacity ? computerItems : new WorldComputer?[list.Capacity];
        if (!computerItemsTaken) computerItems = items;
        computerItemsTaken = true;
        list.CopyTo(items!);
        Reference(items);
        w.Write(list.Count);
        w.Write(ListVersion<WorldComputer>.Of(list));
    }

    void WriteIntArray(int id, int[] items)
    {
        w.Write((byte)Record.ArraySinglePrimitive);
        w.Write(id);
        w.Write(items.Length);
        w.Write((byte)Primitive.Int32);
        foreach (var v in items) w.Write(v);
    }

    void WriteComputerArray(int id, WorldComputer?[] items)
    {
        w.Write((byte)Record.BinaryArray);
        w.Write(id);
        w.Write((byte)0); // single-dimensional
        w.Write(1);       // rank
        w.Write(items.Length);
        w.Write((byte)BinaryType.Class);
        w.Write(SaveLayout.ComputerName);
        w.Write(LibraryId);
        var i = 0;
        while (i < items.Length)
        {
            if (items[i] is { } c) { Reference(c); i++; continue; }
            var nulls = 0;
            while (i < items.Length && items[i] == null) { nulls++; i++; }
            if (nulls == 1) w.Write((byte)Record.ObjectNull);
            else if (nulls < 256) { w.Write((byte)Record.ObjectNullMultiple256); w.Write((byte)nulls); }
            else { w.Write((byte)Record.ObjectNullMultiple); w.Write(nulls); }
        }
    }

    /// <summary>The list's change counter, stored as the runtime's serializer stores it; 0 on a runtime whose
    /// list keeps none under that name.</summary>
    static class ListVersion<T>
    {
        static readonly FieldInfo? Field = typeof(List<T>).GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic);

        public static int Of(List<T> list) => Field?.GetValue(list) is int v ? v : 0;
    }

    /// <summary>The file's bytes as BinaryWriter writes them (little-endian numbers, strings with their UTF-8
    /// length in 7-bit groups), into an array that grows as needed.</summary>
    sealed class Output
    {
        static readonly UTF8Encoding Utf8 = new(false);
        byte[] buf = new byte[256];
        int pos;

        public void Restart() => pos = 0;

        public void Reserve(int bytes)
        {
            if (buf.Length < bytes) buf = new byte[bytes];
        }

        public byte[] Trade(byte[] buffer)
        {
            var taken = buf;
            buf = buffer.Length > 0 ? buffer : new byte[256];
            pos = 0;
            return taken;
        }

        Span<byte> Next(int bytes)
        {
            if (buf.Length - pos < bytes) Array.Resize(ref buf, Math.Max(2 * buf.Length, pos + bytes));
            var span = buf.AsSpan(pos, bytes);
            pos += bytes;
            return span;
        }

        public void Write(byte v) => Next(1)[0] = v;
        public void Write(bool v) => Next(1)[0] = v ? (byte)1 : (byte)0;
        public void Write(int v) => BinaryPrimitives.WriteInt32LittleEndian(Next(4), v);
        public void Write(long v) => BinaryPrimitives.WriteInt64LittleEndian(Next(8), v);

        public void Write(string s)
        {
            var length = Utf8.GetByteCount(s);
            var n = (uint)length;
            while (n >= 0x80)
            {
                Write((byte)(n | 0x80));
                n >>= 7;
            }
            Write((byte)n);
            Utf8.GetBytes(s, Next(length));
        }

        public ReadOnlySpan<byte> Written => buf.AsSpan(0, pos);
    }
}
