/// <summary>
/// Marks an authored text field (or a list of texts) that names a file under content/ by its
/// path relative to that folder, such as "Pictures/Portraits/Hero.png" or "Sounds/BGM/Title.wav".
/// The content check verifies every such path; an empty text names no file.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentFileAttribute : Attribute
{
}
