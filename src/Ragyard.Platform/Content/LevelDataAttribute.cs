namespace Ragyard.Platform.Content;

/// <summary>
/// Lets content set a non-public field or property. The game's design keeps some level data private
/// (a store item's record, a spawner's list), and content still has to fill it in.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class LevelDataAttribute : Attribute
{
}
