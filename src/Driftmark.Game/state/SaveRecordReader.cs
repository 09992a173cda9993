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

    /// <summary>
    /// Reads a record whose every member is there under its own name; a member missing or one the record does not
    /// have (a damaged name) makes the bytes damaged.
    /// </summary>
    public static bool TryRead<T>(ReadOnlySpan<byte> bytes, out T? record, out string error) where T : class =>
        TryRead(bytes, lenient: false, out record, out error, out _);

    /// <summary>
    /// Reads a record whose members may not all match: a missing member keeps the new record's value and an unknown
    /// one is skipped, each listed. For a damaged file that has no good copy left; anything else wrong still fails.
    /// </summary>
    public static bool TryReadKeepingDefaults<T>(ReadOnlySpan<byte> bytes, out T? record, out string error, out IReadOnlyList<string> memberProblems)
        where T : class => TryRead(bytes, lenient: true, out record, out error, out memberProblems);

    private static bool TryRead<T>(ReadOnlySpan<byte> bytes, bool lenient, out T? record, out string error, out IReadOnlyList<string> memberProblems)
        where T : class
    {
        record = null;
        memberProblems = [];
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
            var reader = new Mapper(lenient);
            record = (T)reader.MapRecord(cls, SaveSchema.Of(typeof(T)));
            memberProblems = reader.MemberProblems;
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

    private sealed class Mapper(bool lenient)
    {
        private readonly Dictionary<SerializationRecordId, object> _made = new();

        /// <summary>Members missing or unknown, as "Class.member", when reading leniently.</summary>
        public List<string> MemberProblems { get; } = new();

        public object MapRecord(ClassRecord cls, StoredType type)
        {
            if (_made.TryGetValue(cls.Id, out object? seen))
            {
                if (seen.GetType() != type.Type) throw new BadSaveException($"one object is read both as {seen.GetType().Name} and as {type.Name}");
                return seen;
            }
            CheckName(cls, type.Name);
            CheckMembers(cls, type);
            object obj = Activator.CreateInstance(type.Type)!;
            _made[cls.Id] = obj;
            foreach (StoredMember m in type.Members)
            {
                // Read leniently, a member the file lacks keeps the new record's value.
                if (!cls.HasMember(m.Name)) continue;
                m.Field.SetValue(obj, ReadMember(cls, m));
            }
            return obj;
        }

        /// <summary>The file's members must be the record's: one flipped bit in a name would otherwise zero a field unseen.</summary>
        private void CheckMembers(ClassRecord cls, StoredType type)
        {
            var problems = new List<string>();
            foreach (StoredMember m in type.Members)
                if (!cls.HasMember(m.Name)) problems.Add($"{type.Name}.{m.Name} is missing");
            var known = type.Members.Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
            foreach (string name in cls.MemberNames)
                if (!known.Contains(name)) problems.Add($"{type.Name} has a member '{name}' it does not know");
            if (problems.Count == 0) return;
            if (!lenient) throw new BadSaveException(string.Join("; ", problems));
            MemberProblems.AddRange(problems);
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
