using System.Collections;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

namespace Storage
{
    /// <summary>
    /// Builds the game's objects from a binary object stream. The stream is decoded by a reader
    /// that creates no objects of its own; this class then builds only the classes on the
    /// <see cref="SaveTypes"/> allow-list and the standard types they hold, matching members to
    /// fields by name. No constructor runs; fields the stream lacks stay zero, members the class
    /// no longer has are skipped.
    /// </summary>
    internal sealed class NrbfReader
    {
        /// <summary>Array slots every stream may hold beyond what its bytes account for (lists keep spare room).</summary>
        public const int SpareSlots = 4096;

        private Dictionary<SerializationRecordId, object> built = new();
        private long slotsLeft;

        // A thread's reader is kept for its next stream: a load reads thousands of small files one
        // after the other, and the tables of a reader made for each cost as much as filling them.
        [ThreadStatic]
        private static NrbfReader? spare;

        private void Start(long payloadLength)
        {
            // About one built object per 40 bytes of a typical save; growing the table step by step
            // cost a big file (a long run's history) more than building its objects.
            built.EnsureCapacity((int)Math.Clamp(payloadLength / 40, 16, 1 << 16));
            // Every slot that holds something costs the stream at least one byte, and a list keeps at
            // most as much spare room as it holds; only a run of nulls is cheap (five bytes for any
            // count). So the slots of all arrays together stay within twice the payload plus a
            // margin, and the memory a read builds follows the size of its file.
            slotsLeft = 2 * payloadLength + SpareSlots;
        }

        // Tables of up to this many slots are emptied and kept; emptying costs their whole size.
        private const int KeptTable = 1024;

        // Nothing of a stream stays with the kept reader: neither its objects nor its type names.
        private void Finish()
        {
            // The table of a big stream (a long run's history) would cost every small file after it
            // the clearing of its whole size; the next stream starts a table of its own instead.
            if (built.EnsureCapacity(0) > KeptTable) built = new Dictionary<SerializationRecordId, object>();
            else built.Clear();
            shapes.Clear();
        }

        /// <summary>Reads the stream's root object, which must be of the expected type.</summary>
        public static object Read(Stream stream, Type expected)
        {
            var payloadLength = stream.CanSeek ? stream.Length - stream.Position : int.MaxValue;
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (root is not ClassRecord record) throw new InvalidDataException("The root of the stream is not a class record");
            // A read inside a read (none today) would get a reader of its own.
            var reader = spare ?? new NrbfReader();
            spare = null;
            try
            {
                reader.Start(payloadLength);
                return reader.ReadObject(record, expected) ?? throw new InvalidDataException("The root of the stream is empty");
            }
            finally
            {
                reader.Finish();
                spare = reader;
            }
        }

        /// <summary>Takes an array's slots from the stream's allowance before it is built; too many refuse the stream.</summary>
        private void ClaimSlots(ArrayRecord record)
        {
            long length = 1;
            foreach (var dimension in record.Lengths) length *= dimension;
            if (length > slotsLeft)
                throw new InvalidDataException("An array claims " + length + " slots; the rest of the file can hold at most " + slotsLeft);
            slotsLeft -= length;
        }

        private object? ReadValue(object? raw, Type target)
        {
            switch (raw)
            {
                case null:
                    return null;
                case PrimitiveTypeRecord primitive:
                    return ConvertScalar(primitive.Value, target);
                case ClassRecord record:
                    return ReadObject(record, Nullable.GetUnderlyingType(target) ?? target);
                case ArrayRecord array:
                    return ReadArray(array, target);
                case SerializationRecord other:
                    throw new InvalidDataException("Unexpected record " + other.RecordType);
                default:
                    return ConvertScalar(raw, target);
            }
        }

