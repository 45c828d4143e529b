namespace Storage
{
    /// <summary>Codes and names of the standard types in the save stream.</summary>
    internal static class StandardTypes
    {
        // Standard types carry the names of the original runtime library in the stream.
        public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

        // Primitive codes of the binary object stream.
        public const byte Boolean = 1, Byte = 2, Char = 3, Decimal = 5, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9,
            SByte = 10, Single = 11, TimeSpan = 12, DateTime = 13, UInt16 = 14, UInt32 = 15, UInt64 = 16;

        private static readonly Dictionary<Type, byte> codes = new()
        {
            [typeof(bool)] = Boolean, [typeof(byte)] = Byte, [typeof(char)] = Char, [typeof(decimal)] = Decimal,
            [typeof(double)] = Double, [typeof(short)] = Int16, [typeof(int)] = Int32, [typeof(long)] = Int64,
            [typeof(sbyte)] = SByte, [typeof(float)] = Single, [typeof(System.TimeSpan)] = TimeSpan,
            [typeof(System.DateTime)] = DateTime, [typeof(ushort)] = UInt16, [typeof(uint)] = UInt32, [typeof(ulong)] = UInt64,
        };

        private static readonly Dictionary<string, Type> byName =
            codes.Keys.Append(typeof(string)).ToDictionary(t => t.FullName!, t => t, StringComparer.Ordinal);

        /// <summary>The primitive code of the type, or 0 when it is not a primitive of the stream.</summary>
        public static byte CodeOf(Type type) => codes.TryGetValue(type, out var code) ? code : (byte)0;

        /// <summary>Strings and primitives of the stream.</summary>
        public static bool IsScalar(Type type) => type == typeof(string) || codes.ContainsKey(type);

        public static bool TryGetScalar(string fullName, out Type type) => byName.TryGetValue(fullName, out type!);

        public static bool IsCore(Type type) => type.Assembly == typeof(object).Assembly;

        /// <summary>The name a class record carries: full name, with generic arguments assembly-qualified.</summary>
        public static string RecordName(Type type)
        {
            if (type.IsSZArray) return RecordName(type.GetElementType()!) + "[]";
            if (!type.IsConstructedGenericType) return type.FullName ?? type.Name;
            var arguments = type.GetGenericArguments().Select(a => "[" + QualifiedName(a) + "]");
            return type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", arguments) + "]";
        }

        public static string QualifiedName(Type type) =>
            RecordName(type) + ", " + (IsCore(type) ? CoreLibrary : type.Assembly.FullName);
    }
}
