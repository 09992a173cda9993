using System.Reflection;

namespace Driftmark.Game.State;

/// <summary>How one member of a save record is stored.</summary>
internal enum StoredKind { Int32, Int64, Single, Double, Boolean, DateTime, String, Enum, Record, List }

internal sealed class StoredMember
{
    public required string Name { get; init; }
    public required StoredKind Kind { get; init; }
    public required FieldInfo Field { get; init; }
    /// <summary>The enumeration or record of an Enum or Record member, or the element of a List member.</summary>
    public StoredType? Element { get; init; }
    /// <summary>The stored type name of a List member.</summary>
    public string? ListTypeName { get; init; }
}

/// <summary>A record class or an enumeration that a save file may hold.</summary>
internal sealed class StoredType
{
    public required Type Type { get; init; }
    /// <summary>The class name in the file.</summary>
    public required string Name { get; init; }
    public bool IsEnum => Type.IsEnum;
    public StoredMember[] Members { get; set; } = [];
}

/// <summary>
/// The only types a save file may name: the game's record classes, its enumerations, the generic list of them and
/// primitives. Nothing outside this table is ever created by the reader.
/// </summary>
internal static class SaveSchema
{
    /// <summary>The game's code library as the files name it.</summary>
    public const string LibraryName = "Driftmark.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string LibrarySimpleName = "Driftmark.Game";
    private const string ListPrefix = "System.Collections.Generic.List`1[[";

    private static readonly Type[] RecordTypes =
    [
        typeof(PlayerData), typeof(PlayerDataMultiplayer), typeof(GameplaySettings), typeof(GraphicsSettings),
        typeof(GameLevelData), typeof(VesselData), typeof(StratLocData), typeof(OilFieldData), typeof(TribuneDataLastMission),
    ];

    private static readonly Type[] EnumTypes =
        [typeof(VesselClass), typeof(LevelType), typeof(GameArea), typeof(WaterSetting), typeof(TribuneType)];

    // Built once from the record types above and only read: the same for the whole run.
    private static readonly Dictionary<Type, StoredType> ByType = Build();

    public static StoredType Of(Type t) =>
        ByType.TryGetValue(t, out StoredType? s) ? s : throw new ArgumentException($"{t.Name} is not a save record", nameof(t));

    public static bool IsRecord(Type t) => ByType.TryGetValue(t, out StoredType? s) && !s.IsEnum;

    public static string ListTypeName(StoredType element) => $"{ListPrefix}{element.Name}, {LibraryName}]]";

    private static Dictionary<Type, StoredType> Build()
    {
        var map = new Dictionary<Type, StoredType>();
        foreach (Type t in EnumTypes) map[t] = new StoredType { Type = t, Name = t.Name };
        foreach (Type t in RecordTypes) map[t] = new StoredType { Type = t, Name = t.Name };
        foreach (Type t in RecordTypes)
        {
            // Declaration order is the stored member order.
            FieldInfo[] fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public);
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            map[t].Members = fields.Select(f => Describe(f, map)).ToArray();
        }
        return map;
    }

    private static StoredMember Describe(FieldInfo f, Dictionary<Type, StoredType> map)
    {
        Type ft = f.FieldType;
        StoredKind? primitive = ft == typeof(int) ? StoredKind.Int32
            : ft == typeof(long) ? StoredKind.Int64
            : ft == typeof(float) ? StoredKind.Single
            : ft == typeof(double) ? StoredKind.Double
            : ft == typeof(bool) ? StoredKind.Boolean
            : ft == typeof(DateTime) ? StoredKind.DateTime
            : ft == typeof(string) ? StoredKind.String
            : null;
        if (primitive is StoredKind k) return new StoredMember { Name = f.Name, Kind = k, Field = f };
        if (map.TryGetValue(ft, out StoredType? st))
            return new StoredMember { Name = f.Name, Kind = st.IsEnum ? StoredKind.Enum : StoredKind.Record, Field = f, Element = st };
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && map.TryGetValue(ft.GetGenericArguments()[0], out StoredType? el))
            return new StoredMember { Name = f.Name, Kind = StoredKind.List, Field = f, Element = el, ListTypeName = ListTypeName(el) };
        throw new InvalidOperationException($"{f.DeclaringType!.Name}.{f.Name} has a type a save file cannot hold");
    }
}
