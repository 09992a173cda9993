using System.Collections;
using System.Reflection;

namespace Driftmark.Game.State;

/// <summary>
/// A deep copy of a save record, made on the frame so the background writer can encode it while the game goes on
/// changing the original. Everything the stored form keeps is kept: every field, a list's capacity, and an object
/// reached twice (one mission both played and on offer) stays one object in the copy.
/// </summary>
internal static class SaveRecordCopy
{
    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    // Where each list type keeps its capacity: looked up once per type and the same for the whole run.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, PropertyInfo> Capacities = new();

    public static T Of<T>(T record) where T : class => (T)Copy(record, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    private static object Copy(object record, Dictionary<object, object> copies)
    {
        if (copies.TryGetValue(record, out object? done)) return done;
        object copy = ShallowCopy(record);
        copies[record] = copy;
        foreach (StoredMember m in SaveSchema.Of(record.GetType()).Members)
        {
            if (m.Kind is not (StoredKind.Record or StoredKind.List)) continue; // values and strings are shared safely
            object? value = m.Field.GetValue(record);
            if (value == null) continue;
            m.Field.SetValue(copy, m.Kind == StoredKind.Record ? Copy(value, copies) : CopyList((IList)value, m, copies));
        }
        return copy;
    }

    private static object CopyList(IList list, StoredMember m, Dictionary<object, object> copies)
    {
        if (copies.TryGetValue(list, out object? done)) return done;
        PropertyInfo capacity = Capacities.GetOrAdd(m.Field.FieldType, t => t.GetProperty(nameof(List<int>.Capacity))!);
        var copy = (IList)Activator.CreateInstance(m.Field.FieldType, capacity.GetValue(list))!;
        copies[list] = copy;
        bool records = !m.Element!.IsEnum;
        foreach (object? item in list) copy.Add(records && item != null ? Copy(item, copies) : item);
        return copy;
    }
}
