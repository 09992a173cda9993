/*
 * Turns an object graph into one binary message. A new writer is made per message, because the
 * ids, class metadata and queue its methods share belong to that message alone. WriteMessage
 * writes the root and then drains the queue: writing a record, list or array emits references and
 * queues what they point to, so the bodies follow later, breadth first. Strings and enum values go
 * inline instead. SaveSchema supplies the stored names, kinds and member order.
 */
using System.Collections;
using System.Text;

namespace Driftmark.Game.State;

/// <summary>
/// Writes one save record as an MS-NRBF message: the header, the game's library, the root record, every object it
/// reaches (each once; a shared object is referenced), then the message end.
/// </summary>
internal sealed class NrbfWriter
{
    private const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, MessageEnd = 11, BinaryLibrary = 12, ObjectNull = 10,
        ObjectNullMultiple256 = 13, ObjectNullMultiple = 14;

    private const byte TypePrimitive = 0, TypeString = 1, TypeSystemClass = 3, TypeClass = 4;

    private const byte PrimBoolean = 1, PrimDouble = 6, PrimInt32 = 8, PrimInt64 = 9, PrimSingle = 11, PrimDateTime = 13;

    private const int RootId = 1;
    private const int LibraryId = 2;

    private readonly BinaryWriter _w;
    /// <summary>
    /// Ids of the objects and strings met so far, compared by reference: two equal but separate
    /// records stay two objects, and equal text in two string instances is written twice.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects that have an id but no body yet. Owner is the member that led to the object and
    /// gives a list its element type; it is null for a record found in an array.
    /// </summary>
    private readonly Queue<(object Obj, int Id, StoredMember? Owner)> _pending = new();
    private readonly Dictionary<string, int> _metadata = new(StringComparer.Ordinal);
    /// <summary>
    /// Objects, inline enum values and the library share one number range, so counting starts at 3,
    /// after root 1 and library 2.
    /// </summary>
    private int _nextId = LibraryId + 1;

    // A broken surrogate pair (a name cut in the middle of an emoji) is written as U+FFFD rather than failing
    // every later save of the record.
    private NrbfWriter(Stream output) => _w = new BinaryWriter(output, new UTF8Encoding(false, false), leaveOpen: true);

    /// <summary>The record as the bytes of one message.</summary>
    public static byte[] Write(object record)
    {
        using var ms = new MemoryStream(1024);
        Write(record, ms);
        return ms.ToArray();
    }

    public static void Write(object record, Stream output)
    {
        if (!SaveSchema.IsRecord(record.GetType())) throw new ArgumentException($"{record.GetType().Name} is not a save record", nameof(record));
        var writer = new NrbfWriter(output);
        writer.WriteMessage(record);
    }

    private void WriteMessage(object root)
    {
        _w.Write(SerializedStreamHeader);
        _w.Write(RootId);
        _w.Write(-1); // header id
        _w.Write(1); // major version
        _w.Write(0); // minor version

        _w.Write(BinaryLibrary);
        _w.Write(LibraryId);
        _w.Write(SaveSchema.LibraryName);

        // Registered before its members are written, so a member that leads back to the root
        // becomes a reference to 1 and the root is not queued again.
        _ids[root] = RootId;
        WriteRecord(root, RootId);
        while (_pending.Count > 0)
        {
            var (obj, id, owner) = _pending.Dequeue();
            // Tested first: a backing array carries the same List member as its list, and the next
            // test would cast it to IList, which it does not implement.
            if (obj is StoredArray array) WriteStoredArray(array, id, owner!);
            else if (owner is { Kind: StoredKind.List }) WriteList((IList)obj, id, owner);
            else WriteRecord(obj, id);
        }
        _w.Write(MessageEnd);
        _w.Flush();
    }

    // ---- objects ----

    private void WriteRecord(object obj, int id)
    {
        StoredType type = SaveSchema.Of(obj.GetType());
        // Names, types and extra type data go out in three separate passes, in the same member
        // order as the values below; the library id closes the description.
        if (BeginClass(type.Name, id, type.Members.Length))
        {
            foreach (StoredMember m in type.Members) _w.Write(m.Name);
            foreach (StoredMember m in type.Members) _w.Write(BinaryTypeOf(m));
            foreach (StoredMember m in type.Members) WriteAdditionalInfo(m);
            _w.Write(LibraryId);
        }
        foreach (StoredMember m in type.Members) WriteValue(m, m.Field.GetValue(obj));
    }

