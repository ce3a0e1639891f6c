/*
 * Serialises plain record classes by reflection, with no code per type. Write and Read both ask
 * LayoutOf for the type's RecordLayout, which Build derives on first use and the shared Layouts
 * dictionary keeps, then walk its fields in turn. Neither names nor types are sent, so both ends
 * must hold the same field names and types; renaming a field can move it on the wire.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vorn.Protocol.Records;

/// <summary>
/// Writes and reads a record whole: its public instance fields in ascending order of their
/// names (culture-invariant comparison), string → string, int → int32, float → float32.
/// Both ends derive the order the same way, so it binds the wire; it is derived once per type.
/// </summary>
public static class NameOrderedRecord
{
    /// <summary>
    /// Concurrent callers may each run Build for a new type, but GetOrAdd keeps one result and the
    /// layouts are equal. A Build that throws stores nothing, so the next call throws again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordLayout> Layouts = new();

    /// <summary>The field names of <typeparamref name="T"/> in wire order.</summary>
    public static IReadOnlyList<string> FieldOrder<T>() => LayoutOf(typeof(T)).Names;

    /// <summary>The fewest bits one record of <typeparamref name="T"/> can take (every string empty).</summary>
    public static int MinimumBits<T>() => LayoutOf(typeof(T)).MinimumBits;

    public static void Write<T>(BitBuffer buffer, T record)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(record);
        // The layout comes from T, not from the object's runtime type, so fields that a subclass
        // adds are not written.
        RecordLayout layout = LayoutOf(typeof(T));
        for (int i = 0; i < layout.Fields.Length; i++)
        {
            FieldInfo field = layout.Fields[i];
            switch (layout.Kinds[i])
            {
                case FieldKind.String:
                    buffer.WriteString((string?)field.GetValue(record));
                    break;
                case FieldKind.Int:
                    buffer.WriteInt32((int)field.GetValue(record)!);
                    break;
                default:
                    buffer.WriteFloat((float)field.GetValue(record)!);
                    break;
            }
        }
    }

    /// <summary>
    /// T must be a class: SetValue on a struct would fill a boxed copy and the values would be
    /// lost.
    /// </summary>
    public static T Read<T>(BitBuffer buffer)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(buffer);
        RecordLayout layout = LayoutOf(typeof(T));
        var record = new T();
        for (int i = 0; i < layout.Fields.Length; i++)
        {
            object value = layout.Kinds[i] switch
            {
                FieldKind.String => buffer.ReadString(),
                FieldKind.Int => buffer.ReadInt32(),
                _ => buffer.ReadFloat(),
            };
            layout.Fields[i].SetValue(record, value);
        }

        return record;
    }

    private static RecordLayout LayoutOf(Type type) => Layouts.GetOrAdd(type, RecordLayout.Build);

    private enum FieldKind
    {
        String,
        Int,
        Float,
    }

    private sealed class RecordLayout
    {
        private RecordLayout(FieldInfo[] fields, FieldKind[] kinds)
        {
            Fields = fields;
            Kinds = kinds;
            Names = Array.AsReadOnly(fields.Select(f => f.Name).ToArray());
            MinimumBits = kinds.Sum(k => k == FieldKind.String ? 8 : 32);
        }

        public FieldInfo[] Fields { get; }

        public FieldKind[] Kinds { get; }

        public IReadOnlyList<string> Names { get; }

        public int MinimumBits { get; }

        public static RecordLayout Build(Type type)
        {
            // Reflection promises no field order, hence the sort. Readonly fields are left out.
            // TankResurrectionData gives curEXP, curLEVEL, curUpgradLevel_DMG, curUpgradLevel_HP,
            // curUpgradLevel_RELOAD, skinIdx, tankDataIdx: seven ints, 7 × 32 = 224 bits.
            FieldInfo[] fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.IsInitOnly && !f.IsLiteral)
                .OrderBy(f => f.Name, StringComparer.InvariantCulture)
                .ToArray();
            var kinds = new FieldKind[fields.Length];
            for (int i = 0; i < fields.Length; i++)
            {
                Type fieldType = fields[i].FieldType;
                // An unsupported type fails here, before Write has put any bits out, which leaves
                // Float as the only kind the default branches of Write and Read can meet.
                kinds[i] = fieldType == typeof(string) ? FieldKind.String
                    : fieldType == typeof(int) ? FieldKind.Int
                    : fieldType == typeof(float) ? FieldKind.Float
                    : throw new NotSupportedException(
                        $"Field {type.Name}.{fields[i].Name} of type {fieldType.Name} has no record encoding.");
            }

            return new RecordLayout(fields, kinds);
        }
    }
}
