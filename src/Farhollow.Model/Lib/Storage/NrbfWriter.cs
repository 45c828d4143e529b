/*
 * Turns an object graph into NRBF bytes. A write borrows the thread's kept writer, fills its
 * in-memory buffer through WriteAll and passes the bytes on only once the whole graph is done; End
 * then clears the writer for the next stream. WriteAll writes the root and drains a queue: an
 * object met as a reference gets its id at once and its record later, so long chains cost no
 * recursion and cycles end. Strings and structs are written in place. Per-class plans, cached
 * across threads, hold the allow-list check, the names and the compiled field writers, so these
 * are worked out once per class.
 */
using System.Buffers.Binary;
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
        /// <summary>
        /// The byte that opens each record and tells a reader how to parse what follows. The
        /// numbers belong to the file format, so changing one makes existing saves unreadable.
        /// </summary>
        private const byte RecClassWithId = 1, RecSystemClassWithMembersAndTypes = 4, RecClassWithMembersAndTypes = 5,
            RecBinaryObjectString = 6, RecBinaryArray = 7, RecMemberPrimitiveTyped = 8, RecMemberReference = 9,
            RecObjectNull = 10, RecMessageEnd = 11, RecBinaryLibrary = 12, RecObjectNullMultiple256 = 13,
            RecObjectNullMultiple = 14, RecArraySinglePrimitive = 15, RecArraySingleObject = 16, RecArraySingleString = 17;

        /// <summary>
        /// Written once per member in a class description, or once for an array's element type. The
        /// code also decides which additional info follows it, so BinaryTypeOf and both
        /// WriteAdditionalInfo overloads must agree on it.
        /// </summary>
        internal const byte TypePrimitive = 0, TypeString = 1, TypeObject = 2, TypeSystemClass = 3, TypeClass = 4,
            TypeObjectArray = 5, TypeStringArray = 6, TypePrimitiveArray = 7;

        // One writer per thread, cleared between streams: the maps and the buffer are kept.
        [ThreadStatic] private static NrbfWriter? spare;

        private readonly SaveBuffer writer = new();
        /// <summary>
        /// Keyed by identity, so two objects that compare equal stay two objects in the file, and a
        /// class's own Equals or GetHashCode is not called.
        /// </summary>
        private readonly Dictionary<object, int> objectIds = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Keyed by content, unlike the objects: equal strings share one id even when they are
        /// separate instances.
        /// </summary>
        private readonly Dictionary<string, int> stringIds = new(StringComparer.Ordinal);
        /// <summary>
        /// Maps a class to the id of the first record written of it. Later records of that class
        /// name this id instead of repeating the member list.
        /// </summary>
        private readonly Dictionary<Type, int> metadataIds = new();
        private readonly Dictionary<Assembly, int> libraryIds = new();
        /// <summary>
        /// Objects that already have an id and have been referred to, but whose own record is still
        /// to come.
        /// </summary>
        private readonly Queue<(object value, int id)> pending = new();
        /// <summary>
        /// One counter serves objects, strings, in-place structs and libraries alike, so no two of
        /// them share an id within a stream.
        /// </summary>
        private int nextId = 1;

        /// <summary>Writes the graph whose root is the object; the root gets id 1.</summary>
        public static void Write(Stream stream, object root)
        {
            var nrbf = Begin(root);
            try
            {
                nrbf.WriteAll(root);
                // Reached only when the whole graph was written, so a refused type or a failing
                // member leaves the target stream without a partial save.
                stream.Write(nrbf.writer.Written);
            }
            finally
            {
                nrbf.End();
            }
        }

        /// <summary>The stream of the graph whose root is the object, as a new array.</summary>
        public static byte[] WriteToArray(object root)
        {
            var nrbf = Begin(root);
            try
            {
                nrbf.WriteAll(root);
                // The copy is needed because End hands the buffer to the thread's next stream.
                return nrbf.writer.Written.ToArray();
            }
            finally
            {
                nrbf.End();
            }
        }

        /// <summary>
        /// Refuses a bad root before a writer is taken, so the callers can call it outside their
        /// try block.
        /// </summary>
        private static NrbfWriter Begin(object root)
        {
            ArgumentNullException.ThrowIfNull(root);
            if (root.GetType().IsValueType || root is string || root is Array)
                throw new NotSupportedException("The root of a save stream is a class object");
            var nrbf = spare ?? new NrbfWriter();
            // Emptying the slot while the writer is in use gives a write started inside this one a
            // writer of its own instead of the half-filled maps.
            spare = null;
            return nrbf;
        }

        /// <summary>
        /// Runs after failures too. Without the clearing, the next stream would refer to ids it
        /// never wrote, and the kept writer would hold the saved objects in memory.
        /// </summary>
        private void End()
        {
            objectIds.Clear();
            stringIds.Clear();
            metadataIds.Clear();
            libraryIds.Clear();
            pending.Clear();
            nextId = 1;
            writer.Reset();
            spare = this;
        }

        private void WriteAll(object root)
        {
            var rootId = nextId++;
            // Registered before its members are written, so a member that points back to the root
            // becomes a reference to id 1 and not a second copy.
            objectIds[root] = rootId;
            // The stream header, 17 bytes: record type 0, the root's id, header id -1, then format
            // version 1.0 as two integers.
            writer.Write((byte)0);
            writer.Write(rootId);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);
            WriteRecord(root, rootId);
            // Writing a record may queue further objects. The loop still ends, because an object
            // is queued only when it first gets an id.
            while (pending.Count > 0)
            {
                var (value, id) = pending.Dequeue();
                WriteRecord(value, id);
            }
            writer.Write(RecMessageEnd);
        }

        private void WriteRecord(object value, int id)
        {
            if (value is Array array) WriteArray(array, id);
            else WriteClass(value, id);
        }

        /// <summary>
        /// Serves queued objects and structs written in place. The first record of a class carries
        /// its full description; later ones need nine bytes (record type, own id, id of the
        /// describing record) before the values.
        /// </summary>
        private void WriteClass(object value, int id)
        {
            var type = value.GetType();
            var plan = ClassPlan.Get(type);
            if (metadataIds.TryGetValue(type, out var metadataId))
            {
                writer.Write(RecClassWithId);
                writer.Write(id);
                writer.Write(metadataId);
            }
            else
            {
                // Library records come before the first record that names them.
                if (!plan.System) Library(type.Assembly);
                var members = plan.Members;
                // Members declared as game classes name their library by id in the description
                // below. The library records must be out before that description starts, or
                // WriteAdditionalInfo would not find the id.
                for (var i = 0; i < members.Length; i++) LibrariesOf(members[i].Type);
                metadataIds[type] = id;
                writer.Write(plan.System ? RecSystemClassWithMembersAndTypes : RecClassWithMembersAndTypes);
                writer.Write(id);
                writer.Write(plan.RecordName);
                writer.Write(members.Length);
                // The format wants three separate runs in the same member order: all names, then
                // all type codes, then the additional info of those types that have any.
                for (var i = 0; i < members.Length; i++) writer.Write(members[i].Name);
                for (var i = 0; i < members.Length; i++) writer.Write(members[i].BinaryType);
                for (var i = 0; i < members.Length; i++) WriteAdditionalInfo(members[i]);
                if (!plan.System) writer.Write(libraryIds[type.Assembly]);
            }
            // Getters and members are indexed alike: getters[i] reads the field that members[i]
            // describes.
            var getters = plan.Getters;
            var all = plan.Members;
            for (var i = 0; i < all.Length; i++)
            {
                var member = all[i];
                // A member declared primitive is written as bare bytes, since the class
                // description already gave its type. The compiled writer avoids boxing; where
                // there is none, the getter's boxed value takes the same form. Other members go
                // through WriteValue, which adds a record header.
                if (member.Direct != null) member.Direct(value, writer);
                else if (member.Code != 0) WritePrimitive(member.Code, getters[i](value)!);
                else WriteValue(getters[i](value), member.Type);
            }
        }

        private void WriteArray(Array array, int id)
        {
            var arrayType = array.GetType();
            if (!arrayType.IsSZArray) throw new NotSupportedException("Only one-dimensional arrays are saved: " + arrayType);
            var element = arrayType.GetElementType()!;
            // An object[] passes without being listed, because class and array items inside it
            // meet their own allow-list check when their records are written.
            if (!SaveTypes.IsAllowed(arrayType) && element != typeof(object))
                throw new SaveTypeNotAllowedException(arrayType.FullName ?? arrayType.Name);
            var code = StandardTypes.CodeOf(element);
            if (code != 0)
            {
                writer.Write(RecArraySinglePrimitive);
                writer.Write(id);
                writer.Write(array.Length);
                writer.Write(code);
                // Spares int arrays the boxing of every item that GetValue brings.
                if (array is int[] ints)
                    foreach (var item in ints) writer.Write(item);
                else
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
                // Must come before the array record is begun, because it may write a library
                // record of its own.
                LibrariesOf(element);
                writer.Write(RecBinaryArray);
                writer.Write(id);
                // Array type 0 (single dimension) and rank 1, followed by the one length.
                writer.Write((byte)0);
                writer.Write(1);
                writer.Write(array.Length);
                writer.Write(BinaryTypeOf(element));
                WriteAdditionalInfo(element);
            }
            // Counts nulls not yet written, so that a run becomes one record. For a, null, null,
            // b, null the output is a, a run of two, b, a single null.
            var nulls = 0;
            // Arrays of classes are arrays of objects; only arrays of structs need the slow path.
            var references = element.IsValueType ? null : (object?[])array;
            for (var i = 0; i < array.Length; i++)
            {
                var item = references != null ? references[i] : array.GetValue(i);
                if (item == null) { nulls++; continue; }
                // The waiting nulls stand before this item in the array, so they have to be
                // written first to keep the positions right.
                WriteNulls(nulls);
                nulls = 0;
                WriteValue(item, element);
            }
            // Writes the nulls at the end of the array, which no later item would flush.
            WriteNulls(nulls);
        }

        private void WriteNulls(int count)
        {
            // Picks the shortest form: one byte for a single null, two bytes for 2 to 255, five
            // bytes from 256 up. A run of 300 nulls therefore takes five bytes. Zero writes
            // nothing, as between two neighbouring items.
            if (count == 0) return;
            if (count == 1) writer.Write(RecObjectNull);
            else if (count < 256) { writer.Write(RecObjectNullMultiple256); writer.Write((byte)count); }
            else { writer.Write(RecObjectNullMultiple); writer.Write(count); }
        }

        private void WriteValue(object? value, Type declared)
        {
            // The declared type decides first, because a reader expects a bare value with no
            // record header there. Such a value cannot be null.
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
            // From here on the runtime type counts, not the declared one: an object member may
            // hold a primitive, a struct or any allowed class.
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
                // A struct takes a new id each time and is never shared. The id matters only if
                // this is the first record of its type, which later ones name as their
                // description.
                WriteClass(value, nextId++);
                return;
            }
            // The first meeting assigns the id and queues the object; either way only a five-byte
            // reference is written here, often ahead of the record it points to.
            if (!objectIds.TryGetValue(value, out var id))
            {
                id = nextId++;
                objectIds[value] = id;
                pending.Enqueue((value, id));
            }
            writer.Write(RecMemberReference);
            writer.Write(id);
        }

        /// <summary>
        /// The first use writes the text in place under a new id; repeats write a reference to that
        /// id.
        /// </summary>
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

        /// <summary>
        /// Writes the bare value, without a record header. The casts unbox, so the value must be of
        /// exactly the type the code stands for.
        /// </summary>
        private void WritePrimitive(byte code, object value)
        {
            switch (code)
            {
                case StandardTypes.Boolean: writer.Write((bool)value); break;
                case StandardTypes.Byte: writer.Write((byte)value); break;
                case StandardTypes.Char: writer.Write((char)value); break;
                // Decimals travel as text; the invariant culture keeps the decimal point the same
                // on every machine.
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
                    // Ticks fill the lower 62 bits and the kind the top two. Utc (1) sets bit 62;
                    // Local (2) sets bit 63, which makes the number negative.
                    writer.Write((long)((ulong)date.Ticks | ((ulong)date.Kind << 62)));
                    break;
                case StandardTypes.UInt16: writer.Write((ushort)value); break;
                case StandardTypes.UInt32: writer.Write((uint)value); break;
                case StandardTypes.UInt64: writer.Write((ulong)value); break;
                default: throw new NotSupportedException("Primitive code " + code);
            }
        }

        /// <summary>
        /// The order matters: types with a code of their own are picked out first, and only the
        /// rest is split into standard-library and game classes.
        /// </summary>
        internal static byte BinaryTypeOf(Type type)
        {
            if (StandardTypes.CodeOf(type) != 0) return TypePrimitive;
            if (type == typeof(string)) return TypeString;
            if (type == typeof(object)) return TypeObject;
            if (type == typeof(string[])) return TypeStringArray;
            if (type == typeof(object[])) return TypeObjectArray;
            if (type.IsSZArray && StandardTypes.CodeOf(type.GetElementType()!) != 0) return TypePrimitiveArray;
            return StandardTypes.IsCore(type) ? TypeSystemClass : TypeClass;
        }

        /// <summary>
        /// Plain strings, objects, string arrays and object arrays fall through and write nothing,
        /// because their type code alone says everything.
        /// </summary>
        private void WriteAdditionalInfo(in MemberPlan member)
        {
            switch (member.BinaryType)
            {
                case TypePrimitive: writer.Write(member.Code); break;
                case TypePrimitiveArray: writer.Write(StandardTypes.CodeOf(member.Type.GetElementType()!)); break;
                case TypeSystemClass: writer.Write(member.RecordName!); break;
                case TypeClass:
                    writer.Write(member.RecordName!);
                    writer.Write(libraryIds[member.Type.Assembly]);
                    break;
            }
        }

        /// <summary>
        /// The same layout for an array's element type, which has no MemberPlan and is worked out
        /// on the spot. A change to one overload has to be made in both.
        /// </summary>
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

        /// <summary>
        /// Writes a library record the first time an assembly is met in a stream. It goes straight
        /// into the buffer, so it may be called only between records or where a value's record may
        /// start, not inside a class description.
        /// </summary>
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

    /// <summary>What the writer needs of one member, worked out once per class.</summary>
    internal readonly struct MemberPlan
    {
        public MemberPlan(SaveMember member)
        {
            Name = member.Name;
            Type = member.Field.FieldType;
            Code = StandardTypes.CodeOf(Type);
            BinaryType = NrbfWriter.BinaryTypeOf(Type);
            // Only these two kinds put a type name into the stream; for the others the name stays
            // null and is not read.
            RecordName = BinaryType is NrbfWriter.TypeSystemClass or NrbfWriter.TypeClass ? StandardTypes.RecordName(Type) : null;
            Direct = Code != 0 ? CompileDirect(member.Field) : null;
        }

        /// <summary>Writes a primitive member straight from the field, without boxing it.</summary>
        public Action<object, SaveBuffer>? Direct { get; }

        /// <summary>
        /// Builds the equivalent of buffer.Write(((Owner)obj).field) as a dynamic method. Null
        /// means that the caller falls back to the boxing getter and WritePrimitive, so both ways
        /// must give the same bytes.
        /// </summary>
        private static Action<object, SaveBuffer>? CompileDirect(System.Reflection.FieldInfo field)
        {
            var owner = field.DeclaringType;
            // The cast below works on reference types only, so fields of structs are left to the
            // getters, as is everything on a runtime without dynamic code.
            if (owner == null || owner.IsValueType || !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported) return null;
            // Looks up the overload by the field's type. Decimal has none in SaveBuffer, so it
            // returns null here and is written by WritePrimitive.
            var write = typeof(SaveBuffer).GetMethod(field.FieldType == typeof(DateTime) ? nameof(SaveBuffer.WriteDate) : nameof(SaveBuffer.Write), new[] { field.FieldType });
            if (write == null || write.ReturnType != typeof(void)) return null;
            // Skipping visibility checks lets the method read private fields.
            var method = new System.Reflection.Emit.DynamicMethod("write_" + field.Name, null, new[] { typeof(object), typeof(SaveBuffer) }, typeof(SaveBuffer).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            // The buffer is pushed first because it is the instance of the call; the field's value
            // follows as its argument.
            il.Emit(System.Reflection.Emit.OpCodes.Ldarg_1);
            il.Emit(System.Reflection.Emit.OpCodes.Ldarg_0);
            il.Emit(System.Reflection.Emit.OpCodes.Castclass, owner);
            il.Emit(System.Reflection.Emit.OpCodes.Ldfld, field);
            il.Emit(System.Reflection.Emit.OpCodes.Call, write);
            il.Emit(System.Reflection.Emit.OpCodes.Ret);
            return method.CreateDelegate<Action<object, SaveBuffer>>();
        }

        public string Name { get; }
        public Type Type { get; }
        public byte Code { get; }
        public byte BinaryType { get; }
        public string? RecordName { get; }
    }

    /// <summary>A class as the writer sees it: checked once against the allow-list, names and member types worked out.</summary>
    internal sealed class ClassPlan
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ClassPlan> cache = new();

        private ClassPlan(Type type)
        {
            var layout = SaveLayout.Get(type);
            System = StandardTypes.IsCore(type);
            RecordName = StandardTypes.RecordName(type);
            Members = new MemberPlan[layout.Members.Length];
            for (var i = 0; i < Members.Length; i++) Members[i] = new MemberPlan(layout.Members[i]);
            Getters = layout.Getters;
        }

        /// <summary>
        /// True for standard-library types, whose records carry no library id. In expressions
        /// inside this class the name hides the System namespace, hence the global:: prefix in
        /// PrepareAll.
        /// </summary>
        public bool System { get; }
        public string RecordName { get; }
        public MemberPlan[] Members { get; }
        public Func<object, object?>[] Getters { get; }

        /// <summary>
        /// Writes a blank object of every listed class once, ahead of the first save pass, which
        /// would otherwise pay for working out every class's plan and code in one frame. Safe on
        /// any thread: the blank objects are its own, the plans are shared through a concurrent cache.
        /// </summary>
        public static void PrepareAll()
        {
            foreach (var type in SaveTypes.All.ToList())
            {
                // Leaves out what cannot be created or is refused as a root. Structs still get
                // their plan when a blank object holds one as a member, while null references lead
                // no further.
                if (type.IsEnum || type.IsAbstract || type.IsInterface || type.IsValueType || type.ContainsGenericParameters) continue;
                // A class that fails is passed over, so the remaining ones still get their plans.
                try { NrbfWriter.WriteToArray(global::System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type)); }
                catch (Exception) { }
            }
        }

        public static ClassPlan Get(Type type)
        {
            if (cache.TryGetValue(type, out var plan)) return plan;
            // Only allowed classes get a plan, and the allow-list only grows, so a plan stays valid.
            if (!SaveTypes.IsAllowed(type)) throw new SaveTypeNotAllowedException(type.FullName ?? type.Name);
            // Such a type defines its own serialised form, which writing its fields one by one
            // would bypass.
            if (typeof(System.Runtime.Serialization.ISerializable).IsAssignableFrom(type))
                throw new NotSupportedException("Custom-serialised type in a save stream: " + type.FullName);
            // Two threads may both build a plan for the same class; the cache keeps one and both
            // get that one.
            return cache.GetOrAdd(type, t => new ClassPlan(t));
        }
    }

    /// <summary>A growing byte buffer with the little-endian writes of the stream; kept and reused by its writer.</summary>
    internal sealed class SaveBuffer
    {
        /// <summary>
        /// Writes no byte order mark, and replaces a lone surrogate inside a string instead of
        /// throwing.
        /// </summary>
        private static readonly UTF8Encoding Utf8 = new(false);
        private byte[] buffer = new byte[4096];
        private int length;

        /// <summary>
        /// A view of the live buffer, valid only until the next write or Reset.
        /// </summary>
        public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

        public void Reset()
        {
            // A very large stream does not pin its buffer for the rest of the run.
            if (buffer.Length > 1 << 20) buffer = new byte[4096];
            length = 0;
        }

        /// <summary>
        /// Reserves the next bytes for the caller to fill completely, since they may still hold
        /// data of an earlier stream. Fill the span before the next write: growing moves the buffer
        /// and would leave the span on the old array.
        /// </summary>
        private Span<byte> Take(int count)
        {
            // Doubles, or grows to the exact need if that is more: with 4000 of 4096 bytes used, a
            // 10000-byte string gives a buffer of 14000.
            if (length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
            var span = buffer.AsSpan(length, count);
            length += count;
            return span;
        }

        public void Write(byte value)
        {
            // Doubling is enough for one byte, as the buffer never has fewer than 4096.
            if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            buffer[length++] = value;
        }

        public void Write(bool value) => Write(value ? (byte)1 : (byte)0);
        public void Write(sbyte value) => Write((byte)value);
        public void Write(short value) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);
        public void Write(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);
        public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
        public void Write(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);
        public void Write(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);
        public void Write(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);
        public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
        public void Write(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

        public void Write(char value)
        {
            // As the binary writer does: the character's UTF-8 bytes; a lone surrogate is refused.
            if (!System.Text.Rune.TryCreate(value, out var rune)) throw new ArgumentException("Surrogates are not allowed as a single character");
            // One to three bytes, so the size has to be asked for: 'A' takes one, 'é' two.
            var count = rune.EncodeToUtf8(Take(rune.Utf8SequenceLength));
            _ = count;
        }

        /// <summary>
        /// Must match the DateTime case of WritePrimitive bit for bit, because compiled members
        /// come here and boxed values go there.
        /// </summary>
        public void WriteDate(DateTime date) => Write((long)((ulong)date.Ticks | ((ulong)date.Kind << 62)));

        public void Write(TimeSpan span) => Write(span.Ticks);

        public void Write(string value)
        {
            // The prefix counts UTF-8 bytes, not characters.
            var count = Utf8.GetByteCount(value);
            var prefix = (uint)count;
            // The length goes out seven bits at a time, lowest first, with the high bit set while
            // more follow. A length of 300 becomes AC 02: the low seven bits 2C with the high bit
            // set, then 300 >> 7 = 2.
            while (prefix >= 0x80)
            {
                Write((byte)(prefix | 0x80));
                prefix >>= 7;
            }
            Write((byte)prefix);
            Utf8.GetBytes(value, Take(count));
        }
    }
}
