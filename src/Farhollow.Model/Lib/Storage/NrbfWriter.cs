using System.Globalization;
using System.Reflection;
using System.Text;

namespace Storage
{
    /// <summary>
    /// Writes an object graph as a binary object stream (MS-NRBF) in the shape the game's save files
    /// have always had: class records by full name, one library record per assembly of the game's
    /// classes, standard types under their standard-library names, members as <see cref="SaveLayout"/>
    /// lists them. Reference objects are written once and referred to by id, in the order they are met.
    /// </summary>
    internal sealed class NrbfWriter
    {
        private const byte RecClassWithId = 1, RecSystemClassWithMembersAndTypes = 4, RecClassWithMembersAndTypes = 5,
            RecBinaryObjectString = 6, RecBinaryArray = 7, RecMemberPrimitiveTyped = 8, RecMemberReference = 9,
            RecObjectNull = 10, RecMessageEnd = 11, RecBinaryLibrary = 12, RecObjectNullMultiple256 = 13,
            RecObjectNullMultiple = 14, RecArraySinglePrimitive = 15, RecArraySingleObject = 16, RecArraySingleString = 17;

        private const byte TypePrimitive = 0, TypeString = 1, TypeObject = 2, TypeSystemClass = 3, TypeClass = 4,
            TypeObjectArray = 5, TypeStringArray = 6, TypePrimitiveArray = 7;

        private readonly BinaryWriter writer;
        private readonly Dictionary<object, int> objectIds = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<string, int> stringIds = new(StringComparer.Ordinal);
        private readonly Dictionary<Type, int> metadataIds = new();
        private readonly Dictionary<Assembly, int> libraryIds = new();
        private readonly Queue<(object value, int id)> pending = new();
        private int nextId = 1;

        private NrbfWriter(Stream stream)
        {
            writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        }

        /// <summary>Writes the graph whose root is the object; the root gets id 1.</summary>
        public static void Write(Stream stream, object root)
        {
            ArgumentNullException.ThrowIfNull(root);
            if (root.GetType().IsValueType || root is string || root is Array)
                throw new NotSupportedException("The root of a save stream is a class object");
            var nrbf = new NrbfWriter(stream);
            nrbf.WriteAll(root);
        }

        private void WriteAll(object root)
        {
            var rootId = nextId++;
            objectIds[root] = rootId;
            writer.Write((byte)0);
            writer.Write(rootId);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);
            WriteRecord(root, rootId);
            while (pending.Count > 0)
            {
                var (value, id) = pending.Dequeue();
                WriteRecord(value, id);
            }
            writer.Write(RecMessageEnd);
            writer.Flush();
        }

        private void WriteRecord(object value, int id)
        {
            if (value is Array array) WriteArray(array, id);
            else WriteClass(value, id);
        }

        private void WriteClass(object value, int id)
        {
            var type = value.GetType();
            if (!SaveTypes.IsAllowed(type)) throw new SaveTypeNotAllowedException(type.FullName ?? type.Name);
            if (value is System.Runtime.Serialization.ISerializable)
                throw new NotSupportedException("Custom-serialised type in a save stream: " + type.FullName);
            var layout = SaveLayout.Get(type);
            if (metadataIds.TryGetValue(type, out var metadataId))
            {
                writer.Write(RecClassWithId);
                writer.Write(id);
                writer.Write(metadataId);
            }
            else
            {
                // Library records come before the first record that names them.
                var system = StandardTypes.IsCore(type);
                if (!system) Library(type.Assembly);
                foreach (var member in layout.Members) LibrariesOf(member.Field.FieldType);
                metadataIds[type] = id;
                writer.Write(system ? RecSystemClassWithMembersAndTypes : RecClassWithMembersAndTypes);
                writer.Write(id);
                writer.Write(StandardTypes.RecordName(type));
                writer.Write(layout.Members.Length);
                foreach (var member in layout.Members) writer.Write(member.Name);
                foreach (var member in layout.Members) writer.Write(BinaryTypeOf(member.Field.FieldType));
                foreach (var member in layout.Members) WriteAdditionalInfo(member.Field.FieldType);
                if (!system) writer.Write(libraryIds[type.Assembly]);
            }
            foreach (var member in layout.Members)
                WriteValue(member.Field.GetValue(value), member.Field.FieldType);
        }

        private void WriteArray(Array array, int id)
        {
            var arrayType = array.GetType();
            if (!arrayType.IsSZArray) throw new NotSupportedException("Only one-dimensional arrays are saved: " + arrayType);
            var element = arrayType.GetElementType()!;
            if (!SaveTypes.IsAllowed(arrayType) && element != typeof(object))
                throw new SaveTypeNotAllowedException(arrayType.FullName ?? arrayType.Name);
            var code = StandardTypes.CodeOf(element);
            if (code != 0)
            {
                writer.Write(RecArraySinglePrimitive);
                writer.Write(id);
                writer.Write(array.Length);
                writer.Write(code);
                for (var i = 0; i < array.Length; i++) WritePrimitive(code, array.GetValue(i)!);
                return;
            }
            if (element == typeof(string))
            {
                writer.Write(RecArraySingleString);
                writer.Write(id);
                writer.Write(array.Length);
            }
            else if (element == typeof(object))
            {
                writer.Write(RecArraySingleObject);
                writer.Write(id);
                writer.Write(array.Length);
            }
            else
            {
                LibrariesOf(element);
                writer.Write(RecBinaryArray);
                writer.Write(id);
                writer.Write((byte)0);
                writer.Write(1);
                writer.Write(array.Length);
                writer.Write(BinaryTypeOf(element));
                WriteAdditionalInfo(element);
            }
            var nulls = 0;
            for (var i = 0; i < array.Length; i++)
            {
                var item = array.GetValue(i);
                if (item == null) { nulls++; continue; }
                WriteNulls(nulls);
                nulls = 0;
                WriteValue(item, element);
            }
            WriteNulls(nulls);
        }

