using System.Reflection;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Content;

/// <summary>
/// The component types content can name, keyed by the class's short name ("Rigidbody2D",
/// "StandScript"): every non-abstract <see cref="Component"/> subclass with a parameterless
/// constructor in the given assemblies and in the engine's own.
/// </summary>
public sealed class ComponentTypes
{
    readonly Dictionary<string, Type> byName;

    ComponentTypes(Dictionary<string, Type> byName)
    {
        this.byName = byName;
        names = byName.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Collects the component types of <paramref name="assemblies"/> and of the engine. Two types with the
    /// same short name are an error, because content could not tell them apart.
    /// </summary>
    public static ComponentTypes FromAssemblies(params Assembly[] assemblies)
    {
        var all = new List<Assembly> { typeof(Component).Assembly };
        foreach (var a in assemblies)
            if (!all.Contains(a)) all.Add(a);

        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in all)
            foreach (var type in LoadableTypes(assembly))
            {
                if (!IsContentComponent(type)) continue;
                if (byName.TryGetValue(type.Name, out var other))
                    throw new ArgumentException(
                        $"Two component types share the name \"{type.Name}\": {other.FullName} ({other.Assembly.GetName().Name}) and " +
                        $"{type.FullName} ({type.Assembly.GetName().Name}). Content names components by their short name, so rename one.",
                        nameof(assemblies));
                byName.Add(type.Name, type);
            }
        return new ComponentTypes(byName);
    }

    /// <summary>Every name, in ordinal order.</summary>
    public IReadOnlyList<string> names { get; }

    public int count => byName.Count;

    /// <summary>The type of this short name; null when content cannot name it.</summary>
    public Type? Find(string name) => byName.GetValueOrDefault(name);

    static bool IsContentComponent(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
