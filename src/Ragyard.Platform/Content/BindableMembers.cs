using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Content;

/// <summary>A field or property content may name on a component or a nested record.</summary>
internal sealed class BindableMember
{
    public BindableMember(string name, Type type, MemberInfo member, string? notWritable)
    {
        this.name = name;
        this.type = type;
        this.member = member;
        this.notWritable = notWritable;
        range = (ContentRangeAttribute?)Attribute.GetCustomAttribute(member, typeof(ContentRangeAttribute), inherit: true);
        namesText = Attribute.IsDefined(member, typeof(TextKeyAttribute), inherit: true);
    }

    public readonly string name;
    public readonly Type type;
    public readonly MemberInfo member;

    /// <summary>The numbers content may give it, or null when any number of its type will do.</summary>
    public readonly ContentRangeAttribute? range;

    /// <summary>A string that names a text of the content's <see cref="TextTable"/>.</summary>
    public readonly bool namesText;

    /// <summary>Why content cannot set it ("is read-only", "has no setter"), or null when it can.</summary>
    public readonly string? notWritable;
}

/// <summary>
/// Which members of a type content binds: public instance fields and public settable properties, and
/// non-public ones marked <see cref="LevelDataAttribute"/>, found once per type; and their setters,
/// compiled once per member.
/// </summary>
internal static class BindableMembers
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, Dictionary<string, BindableMember>> byType = new();
    static readonly ConcurrentDictionary<(Type, MemberInfo), Delegate> componentSetters = new();
    static readonly ConcurrentDictionary<(Type, MemberInfo), Delegate> refSetters = new();

    public static Dictionary<string, BindableMember> Of(Type type) => byType.GetOrAdd(type, Collect);

    static Dictionary<string, BindableMember> Collect(Type type)
    {
        var members = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        // Most derived first, so a member hidden with "new" binds to the one the type itself declares.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool levelData = f.IsDefined(typeof(LevelDataAttribute), true);
                if (!f.IsPublic && !levelData) continue;
                string? why = f.IsInitOnly ? "is read-only" : null;
                members.TryAdd(f.Name, new BindableMember(f.Name, f.FieldType, f, why));
            }
            foreach (var p in t.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                bool levelData = p.IsDefined(typeof(LevelDataAttribute), true);
                var get = p.GetMethod;
                var set = p.SetMethod;
                bool visible = levelData || (get?.IsPublic ?? false) || (set?.IsPublic ?? false);
                if (!visible) continue;
                string? why = set == null ? "has no setter" : !set.IsPublic && !levelData ? "has no public setter" : null;
                members.TryAdd(p.Name, new BindableMember(p.Name, p.PropertyType, p, why));
            }
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            // Of the engine's own component members only the switch is content's business.
            var enabled = typeof(Component).GetProperty(nameof(Component.enabled))!;
            members.TryAdd(enabled.Name, new BindableMember(enabled.Name, typeof(bool), enabled, null));
        }
        return members;
    }

    /// <summary>(component, value) => ((Owner)component).member = value.</summary>
    public static Action<Component, T> ComponentSetter<T>(Type owner, BindableMember m) =>
        (Action<Component, T>)componentSetters.GetOrAdd((owner, m.member), static key =>
        {
            var (owner, member) = key;
            var c = Expression.Parameter(typeof(Component), "component");
            var v = Expression.Parameter(typeof(T), "value");
            var target = Expression.Convert(c, member.DeclaringType!);
            var body = Expression.Assign(Access(target, member), v);
            return Expression.Lambda<Action<Component, T>>(body, c, v).Compile();
        });

    /// <summary>(ref record, value) => record.member = value; works for structs and classes alike.</summary>
    public static RefSetter<TOwner, T> RecordSetter<TOwner, T>(BindableMember m) =>
        (RefSetter<TOwner, T>)refSetters.GetOrAdd((typeof(TOwner), m.member), static key =>
        {
            var (_, member) = key;
            var r = Expression.Parameter(typeof(TOwner).MakeByRefType(), "record");
            var v = Expression.Parameter(typeof(T), "value");
            Expression target = member.DeclaringType == typeof(TOwner) ? r : Expression.Convert(r, member.DeclaringType!);
            var body = Expression.Assign(Access(target, member), v);
            return Expression.Lambda<RefSetter<TOwner, T>>(body, r, v).Compile();
        });

    static MemberExpression Access(Expression target, MemberInfo member) => member switch
    {
        FieldInfo f => Expression.Field(target, f),
        PropertyInfo p => Expression.Property(target, p),
        _ => throw new ArgumentException($"{member.Name} is neither a field nor a property."),
    };

    /// <summary>() => new T(), for nested records; null when a class has no parameterless constructor.</summary>
    public static Func<T>? Factory<T>() => FactoryOf<T>.make;

    static class FactoryOf<T>
    {
        public static readonly Func<T>? make = Make();

        static Func<T>? Make()
        {
            var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor == null && !typeof(T).IsValueType) return null;
            // A struct without its own parameterless constructor is its zeroed value.
            NewExpression body = ctor != null ? Expression.New(ctor) : Expression.New(typeof(T));
            return Expression.Lambda<Func<T>>(body).Compile();
        }
    }
}
