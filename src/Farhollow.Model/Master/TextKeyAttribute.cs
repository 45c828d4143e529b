/// <summary>
/// Marks a text field of a master (or a list of them) that names a shared text as "Table.Key"
/// (for example "Equip.Sword"); the content check makes sure every such key exists.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TextKeyAttribute : Attribute
{
}