        private object? ReadObject(ClassRecord record, Type expected)
        {
            if (built.TryGetValue(record.Id, out var known))
            {
                if (!expected.IsInstanceOfType(known)) throw Mismatch(record.TypeName.FullName, expected);
                return known;
            }
            var shape = ShapeOf(record);
            var type = shape.Type;
            if (!expected.IsAssignableFrom(type)) throw Mismatch(record.TypeName.FullName, expected);

            var kind = shape.Kind;
            if (kind == Kind.Enum)
            {
                var underlying = shape.Member(record, shape.Targets(record), "value__");
                if (underlying is PrimitiveTypeRecord p) underlying = p.Value;
                if (underlying == null) throw new InvalidDataException("Enumeration without a value: " + type.FullName);
                return Enum.ToObject(type, underlying);
            }

            if (kind == Kind.List)
            {
                var builder = shape.Builder!;
                var list = builder.NewList();
                built[record.Id] = list;
                var members = shape.Targets(record);
                var items = ReadValue(shape.Member(record, members, "_items"), builder.ArrayType) as Array;
                var size = shape.Member(record, members, "_size") is { } rawSize ? Convert.ToInt32(ReadValue(rawSize, typeof(int))) : 0;
                if (items != null)
                {
                    if (size < 0 || size > items.Length) throw new InvalidDataException("List size out of range");
                    builder.Fill(list, items, size);
                }
                return list;
            }

            if (kind == Kind.Refused)
                throw new SaveTypeNotAllowedException(record.TypeName.FullName);

            var value = RuntimeHelpers.GetUninitializedObject(type);
            if (kind == Kind.Class) built[record.Id] = value;
            var targets = shape.Targets(record);
            var values = DirectMembers ? MemberValues(record, targets.Length) : null;
            for (var i = 0; i < targets.Length; i++)
            {
                var (memberName, target) = targets[i];
                if (target == null) continue;
                var raw = values != null ? Unwrapped(values[i]) : record.GetRawValue(memberName);
                var memberValue = ReadValue(raw, target.FieldType);
                if (memberValue == null && target.SkipNull) continue;
                target.Set(value, memberValue);
            }
            return value;
        }

        // A class record's values by name cost a table lookup per member, which on a folder of small
        // saves is a good part of building them. The decoder keeps the values in the order of the
        // record's member names, so they are taken by position here, unwrapped as the lookup by
        // name unwraps them (a reference gives the record it points at, a null record nothing).
        // Should the decoder's inner members ever differ, every record is read by name.
        internal static bool DirectMembers = DecoderKeepsValuesInOrder();