        private void WriteNulls(int count)
        {
            if (count == 0) return;
            if (count == 1) writer.Write(RecObjectNull);
            else if (count < 256) { writer.Write(RecObjectNullMultiple256); writer.Write((byte)count); }
            else { writer.Write(RecObjectNullMultiple); writer.Write(count); }
        }

        private void WriteValue(object? value, Type declared)
        {
            var declaredCode = StandardTypes.CodeOf(declared);
            if (declaredCode != 0)
            {
                WritePrimitive(declaredCode, value!);
                return;
            }
            if (value == null)
            {
                writer.Write(RecObjectNull);
                return;
            }
            if (value is string text)
            {
                WriteString(text);
                return;
            }
            var type = value.GetType();
            var code = StandardTypes.CodeOf(type);
            if (code != 0)
            {
                // A primitive in a member that is not declared primitive (a nullable, an object) carries its code.
                writer.Write(RecMemberPrimitiveTyped);
                writer.Write(code);
                WritePrimitive(code, value);
                return;
            }
            if (type.IsValueType)
            {
                // Structs and enumerations are written in place.
                if (!StandardTypes.IsCore(type)) Library(type.Assembly);
                WriteClass(value, nextId++);
                return;
            }
            if (!objectIds.TryGetValue(value, out var id))
            {
                id = nextId++;
                objectIds[value] = id;
                pending.Enqueue((value, id));
            }
            writer.Write(RecMemberReference);
            writer.Write(id);
        }

        private void WriteString(string text)
        {
            if (stringIds.TryGetValue(text, out var id))
            {
                writer.Write(RecMemberReference);
                writer.Write(id);
                return;
            }
            id = nextId++;
            stringIds[text] = id;
            writer.Write(RecBinaryObjectString);
            writer.Write(id);
            writer.Write(text);
        }

        private void WritePrimitive(byte code, object value)
        {
            switch (code)
            {
                case StandardTypes.Boolean: writer.Write((bool)value); break;
                case StandardTypes.Byte: writer.Write((byte)value); break;
                case StandardTypes.Char: writer.Write((char)value); break;
                case StandardTypes.Decimal: writer.Write(((decimal)value).ToString(CultureInfo.InvariantCulture)); break;
                case StandardTypes.Double: writer.Write((double)value); break;
                case StandardTypes.Int16: writer.Write((short)value); break;
                case StandardTypes.Int32: writer.Write((int)value); break;
                case StandardTypes.Int64: writer.Write((long)value); break;
                case StandardTypes.SByte: writer.Write((sbyte)value); break;
                case StandardTypes.Single: writer.Write((float)value); break;
                case StandardTypes.TimeSpan: writer.Write(((TimeSpan)value).Ticks); break;
                case StandardTypes.DateTime:
                    var date = (DateTime)value;
                    writer.Write((long)((ulong)date.Ticks | ((ulong)date.Kind << 62)));
                    break;
                case StandardTypes.UInt16: writer.Write((ushort)value); break;
                case StandardTypes.UInt32: writer.Write((uint)value); break;
                case StandardTypes.UInt64: writer.Write((ulong)value); break;
                default: throw new NotSupportedException("Primitive code " + code);
            }
        }

        private static byte BinaryTypeOf(Type type)
        {
            if (StandardTypes.CodeOf(type) != 0) return TypePrimitive;
            if (type == typeof(string)) return TypeString;
            if (type == typeof(object)) return TypeObject;
            if (type == typeof(string[])) return TypeStringArray;
            if (type == typeof(object[])) return TypeObjectArray;
            if (type.IsSZArray && StandardTypes.CodeOf(type.GetElementType()!) != 0) return TypePrimitiveArray;
            return StandardTypes.IsCore(type) ? TypeSystemClass : TypeClass;
        }

        private void WriteAdditionalInfo(Type type)
        {
            switch (BinaryTypeOf(type))
            {
                case TypePrimitive: writer.Write(StandardTypes.CodeOf(type)); break;
                case TypePrimitiveArray: writer.Write(StandardTypes.CodeOf(type.GetElementType()!)); break;
                case TypeSystemClass: writer.Write(StandardTypes.RecordName(type)); break;
                case TypeClass:
                    writer.Write(StandardTypes.RecordName(type));
                    writer.Write(libraryIds[type.Assembly]);
                    break;
            }
        }

        private void LibrariesOf(Type type)
        {
            if (BinaryTypeOf(type) == TypeClass) Library(type.Assembly);
        }

        private void Library(Assembly assembly)
        {
            if (libraryIds.ContainsKey(assembly)) return;
            var id = nextId++;
            libraryIds[assembly] = id;
            writer.Write(RecBinaryLibrary);
            writer.Write(id);
            writer.Write(assembly.FullName ?? assembly.GetName().Name ?? "Farhollow.Model");
        }
    }
}
