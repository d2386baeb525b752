namespace Ragyard.Platform.Content;

/// <summary>
/// Marks a string field or property that names a text of the content's <see cref="TextTable"/>: the
/// load refuses a key the table does not hold. An empty string names no text.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TextKeyAttribute : Attribute
{
}