        private static bool DecoderKeepsValuesInOrder()
        {
            const System.Reflection.BindingFlags inner = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
            return typeof(ClassRecord).GetProperty("MemberValues", inner)?.PropertyType == typeof(List<object>)
                && typeof(SerializationRecord).GetMethod("GetValue", inner, Type.EmptyTypes)?.ReturnType == typeof(object);
        }

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_MemberValues")]
        private static extern List<object?> MemberValuesOf(ClassRecord record);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "GetValue")]
        private static extern object? ValueOf(SerializationRecord record);

        private static List<object?>? MemberValues(ClassRecord record, int members)
        {
            var values = MemberValuesOf(record);
            return values.Count == members ? values : null;
        }

        private static object? Unwrapped(object? value) => value is SerializationRecord record ? ValueOf(record) : value;

        // Records of one class in a stream share their type name and member list, so both are
        // worked out once per stream (and the member plan once per class while files agree).
        private readonly Dictionary<TypeName, RecordShape> shapes = new(ReferenceEqualityComparer.Instance);

        private RecordShape ShapeOf(ClassRecord record)
        {
            var name = record.TypeName;
            if (shapes.TryGetValue(name, out var shape)) return shape;
            var type = Resolve(name);
            shape = new RecordShape(type, KindOf(type));
            shapes[name] = shape;
            return shape;
        }

        private sealed class RecordShape
        {
            private (string Name, ReadTarget? Target)[]? targets;
            private IEnumerable<string>? targetsFor;

            public RecordShape(Type type, Kind kind)
            {
                Type = type;
                Kind = kind;
                if (kind == Kind.List) Builder = ListBuilder.For(type);
            }

            public Type Type { get; }
            public Kind Kind { get; }
            public ListBuilder? Builder { get; }

            public (string Name, ReadTarget? Target)[] Targets(ClassRecord record)
            {
                // The decoder hands out one member list per class description; another list means another description.
                var names = record.MemberNames;
                if (targets == null || !ReferenceEquals(names, targetsFor))
                {
                    // Lists and enumerations are not filled field by field: only their members' names count.
                    targets = Kind is Kind.List or Kind.Enum
                        ? names.Select(n => (n, (ReadTarget?)null)).ToArray()
                        : SaveLayout.Get(Type).PlanFor(names);
                    targetsFor = names;
                }
                return targets;
            }

            /// <summary>A member's raw value by name (null when the record lacks it), taken by position where the decoder allows.</summary>
            public object? Member(ClassRecord record, (string Name, ReadTarget? Target)[] members, string name)
            {
                var at = 0;
                while (at < members.Length && !string.Equals(members[at].Name, name, StringComparison.Ordinal)) at++;
                if (at == members.Length) return null;
                if (DirectMembers && MemberValues(record, members.Length) is { } values) return Unwrapped(values[at]);
                return record.GetRawValue(name);
            }
        }

        private Array ReadArray(ArrayRecord record, Type target)
        {
            if (built.TryGetValue(record.Id, out var known))
            {
                if (!target.IsInstanceOfType(known)) throw Mismatch(record.TypeName.FullName, target);
                return (Array)known;
            }
            if (!target.IsSZArray || record.Rank != 1) throw Mismatch(record.TypeName.FullName, target);
            var element = target.GetElementType()!;
            ClaimSlots(record);
            if (StandardTypes.IsScalar(element))
            {
                // The typed record of the element type needs no type-name check; anything else takes the checked way.
                var scalars = ElementBuilder(element).TryGetTyped(record) ?? record.GetArray(target);
                built[record.Id] = scalars;
                return scalars;
            }
            object?[] items = record switch
            {
                SZArrayRecord<SerializationRecord> records => records.GetArray(),
                SZArrayRecord<object> objects => objects.GetArray(),
                _ => throw Mismatch(record.TypeName.FullName, target),
            };
            var array = ElementBuilder(element).NewArray(items.Length);
            built[record.Id] = array;
            var references = element.IsValueType ? null : (object?[])array;
            for (var i = 0; i < items.Length; i++)
            {
                var item = ReadValue(items[i], element);
                if (item == null) continue;
                if (references != null) references[i] = item;
                else array.SetValue(item, i);
            }
            return array;
        }

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ListBuilder> elementBuilders = new();

        private static ListBuilder ElementBuilder(Type element) =>
            elementBuilders.TryGetValue(element, out var known) ? known
                : elementBuilders.GetOrAdd(element, e => ListBuilder.For(typeof(List<>).MakeGenericType(e)));

        private enum Kind : byte { Class, Struct, Enum, List, Refused }

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Kind> kinds = new();

        // How a resolved type is built; worked out once per type.
        private static Kind KindOf(Type type) =>
            kinds.TryGetValue(type, out var kind) ? kind : kinds.GetOrAdd(type, t =>
                t.IsEnum ? Kind.Enum
                : t.IsConstructedGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? Kind.List
                : StandardTypes.IsCore(t) || t.IsAbstract || t.IsInterface ? Kind.Refused
                : t.IsValueType ? Kind.Struct
                : Kind.Class);

        private static object ConvertScalar(object value, Type target)
        {
            // Most members hold exactly the type they are declared with.
            if (value.GetType() == target) return value;
            var type = Nullable.GetUnderlyingType(target) ?? target;
            if (type.IsInstanceOfType(value)) return value;
            if (type.IsEnum && value is IConvertible && value.GetType().IsPrimitive && value is not bool)
                return Enum.ToObject(type, value);
            if (type.IsPrimitive && value.GetType().IsPrimitive && type != typeof(bool) && value is not bool)
            {
                // An integer field widened or narrowed between versions keeps its value when it fits.
                try
                {
                    return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
                }
                catch (OverflowException)
                {
                }
            }
            throw Mismatch(value.GetType().FullName ?? "?", target);
        }

        /// <summary>The allowed type a stream name stands for; anything else is refused.</summary>
        private static Type Resolve(TypeName name)
        {
            // A name resolves the same way every time (the allow-list only grows), so successes are kept.
            var fullName = name.FullName;
            if (resolved.TryGetValue(fullName, out var known)) return known;
            var type = ResolveUncached(name);
            resolved.TryAdd(fullName, type);
            return type;
        }

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type> resolved = new(StringComparer.Ordinal);

        private static Type ResolveUncached(TypeName name)
        {
            if (name.IsSZArray) return Resolve(name.GetElementType()).MakeArrayType();
            if (name.IsArray || name.IsPointer || name.IsByRef) throw new SaveTypeNotAllowedException(name.FullName);
            if (name.IsConstructedGenericType)
            {
                var definition = name.GetGenericTypeDefinition().FullName;
                var arguments = name.GetGenericArguments();
                if (arguments.Length == 1 && definition == "System.Collections.Generic.List`1")
                    return typeof(List<>).MakeGenericType(Resolve(arguments[0]));
                if (arguments.Length == 1 && definition == "System.Nullable`1")
                {
                    var inner = Resolve(arguments[0]);
                    if (!inner.IsValueType) throw new SaveTypeNotAllowedException(name.FullName);
                    return typeof(Nullable<>).MakeGenericType(inner);
                }
                throw new SaveTypeNotAllowedException(name.FullName);
            }
            if (StandardTypes.TryGetScalar(name.FullName, out var scalar)) return scalar;
            if (SaveTypes.TryGet(name.FullName, out var saved)) return saved;
            throw new SaveTypeNotAllowedException(name.FullName);
        }

        private static InvalidDataException Mismatch(string found, Type expected) =>
            new("Stream holds " + found + " where " + expected.FullName + " is expected");
    }

    /// <summary>Builds lists and arrays of one element type without reflection per object.</summary>
    internal abstract class ListBuilder
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ListBuilder> cache = new();

        public abstract Type ArrayType { get; }

        public abstract object NewList();

        public abstract Array NewArray(int length);

        /// <summary>The record's items when it is a single-dimension array of exactly this element type.</summary>
        public abstract Array? TryGetTyped(ArrayRecord record);

        /// <summary>Adds the first <paramref name="size"/> items (of an array of the element type) to the list.</summary>
        public abstract void Fill(object list, Array items, int size);

        /// <summary>The builder for a List&lt;T&gt; type.</summary>
        public static ListBuilder For(Type listType) =>
            cache.TryGetValue(listType, out var known) ? known : cache.GetOrAdd(listType, t =>
                (ListBuilder)Activator.CreateInstance(typeof(ListBuilder<>).MakeGenericType(t.GetGenericArguments()[0]))!);
    }

    internal sealed class ListBuilder<T> : ListBuilder
    {
        public override Type ArrayType => typeof(T[]);

        public override object NewList() => new List<T>();

        public override Array NewArray(int length) => new T[length];

        public override Array? TryGetTyped(ArrayRecord record) => record is SZArrayRecord<T> typed ? typed.GetArray() : null;

        public override void Fill(object list, Array items, int size)
        {
            var typed = (List<T>)list;
            var source = (T[])items;
            typed.Capacity = size;
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(typed, size);
            source.AsSpan(0, size).CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(typed));
        }
    }
}
