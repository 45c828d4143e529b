using System.Runtime.CompilerServices;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Storage
{
    /// <summary>One member of a class record: the name it carries in the stream and the field behind it.</summary>
    internal readonly record struct SaveMember(string Name, FieldInfo Field);

    /// <summary>
    /// The members of a class as the save stream lists them. Files written by earlier versions of
    /// the game use this order and naming, so it must not change:
    /// 1. the fields seen from the class itself, unqualified: its own fields in declaration order,
    ///    then the non-private fields it inherits, base by base from the nearest one up;
    /// 2. then, for each base from the nearest up, the fields that are not public as seen from that
    ///    base (its own non-public ones, then the protected or internal ones it inherits), named
    ///    "Base+field" (full base names when two bases share a short name).
    /// Fields marked [NonSerialized] are left out everywhere.
    /// </summary>
    /// <summary>A field a stream member fills: its type, whether a missing value leaves it alone, and how to set it.</summary>
    internal sealed class ReadTarget
    {
        private readonly Action<object, object?>? setter;

        public ReadTarget(FieldInfo field, Action<object, object?>? setter)
        {
            Field = field;
            FieldType = field.FieldType;
            SkipNull = FieldType.IsValueType && Nullable.GetUnderlyingType(FieldType) == null;
            this.setter = setter;
        }

        public FieldInfo Field { get; }
        public Type FieldType { get; }
        public bool SkipNull { get; }

        public void Set(object target, object? value)
        {
            if (setter != null) setter(target, value);
            else Field.SetValue(target, value);
        }
    }

    internal sealed class SaveLayout
    {
        private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // The [NonSerialized] bit of a field's metadata flags.
        private const int NotSerializedFlag = 0x0080;
        private static readonly ConcurrentDictionary<Type, SaveLayout> cache = new();

        private readonly Dictionary<string, FieldInfo> byName = new(StringComparer.Ordinal);

        public SaveMember[] Members { get; }

        /// <summary>Reads each member's value (boxed), in the order of <see cref="Members"/>.</summary>
        public Func<object, object?>[] Getters { get; }

        // Reading, per stream member name: the field it fills and its compiled setter (cached as met).
        private readonly ConcurrentDictionary<string, ReadTarget?> readTargets = new(StringComparer.Ordinal);

        private SaveLayout(Type type)
        {
            var members = new List<SaveMember>();
            var bases = new List<Type>();
            for (var b = type.BaseType; b != null && b != typeof(object) && b != typeof(ValueType) && b != typeof(Enum); b = b.BaseType)
                bases.Add(b);

            foreach (var field in Persisted(type)) members.Add(new SaveMember(field.Name, field));
            foreach (var b in bases)
                foreach (var field in Persisted(b))
                    if (!field.IsPrivate) members.Add(new SaveMember(field.Name, field));

            var uniqueNames = bases.Select(b => b.Name).Distinct(StringComparer.Ordinal).Count() == bases.Count;
            for (var i = 0; i < bases.Count; i++)
            {
                var qualifier = (uniqueNames ? bases[i].Name : bases[i].FullName) + "+";
                foreach (var field in Persisted(bases[i]))
                    if (!field.IsPublic) members.Add(new SaveMember(qualifier + field.Name, field));
                for (var j = i + 1; j < bases.Count; j++)
                    foreach (var field in Persisted(bases[j]))
                        if (!field.IsPublic && !field.IsPrivate) members.Add(new SaveMember(qualifier + field.Name, field));
            }
            Members = members.ToArray();
            Getters = new Func<object, object?>[Members.Length];
            for (var i = 0; i < Members.Length; i++) Getters[i] = CompileGetter(type, Members[i].Field);

            // Reading: an unqualified name means the field seen from the class itself; a qualified
            // one the field of that base, so a private field hidden by a namesake still finds its home.
            foreach (var member in Members)
                byName.TryAdd(member.Name, member.Field);
        }

        public static SaveLayout Get(Type type) => cache.GetOrAdd(type, t => new SaveLayout(t));

        /// <summary>The field a stream member fills, or none when the class no longer has it.</summary>
        public FieldInfo? FindForRead(string memberName)
        {
            if (byName.TryGetValue(memberName, out var field)) return field;
            var plus = memberName.LastIndexOf('+');
            if (plus >= 0 && byName.TryGetValue(memberName[(plus + 1)..], out field)) return field;
            return null;
        }

        /// <summary>Where a stream member goes when read, or none when the class no longer has it.</summary>
        public ReadTarget? FindTarget(string memberName) =>
            readTargets.TryGetValue(memberName, out var known) ? known : readTargets.GetOrAdd(memberName, MakeTarget);

        // The plan of the last member list read: files of one class nearly always list the same members.
        private (string Name, ReadTarget? Target)[] lastPlan = Array.Empty<(string, ReadTarget?)>();

        /// <summary>Where each member of a stream's member list goes, in the list's order (a null target is skipped).</summary>
        public (string Name, ReadTarget? Target)[] PlanFor(IEnumerable<string> memberNames)
        {
            var last = lastPlan;
            var names = memberNames as IReadOnlyCollection<string> ?? memberNames.ToArray();
            if (names.Count == last.Length)
            {
                var i = 0;
                foreach (var name in names)
                {
                    if (!string.Equals(name, last[i].Name, StringComparison.Ordinal)) break;
                    i++;
                }
                if (i == last.Length) return last;
            }
            var plan = new (string Name, ReadTarget? Target)[names.Count];
            var at = 0;
            foreach (var name in names) plan[at++] = (name, FindTarget(name));
            lastPlan = plan;
            return plan;
        }

        private ReadTarget? MakeTarget(string memberName)
        {
            var field = FindForRead(memberName);
            return field == null ? null : new ReadTarget(field, CompileSetter(field));
        }

        // Reflection's GetValue/SetValue cost far more than the field access itself; a small method
        // per field is built once per class and kept with its layout.
        private static Func<object, object?> CompileGetter(Type owner, FieldInfo field)
        {
            // Ahead-of-time builds (and apps run with dynamic code switched off) cannot emit; plain
            // reflection is slower but reads the same values.
            if (!RuntimeFeature.IsDynamicCodeSupported) return field.GetValue;
            var method = new DynamicMethod("get_" + field.Name, typeof(object), new[] { typeof(object) }, typeof(SaveLayout).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            if (owner.IsValueType) il.Emit(OpCodes.Unbox, owner);
            else il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Ldfld, field);
            if (field.FieldType.IsValueType) il.Emit(OpCodes.Box, field.FieldType);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Func<object, object?>>();
        }

        private static Action<object, object?>? CompileSetter(FieldInfo field)
        {
            var owner = field.DeclaringType;
            // Structs are built boxed; reflection writes into the box, which a typed setter cannot.
            if (owner == null || owner.IsValueType || !RuntimeFeature.IsDynamicCodeSupported) return null;
            var method = new DynamicMethod("set_" + field.Name, null, new[] { typeof(object), typeof(object) }, typeof(SaveLayout).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Unbox_Any, field.FieldType);
            il.Emit(OpCodes.Stfld, field);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<object, object?>>();
        }

        private static IEnumerable<FieldInfo> Persisted(Type type) =>
            type.GetFields(Declared)
                .Where(f => ((int)f.Attributes & NotSerializedFlag) == 0 && !f.IsLiteral && !f.IsStatic)
                .OrderBy(f => f.MetadataToken);
    }
}
