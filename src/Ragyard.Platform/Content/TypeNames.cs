/*
 * Turns a runtime type into its C# spelling, recursing through array elements, nullable types and
 * generic arguments, so that a list of nullable ints reads List<int?>.
 */
namespace Ragyard.Platform.Content;

/// <summary>Type names as a C# programmer writes them, for error lines ("List&lt;Vector2&gt;", "float").</summary>
internal static class TypeNames
{
    public static string Of(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t.IsArray) return Of(t.GetElementType()!) + "[]";
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null) return Of(underlying) + "?";
        if (!t.IsGenericType) return t.Name;
        string name = t.Name;
        // Reflection names List<T> "List`1", so the name is cut at the backtick before the
        // arguments follow.
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(Of)) + ">";
    }
}