    /// <summary>
    /// Starts an object of a class: a short reference to the metadata of an earlier object of that class, or the
    /// full class header when it is the first. True when the caller must write the member names and types next.
    /// </summary>
    private bool BeginClass(string typeName, int id, int memberCount)
    {
        // If the first object of a type has id 9, it carries the full header; a later one with id
        // 12 writes only 1, 12, 9 before its values.
        if (_metadata.TryGetValue(typeName, out int meta))
        {
            _w.Write(ClassWithId);
            _w.Write(id);
            _w.Write(meta);
            return false;
        }
        _metadata[typeName] = id;
        _w.Write(ClassWithMembersAndTypes);
        _w.Write(id);
        _w.Write(typeName);
        _w.Write(memberCount);
        return true;
    }

    private static byte BinaryTypeOf(StoredMember m) => m.Kind switch
    {
        StoredKind.String => TypeString,
        StoredKind.Enum or StoredKind.Record => TypeClass,
        StoredKind.List => TypeSystemClass,
        _ => TypePrimitive,
    };

    /// <summary>
    /// What follows the type bytes: nothing for a string, name and library for a class, the name
    /// alone for a list, since a system class names no library, and a primitive code for the rest.
    /// </summary>
    private void WriteAdditionalInfo(StoredMember m)
    {
        switch (m.Kind)
        {
            case StoredKind.String:
                break;
            case StoredKind.Enum or StoredKind.Record:
                _w.Write(m.Element!.Name);
                _w.Write(LibraryId);
                break;
            case StoredKind.List:
                _w.Write(m.ListTypeName!);
                break;
            default:
                _w.Write(PrimitiveCode(m.Kind));
                break;
        }
    }

