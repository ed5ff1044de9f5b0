/*
 * Turns the bytes of a save back into a SaveObject. Read decodes the stream into records, and Fill
 * walks the member tables of SaveLayout, coming back to itself through ReadHuman and ReadComputer
 * for the nested objects. Lists are rebuilt from the backing array and count they were stored
 * with. Nothing is caught here: SaveManager.TryRead turns an exception into a failure text, and
 * LoadGame then tries the backup.
 */
using System.Formats.Nrbf;

namespace World;

/// <summary>Reads the world save with the runtime's safe MS-NRBF decoder (which creates no objects of its
/// own) and maps the records onto the world's classes by member name. Members the file lacks keep their
/// blank value and members the world does not know are ignored; anything else that does not fit throws.</summary>
internal static class SaveFileReader
{
    public static SaveObject Read(Stream stream)
    {
        var root = NrbfDecoder.Decode(stream, leaveOpen: true);
        var record = Expect(root, SaveLayout.SaveObjectName);
        // Without its time a save would age the world from year 1 at load.
        if (!record.HasMember("saveTime")) throw new InvalidDataException("The save holds no save time");
        // The null owner and population let the checks after Fill catch a member that is absent as
        // well as one stored as null.
        var save = new SaveObject(DateTime.MinValue, null!, null!);
        Fill(record, save, SaveLayout.SaveObjectMembers);
        if (save.human == null) throw new InvalidDataException("The save holds no owner record");
        if (save.computers == null) throw new InvalidDataException("The save holds no population");
        return save;
    }

    /// <summary>
    /// The name must match exactly, by ordinal comparison and without the assembly. A null record
    /// is refused too, reported as "nothing".
    /// </summary>
    static ClassRecord Expect(SerializationRecord? record, string typeName)
    {
        if (record is not ClassRecord cr) throw new InvalidDataException($"Expected a {typeName} record, found {record?.RecordType.ToString() ?? "nothing"}");
        var name = cr.TypeName.FullName;
        if (name != typeName) throw new InvalidDataException($"Expected a {typeName} record, found {name}");
        return cr;
    }

    static void Fill(ClassRecord r, object target, SaveMember[] members)
    {
        foreach (var m in members)
        {
            if (!r.HasMember(m.Name)) continue;
            // Each arm boxes its own type, which the member's Set unboxes exactly. SpecifyKind
            // only marks the time as local, as the writer stores it; the ticks do not move.
            object? value = m.Kind switch
            {
                SaveMemberKind.Int32 => r.GetInt32(m.Name),
                SaveMemberKind.Int64 => r.GetInt64(m.Name),
                SaveMemberKind.Boolean => r.GetBoolean(m.Name),
                SaveMemberKind.String => r.GetString(m.Name),
                SaveMemberKind.DateTime => DateTime.SpecifyKind(r.GetDateTime(m.Name), DateTimeKind.Local),
                SaveMemberKind.Human => ReadHuman(r.GetClassRecord(m.Name)),
                SaveMemberKind.IntList => ReadIntList(r.GetClassRecord(m.Name)),
                SaveMemberKind.ComputerList => ReadComputers(r.GetClassRecord(m.Name)),
                _ => throw new InvalidDataException($"Unknown member kind {m.Kind}"),
            };
            m.Set(target, value);
        }
    }

    static WorldHuman? ReadHuman(ClassRecord? record)
    {
        if (record == null) return null;
        var human = new WorldHuman(blank: true);
        Fill(Expect(record, SaveLayout.HumanName), human, SaveLayout.HumanMembers);
        return human;
    }

    /// <summary>
    /// A null among the counted entries throws in Expect, unlike a null owner, which ReadHuman
    /// passes on for Read to refuse.
    /// </summary>
    static WorldComputer ReadComputer(SerializationRecord? record)
    {
        var computer = new WorldComputer();
        Fill(Expect(record, SaveLayout.ComputerName), computer, SaveLayout.ComputerMembers);
        return computer;
    }

    /// <summary>A missing counter list reads as empty; the repair of the loaded world gives it its length.</summary>
    static List<int> ReadIntList(ClassRecord? record)
    {
        if (record == null) return new List<int>();
        var (items, size) = ListItems(record);
        if (items is not SZArrayRecord<int> ints) throw new InvalidDataException("A counter list does not hold whole numbers");
        var array = ints.GetArray();
        CheckSize(size, array.Length);
        // The writer sizes its array by Capacity, so 5 entries stored in 8 places keep room for 8
        // at the next save.
        var list = new List<int>(array.Length);
        for (var i = 0; i < size; i++) list.Add(array[i]);
        return list;
    }

    static List<WorldComputer>? ReadComputers(ClassRecord? record)
    {
        if (record == null) return null;
        var (items, size) = ListItems(record);
        if (items is not SZArrayRecord<SerializationRecord> records) throw new InvalidDataException("The population list does not hold records");
        var array = records.GetArray();
        CheckSize(size, array.Length);
        var list = new List<WorldComputer>(array.Length);
        // Places past the size are the list's spare room, stored as nulls, and must not reach
        // ReadComputer.
        for (var i = 0; i < size; i++) list.Add(ReadComputer(array[i]));
        return list;
    }

    static (ArrayRecord? items, int size) ListItems(ClassRecord record)
    {
        // Only the start is compared, as the full name goes on with the element type; the callers
        // check that through the array they get.
        if (!record.TypeName.FullName.StartsWith(SaveLayout.ListName, StringComparison.Ordinal))
            throw new InvalidDataException($"Expected a list, found {record.TypeName.FullName}");
        return (record.GetArrayRecord("_items"), record.GetInt32("_size"));
    }

    static void CheckSize(int size, int capacity)
    {
        // Checked before the loops index the array: 8 entries in room for 8 pass, 9 or -1 throw.
        if (size < 0 || size > capacity) throw new InvalidDataException($"A list claims {size} entries in room for {capacity}");
    }
}
