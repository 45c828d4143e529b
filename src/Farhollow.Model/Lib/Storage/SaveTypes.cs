using System.Collections.Concurrent;
using System.Reflection;

namespace Storage
{
    /// <summary>
    /// Marks a class whose objects may be written into a save file and built again when one is read.
    /// The mark is inherited: <see cref="Model"/> carries it, so every saved model of the game is
    /// listed without further work.
    /// </summary>
    [AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true, AllowMultiple = false)]
    public sealed class SavedClassAttribute : Attribute
    {
    }

    /// <summary>
    /// The allow-list of classes that a save file may name. A save file is outside input: the reader
    /// builds only the classes listed here (and the standard types they hold: strings, numbers,
    /// dates, nullables, lists and arrays of listed types); a file naming anything else is refused.
    /// </summary>
    /// <remarks>
    /// To add a saved class:
    /// - a subclass of <see cref="Model"/> in the model assembly needs nothing: it inherits
    ///   [SavedClass] and is found when the list is first used;
    /// - a class saved inside a model's file that is not a model (a record, an entry of a list) gets
    ///   [Storage.SavedClass] on its declaration, or is listed once at start-up with
    ///   <c>SaveTypes.Register(typeof(X))</c>;
    /// - enumerations used by the fields of a listed class are listed with it.
    /// </remarks>
    public static class SaveTypes
    {
        private static readonly ConcurrentDictionary<string, Type> byName = new(StringComparer.Ordinal);
        private static readonly object scanLock = new();
        private static readonly HashSet<Assembly> scanned = new();

        static SaveTypes()
        {
            RegisterAssembly(typeof(SaveTypes).Assembly);
        }

        /// <summary>Lists one class (and the enumerations its saved fields use).</summary>
        public static void Register(Type type)
        {
            ArgumentNullException.ThrowIfNull(type);
            if (type.IsGenericTypeDefinition || type.IsInterface || type.IsArray || type.IsPointer)
                throw new ArgumentException("Not a class that can be saved: " + type, nameof(type));
            var fullName = type.FullName ?? throw new ArgumentException("Type without a name", nameof(type));
            if (!byName.TryAdd(fullName, type))
            {
                if (byName[fullName] != type)
                    throw new ArgumentException("Two saved classes share the name " + fullName, nameof(type));
                return;
            }
            if (type.IsEnum) return;
            foreach (var member in SaveLayout.Get(type).Members)
            {
                var enumType = EnumInside(member.Field.FieldType);
                if (enumType != null) Register(enumType);
            }
        }

        /// <summary>Lists every class of the assembly that carries [SavedClass], directly or through a base.</summary>
        public static void RegisterAssembly(Assembly assembly)
        {
            lock (scanLock)
            {
                if (!scanned.Add(assembly)) return;
            }
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.IsGenericTypeDefinition) continue;
                if (type.GetCustomAttribute<SavedClassAttribute>(inherit: true) != null) Register(type);
            }
        }

        /// <summary>Lists the saved classes and the standard types now, with the layouts of their fields.</summary>
        public static void Prepare() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(StandardTypes).TypeHandle);

        /// <summary>Whether the class itself is listed.</summary>
        public static bool IsRegistered(Type type) =>
            type.FullName != null && byName.TryGetValue(type.FullName, out var found) && found == type;

        internal static bool TryGet(string fullName, out Type type) => byName.TryGetValue(fullName, out type!);

        /// <summary>Every listed class.</summary>
        internal static IEnumerable<Type> All => byName.Values;

        /// <summary>Whether objects of this type may stand in a save file: listed classes and the standard types around them.</summary>
        internal static bool IsAllowed(Type type)
        {
            if (StandardTypes.IsScalar(type)) return true;
            if (type == typeof(object)) return false;
            if (type.IsSZArray) return IsAllowed(type.GetElementType()!);
            if (type.IsGenericType)
            {
                var definition = type.GetGenericTypeDefinition();
                if (definition == typeof(List<>) || definition == typeof(Nullable<>))
                    return IsAllowed(type.GetGenericArguments()[0]);
                return false;
            }
            return IsRegistered(type);
        }

        private static Type? EnumInside(Type type)
        {
            while (true)
            {
                if (type.IsEnum) return type;
                if (type.IsSZArray) { type = type.GetElementType()!; continue; }
                if (type.IsGenericType)
                {
                    var definition = type.GetGenericTypeDefinition();
                    if (definition == typeof(List<>) || definition == typeof(Nullable<>))
                    {
                        type = type.GetGenericArguments()[0];
                        continue;
                    }
                }
                return null;
            }
        }
    }

    /// <summary>Thrown when a save file names a class that is not on the allow-list.</summary>
    public sealed class SaveTypeNotAllowedException : Exception
    {
        public SaveTypeNotAllowedException(string typeName)
            : base("Type not allowed in a save file: " + typeName)
        {
        }
    }
}