    private static byte PrimitiveCode(StoredKind k) => k switch
    {
        StoredKind.Int32 => PrimInt32,
        StoredKind.Int64 => PrimInt64,
        StoredKind.Single => PrimSingle,
        StoredKind.Double => PrimDouble,
        StoredKind.Boolean => PrimBoolean,
        StoredKind.DateTime => PrimDateTime,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    private void WriteValue(StoredMember m, object? value)
    {
        switch (m.Kind)
        {
            case StoredKind.Int32: _w.Write((int)value!); break;
            case StoredKind.Int64: _w.Write((long)value!); break;
            case StoredKind.Single: _w.Write((float)value!); break;
            case StoredKind.Double: _w.Write((double)value!); break;
            case StoredKind.Boolean: _w.Write((bool)value! ? (byte)1 : (byte)0); break;
            case StoredKind.DateTime: WriteDateTime((DateTime)value!); break;
            case StoredKind.String: WriteString((string?)value); break;
            case StoredKind.Enum: WriteEnum(m.Element!, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case StoredKind.Record or StoredKind.List: WriteReference(value, m); break;
        }
    }

    /// <summary>Ticks with the kind in the top two bits, so local and UTC payout times come back as they were.</summary>
    private void WriteDateTime(DateTime value) => _w.Write(value.Ticks | ((long)value.Kind << 62));

    private void WriteString(string? s)
    {
        if (s == null) { _w.Write(ObjectNull); return; }
        // Only the same string instance is found here; its first use wrote the text inline, so a
        // reference is enough and the queue is not involved.
        if (_ids.TryGetValue(s, out int existing))
        {
            _w.Write(MemberReference);
            _w.Write(existing);
            return;
        }
        int id = _nextId++;
        _ids[s] = id;
        _w.Write(BinaryObjectString);
        _w.Write(id);
        _w.Write(s);
    }

    /// <summary>An enumeration value goes inline as a one-member object of its type.</summary>
    private void WriteEnum(StoredType type, int value)
    {
        // The id is needed although no member refers back to the value: the first value of a type
        // lends its id to later ones as their metadata id.
        int id = _nextId++;
        if (BeginClass(type.Name, id, 1))
        {
            _w.Write("value__");
            _w.Write(TypePrimitive);
            _w.Write(PrimInt32);
            _w.Write(LibraryId);
        }
        _w.Write(value);
    }

    /// <summary>
    /// Writes only the id; the body comes later from the queue, so a reference may point forward in
    /// the message.
    /// </summary>
    private void WriteReference(object? value, StoredMember owner)
    {
        if (value == null) { _w.Write(ObjectNull); return; }
        _w.Write(MemberReference);
        _w.Write(IdFor(value, owner));
    }

    private int IdFor(object value, StoredMember? owner)
    {
        if (_ids.TryGetValue(value, out int id)) return id;
        id = _nextId++;
        _ids[value] = id;
        _pending.Enqueue((value, id, owner));
        return id;
    }

    // ---- lists ----

    private void WriteList(IList list, int id, StoredMember member)
    {
        string typeName = member.ListTypeName!;
        if (_metadata.TryGetValue(typeName, out int meta))
        {
            _w.Write(ClassWithId);
            _w.Write(id);
            _w.Write(meta);
        }
        else
        {
            _metadata[typeName] = id;
            _w.Write(SystemClassWithMembersAndTypes);
            _w.Write(id);
            _w.Write(typeName);
            _w.Write(3);
            _w.Write("_items");
            _w.Write("_size");
            _w.Write("_version");
            _w.Write(TypeClass);
            _w.Write(TypePrimitive);
            _w.Write(TypePrimitive);
            _w.Write(member.Element!.Name + "[]");
            // This library id belongs to the array type name of _items; a system class header has
            // none of its own.
            _w.Write(LibraryId);
            _w.Write(PrimInt32);
            _w.Write(PrimInt32);
        }
        // The stored array is as long as the list's capacity; the slots past the count stay empty.
        int capacity = Math.Max(CapacityOf(list), list.Count);
        // With 5 items and a capacity of 8, the array has 8 slots, _size is written as 5 and 3
        // slots stay unfilled.
        var items = Array.CreateInstance(member.Element!.Type, capacity);
        for (int i = 0; i < list.Count; i++) items.SetValue(list[i], i);
        _w.Write(MemberReference);
        // The array gets an id but no entry in _ids, since it is built here and no other object
        // can refer to it.
        int arrayId = _nextId++;
        _pending.Enqueue((new StoredArray(items, list.Count), arrayId, member));
        _w.Write(arrayId);
        _w.Write(list.Count);
        _w.Write(0); // _version: readers ignore it
    }

    /// <summary>
    /// IList exposes no Capacity, so each list type is matched by hand; one not named here is
    /// written without spare slots.
    /// </summary>
    private static int CapacityOf(IList list) => list switch
    {
        List<VesselClass> l => l.Capacity,
        List<VesselData> l => l.Capacity,
        List<StratLocData> l => l.Capacity,
        List<OilFieldData> l => l.Capacity,
        List<GameLevelData> l => l.Capacity,
        _ => list.Count,
    };

    /// <summary>The backing array of a list with its count (entries past it are written as nulls).</summary>
    private sealed class StoredArray(Array items, int count)
    {
        public Array Items { get; } = items;
        public int Count { get; } = count;
    }

    private void WriteStoredArray(StoredArray array, int id, StoredMember member)
    {
        StoredType element = member.Element!;
        _w.Write(BinaryArray);
        _w.Write(id);
        _w.Write((byte)0); // single-dimensional
        _w.Write(1); // rank
        _w.Write(array.Items.Length);
        _w.Write(TypeClass);
        _w.Write(element.Name);
        _w.Write(LibraryId);

        int nulls = 0;
        for (int i = 0; i < array.Items.Length; i++)
        {
            // The count decides, not the slot: an unfilled slot of an enum array holds the zero
            // value rather than null and would be written as a real entry.
            object? item = i < array.Count ? array.Items.GetValue(i) : null;
            if (item == null) { nulls++; continue; }
            // The nulls before this item must go out first, or the item would land in an earlier
            // slot.
            FlushNulls(ref nulls);
            if (element.IsEnum) WriteEnum(element, Convert.ToInt32(item, System.Globalization.CultureInfo.InvariantCulture));
            else
            {
                _w.Write(MemberReference);
                // The null owner makes the main loop write the item with WriteRecord.
                _w.Write(IdFor(item, null));
            }
        }
        FlushNulls(ref nulls);
    }

    /// <summary>
    /// Picks the shortest form for a run: 1 null takes one byte, 2 to 255 take two, 256 or more
    /// take five. Zero writes nothing, and the count is reset for the next run.
    /// </summary>
    private void FlushNulls(ref int nulls)
    {
        if (nulls == 0) return;
        if (nulls == 1) _w.Write(ObjectNull);
        else if (nulls < 256)
        {
            _w.Write(ObjectNullMultiple256);
            _w.Write((byte)nulls);
        }
        else
        {
            _w.Write(ObjectNullMultiple);
            _w.Write(nulls);
        }
        nulls = 0;
    }
}
