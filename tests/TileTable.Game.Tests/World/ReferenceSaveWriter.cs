/*
 * Serialises a world save into the MS-NRBF binary format, as the yardstick for byte comparisons.
 * Encode resets this thread's cached writer and WriteGraph emits the header, the root object, then
 * a queue of referenced objects until none is left. An object gets its id when first referenced,
 * and its record follows later from the queue; strings are written in place. Ids, queue and layout
 * table belong to one graph and must be cleared together before the next.
 */
using System.Runtime.CompilerServices;
using System.Text;
using World;

namespace TileTable.Game.Tests.World;

/// <summary>The world save's writer as it was before it wrote into its own buffer: a BinaryWriter over a
/// MemoryStream, members read through the layout's accessors. Kept unchanged so that the bytes of the
/// current writer can be compared with the bytes saves have always had. Do not "fix" or speed it up.</summary>
internal sealed class ReferenceSaveWriter
{
    /// <summary>
    /// These numbers are written to the file as the byte that opens a record, so they are fixed by
    /// the format and cannot be renumbered.
    /// </summary>
    enum Record : byte
    {
        SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11,
        BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySinglePrimitive = 15,
    }

    /// <summary>
    /// Written once per member in a class layout; it decides which extra type information follows
    /// in WriteTypeInfo.
    /// </summary>
    enum BinaryType : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4, PrimitiveArray = 7 }

    enum Primitive : byte { Boolean = 1, Int32 = 8, Int64 = 9, DateTime = 13 }

    const int RootId = 1;
    const int LibraryId = 2;
    /// <summary>
    /// Puts the value 2 in the top two bits. Ticks stay below 2^62 even for DateTime.MaxValue, so
    /// the two parts cannot collide.
    /// </summary>
    const ulong LocalKindBits = 2UL << 62;

    readonly MemoryStream ms = new(64 * 1024);
    readonly BinaryWriter w;
    /// <summary>
    /// Keyed by reference, not by equality: one object met twice keeps one id, while two lists with
    /// equal contents stay two objects.
    /// </summary>
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Queue<object> pending = new();
    /// <summary>
    /// Maps a class name to the id of the first object written with it, whose record carries the
    /// full layout.
    /// </summary>
    readonly Dictionary<string, int> layouts = new();
    /// <summary>
    /// Ids 1 and 2 belong to the root and the library, so objects and strings start at 3.
    /// </summary>
    int nextId = LibraryId + 1;

    ReferenceSaveWriter() => w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true);

    // One writer per thread, kept with its buffer and tables: the world is saved after every round.
    [ThreadStatic] static ReferenceSaveWriter? cached;

    /// <summary>
    /// Copies the bytes out, so the array outlives the next call that reuses the buffer.
    /// </summary>
    public static byte[] Write(SaveObject save) => Encode(save).ToArray();

    /// <summary>The save's bytes in this thread's reused buffer, valid until its next call on this thread.</summary>
    internal static ReadOnlySpan<byte> Encode(SaveObject save)
    {
        var writer = cached ??= new ReferenceSaveWriter();
        // Keeps the allocated buffer and pulls the write position back to 0, so the new graph
        // overwrites the old one.
        writer.ms.SetLength(0);
        writer.ids.Clear();
        writer.pending.Clear();
        writer.layouts.Clear();
        writer.nextId = LibraryId + 1;
        try
        {
            writer.WriteGraph(save);
            writer.w.Flush();
        }
        catch
        {
            cached = null; // a half-written graph leaves nothing behind for the next call
            throw;
        }
        // GetBuffer returns the whole allocation, so the span is cut at Length to leave out stale
        // bytes beyond it.
        return writer.ms.GetBuffer().AsSpan(0, (int)writer.ms.Length);
    }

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

        // The root is not reached through WriteReference, so its id is entered by hand before
        // WriteObject looks it up.
        ids[save] = RootId;
        // Writing an object queues the ones it refers to, in the order met. The root's human takes
        // id 3 and its computers list id 4; both records follow the root, the human first.
        WriteObject(save);
        while (pending.Count > 0) WriteObject(pending.Dequeue());
        w.Write((byte)Record.MessageEnd);
    }

    /// <summary>
    /// The object must already have an id; one without it fails at the lookup.
    /// </summary>
    void WriteObject(object o)
    {
        var id = ids[o];
        switch (o)
        {
            case SaveObject s: WriteClass(id, SaveLayout.SaveObjectName, SaveLayout.SaveObjectMembers, s); break;
            case WorldHuman h: WriteClass(id, SaveLayout.HumanName, SaveLayout.HumanMembers, h); break;
            case WorldComputer c: WriteClass(id, SaveLayout.ComputerName, SaveLayout.ComputerMembers, c); break;
            case List<int> list: WriteIntList(id, list); break;
            case List<WorldComputer> list: WriteComputerList(id, list); break;
            case int[] items: WriteIntArray(id, items); break;
            case WorldComputer?[] items: WriteComputerArray(id, items); break;
            default: throw new NotSupportedException($"The world save cannot hold a {o.GetType().Name}");
        }
    }

    void WriteClass(int id, string name, SaveMember[] members, object o)
    {
        // The first object of a class writes names, type bytes and type details as three separate
        // runs over the members. Readers match them by position, so the values below must follow
        // the same member order.
        if (!WriteLayoutReference(id, name))
        {
            w.Write((byte)Record.ClassWithMembersAndTypes);
            w.Write(id);
            w.Write(name);
            w.Write(members.Length);
            foreach (var m in members) w.Write(m.Name);
            foreach (var m in members) w.Write((byte)TypeOf(m.Kind));
            foreach (var m in members) WriteTypeInfo(m.Kind);
            w.Write(LibraryId);
        }
        foreach (var m in members) WriteValue(m.Kind, m.Get(o));
    }

    /// <summary>Later objects of an already written class only name the object that carries the layout.</summary>
    bool WriteLayoutReference(int id, string name)
    {
        // Returns true when the short header is complete and only values remain. On false the
        // caller must write the full layout under this id, because later objects will point to it.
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

    /// <summary>
    /// The detail depends on the type byte: a primitive adds its code, a system class its name, a
    /// class its name and library id, and a string nothing.
    /// </summary>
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

    void WriteValue(SaveMemberKind kind, object? value)
    {
        switch (kind)
        {
            case SaveMemberKind.Int32: w.Write((int)value!); break;
            case SaveMemberKind.Int64: w.Write((long)value!); break;
            case SaveMemberKind.Boolean: w.Write((bool)value!); break;
            // Ticks with the local-time kind in the two top bits.
            case SaveMemberKind.DateTime: w.Write((long)((ulong)((DateTime)value!).Ticks | LocalKindBits)); break;
            case SaveMemberKind.String:
                // A string takes a new id each time, even if the same text was written before; a
                // null takes none.
                if (value is string s)
                {
                    w.Write((byte)Record.BinaryObjectString);
                    w.Write(nextId++);
                    w.Write(s);
                }
                else w.Write((byte)Record.ObjectNull);
                break;
            default: WriteReference(value); break;
        }
    }

    /// <summary>
    /// Writes only the id. The first meeting also queues the object, so a computer listed twice has
    /// one record and two references.
    /// </summary>
    void WriteReference(object? value)
    {
        if (value == null) { w.Write((byte)Record.ObjectNull); return; }
        if (!ids.TryGetValue(value, out var id))
        {
            id = nextId++;
            ids[value] = id;
            pending.Enqueue(value);
        }
        w.Write((byte)Record.MemberReference);
        w.Write(id);
    }

    /// <summary>
    /// Both list kinds store the same three members: the backing array, the count and the change
    /// counter. Values follow in that order in the callers.
    /// </summary>
    void WriteListHeader(int id, string name, string itemsType, bool primitiveItems)
    {
        if (WriteLayoutReference(id, name)) return;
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
        WriteListHeader(id, SaveLayout.IntListName, "", primitiveItems: true);
        // Sized by Capacity, not Count, so unused places are stored as zeros: a list of 4 with
        // capacity 9 gives 9 items.
        var items = new int[list.Capacity];
        list.CopyTo(items);
        WriteReference(items);
        w.Write(list.Count);
        w.Write(ListVersion<int>.Of(list));
    }

    void WriteComputerList(int id, List<WorldComputer> list)
    {
        WriteListHeader(id, SaveLayout.ComputerListName, SaveLayout.ComputerName + "[]", primitiveItems: false);
        var items = new WorldComputer?[list.Capacity];
        list.CopyTo(items!);
        WriteReference(items);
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
            if (items[i] is { } c) { WriteReference(c); i++; continue; }
            var nulls = 0;
            // Consecutive empty places collapse into one record. With capacity 400, 30 entries and
            // a gap at index 7, the gap becomes ObjectNull and the 370 places at the end become
            // ObjectNullMultiple; runs of 2 to 255 use the one-byte count.
            while (i < items.Length && items[i] == null) { nulls++; i++; }
            if (nulls == 1) w.Write((byte)Record.ObjectNull);
            else if (nulls < 256) { w.Write((byte)Record.ObjectNullMultiple256); w.Write((byte)nulls); }
            else { w.Write((byte)Record.ObjectNullMultiple); w.Write(nulls); }
        }
    }

    /// <summary>The list's change counter, stored as the runtime's serializer stores it.</summary>
    static class ListVersion<T>
    {
        /// <summary>
        /// Reaches the list's private field without reflection; a runtime whose list has no such
        /// field throws MissingFieldException at the call.
        /// </summary>
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        static extern ref int Field(List<T> list);

        /// <summary>
        /// Held per item type, so after one failure later calls for that type return 0 without
        /// throwing again.
        /// </summary>
        static bool missing;

        public static int Of(List<T> list)
        {
            if (missing) return 0;
            try { return Field(list); }
            catch (MissingFieldException) { missing = true; return 0; }
        }
    }
}
