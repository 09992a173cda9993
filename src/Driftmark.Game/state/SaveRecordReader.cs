using System.Collections;
using System.Formats.Nrbf;

namespace Driftmark.Game.State;

/// <summary>
/// Reads a save record from MS-NRBF bytes through the safe decoder, accepting only the game's records, its
/// enumerations, lists of them and primitives. Anything else, and any damage, is a failure with a reason; no
/// type is ever created from a name in the file.
/// </summary>
public static class SaveRecordReader
{
    /// <summary>Largest file a save may be; anything bigger is damage or hostile.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>Longest list a save may hold.</summary>
    public const int MaxListLength = 1 << 20;

    public static bool TryRead<T>(ReadOnlySpan<byte> bytes, out T? record, out string error) where T : class
    {
        record = null;
        if (!SaveSchema.IsRecord(typeof(T))) throw new ArgumentException($"{typeof(T).Name} is not a save record");
        if (bytes.Length > MaxBytes)
        {
            error = $"{bytes.Length} bytes is larger than a save can be";
            return false;
        }
        if (bytes.Length == 0)
        {
            error = "the file is empty";
            return false;
        }
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            SerializationRecord root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: false);
            if (root is not ClassRecord cls)
            {
                error = $"the root object is a {root.RecordType}, not a {typeof(T).Name}";
                return false;
            }
            var reader = new Mapper();
            record = (T)reader.MapRecord(cls, SaveSchema.Of(typeof(T)));
            error = "";
            return true;
        }
        catch (Exception ex)
        {
            // The decoder reports damage through several exception types; every one is a bad file here.
            error = $"{ex.GetType().Name}: {ex.Message}";
            record = null;
            return false;
        }
    }

    private sealed class BadSaveException(string message) : Exception(message);

    private sealed class Mapper
    {
        private readonly Dictionary<SerializationRecordId, object> _made = new();

        public object MapRecord(ClassRecord cls, StoredType type)
        {
            if (_made.TryGetValue(cls.Id, out object? seen))
            {
                if (seen.GetType() != type.Type) throw new BadSaveException($"one object is read both as {seen.GetType().Name} and as {type.Name}");
                return seen;
            }
            CheckName(cls, type.Name);
            object obj = Activator.CreateInstance(type.Type)!;
            _made[cls.Id] = obj;
            foreach (StoredMember m in type.Members)
            {
                // A member the file lacks keeps the new record's value.
                if (!cls.HasMember(m.Name)) continue;
                m.Field.SetValue(obj, ReadMember(cls, m));
            }
            return obj;
        }

        private static void CheckName(ClassRecord cls, string expected)
        {
            if (cls.TypeName.FullName != expected)
                throw new BadSaveException($"found class '{cls.TypeName.FullName}' where '{expected}' belongs");
            string? library = cls.TypeName.AssemblyName?.Name;
            if (library != SaveSchema.LibrarySimpleName)
                throw new BadSaveException($"class '{expected}' comes from library '{library}', not the game's");
        }

        private object? ReadMember(ClassRecord cls, StoredMember m) => m.Kind switch
        {
            StoredKind.Int32 => cls.GetInt32(m.Name),
            StoredKind.Int64 => cls.GetInt64(m.Name),
            StoredKind.Single => cls.GetSingle(m.Name),
            StoredKind.Double => cls.GetDouble(m.Name),
            StoredKind.Boolean => cls.GetBoolean(m.Name),
            StoredKind.DateTime => cls.GetDateTime(m.Name),
            StoredKind.String => cls.GetString(m.Name),
            StoredKind.Enum => ReadEnum(cls.GetClassRecord(m.Name), m.Element!, m.Name),
            StoredKind.Record => cls.GetClassRecord(m.Name) is { } r ? MapRecord(r, m.Element!) : null,
            StoredKind.List => cls.GetClassRecord(m.Name) is { } l ? ReadList(l, m) : null,
            _ => throw new BadSaveException($"member '{m.Name}' has no stored form"),
        };

        private static object ReadEnum(ClassRecord? cls, StoredType type, string member)
        {
            if (cls == null) throw new BadSaveException($"'{member}' holds no {type.Name} value");
            CheckName(cls, type.Name);
            int value = cls.GetInt32("value__");
            if (!Enum.IsDefined(type.Type, value)) throw new BadSaveException($"{value} is not a {type.Name}");
            return Enum.ToObject(type.Type, value);
        }

        private object ReadList(ClassRecord cls, StoredMember m)
        {
            if (_made.TryGetValue(cls.Id, out object? seen))
            {
                if (seen.GetType() != m.Field.FieldType) throw new BadSaveException("one list is read as two kinds of list");
                return seen;
            }
            if (cls.TypeName.FullName != m.ListTypeName && !SameListType(cls, m.Element!))
                throw new BadSaveException($"found '{cls.TypeName.FullName}' where a list of {m.Element!.Name} belongs");
            int size = cls.GetInt32("_size");
            ArrayRecord? items = cls.GetArrayRecord("_items");
            if (items == null) throw new BadSaveException($"list '{m.Name}' has no items array");
            if (items.Rank != 1 || items is not SZArrayRecord<SerializationRecord> slots)
                throw new BadSaveException($"list '{m.Name}' has items of the wrong shape");
            int length = items.Lengths[0];
            if (size < 0 || size > length || length > MaxListLength)
                throw new BadSaveException($"list '{m.Name}' claims {size} of {length} items");

            var list = (IList)Activator.CreateInstance(m.Field.FieldType, length)!;
            _made[cls.Id] = list;
            SerializationRecord?[] entries = slots.GetArray();
            for (int i = 0; i < size; i++)
            {
                SerializationRecord? e = entries[i];
                if (m.Element!.IsEnum)
                {
                    list.Add(ReadEnum(e as ClassRecord, m.Element, m.Name));
                }
                else if (e == null)
                {
                    list.Add(null);
                }
                else
                {
                    if (e is not ClassRecord er) throw new BadSaveException($"list '{m.Name}' holds a {e.RecordType}");
                    list.Add(MapRecord(er, m.Element));
                }
            }
            return list;
        }

        /// <summary>The list's type name with its element parsed rather than compared as text.</summary>
        private static bool SameListType(ClassRecord cls, StoredType element)
        {
            var t = cls.TypeName;
            if (!t.IsConstructedGenericType || t.GetGenericTypeDefinition().FullName != "System.Collections.Generic.List`1") return false;
            var args = t.GetGenericArguments();
            return args.Length == 1 && args[0].FullName == element.Name && args[0].AssemblyName?.Name == SaveSchema.LibrarySimpleName;
        }
    }
}
