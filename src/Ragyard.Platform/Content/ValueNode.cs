using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Content;

/// <summary>
/// A field value compiled from content: a constant decided at load time, or a recipe for a fresh value
/// per build (a list, a nested record, a reference into the built tree).
/// </summary>
internal abstract class ValueNode
{
    /// <summary>The value needs nothing of the build and can be shared by every build.</summary>
    public abstract bool isConstant { get; }

    public abstract Type type { get; }

    /// <summary>The value as an object, for the arguments of UI event calls.</summary>
    public abstract object? CreateBoxed(in BuildFrame frame);
}

internal abstract class ValueNode<T> : ValueNode
{
    public override Type type => typeof(T);

    public abstract T Create(in BuildFrame frame);

    public override object? CreateBoxed(in BuildFrame frame) => Create(frame);
}

/// <summary>A value that is the same for every build: a number, a string, a sprite, a template, null.</summary>
internal sealed class ConstantNode<T> : ValueNode<T>
{
    readonly T value;

    public ConstantNode(T value) { this.value = value; }

    public override bool isConstant => true;
    public T constant => value;
    public override T Create(in BuildFrame frame) => value;
}

/// <summary>A fresh list per build, so two spawned crates never share one.</summary>
internal sealed class ListNode<T> : ValueNode<List<T>>
{
    readonly ValueNode<T>[] items;
    // With every item constant, a build only copies this array.
    readonly T[]? constants;

    public ListNode(ValueNode<T>[] items)
    {
        this.items = items;
        constants = AllConstant(items);
    }

    public override bool isConstant => false;

    public override List<T> Create(in BuildFrame frame)
    {
        if (constants != null) return new List<T>(constants);
        var list = new List<T>(items.Length);
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Create(frame));
        return list;
    }

    internal static T[]? AllConstant(ValueNode<T>[] items)
    {
        var values = new T[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is not ConstantNode<T> c) return null;
            values[i] = c.constant;
        }
        return values;
    }
}

/// <summary>A fresh array per build.</summary>
internal sealed class ArrayNode<T> : ValueNode<T[]>
{
    readonly ValueNode<T>[] items;
    readonly T[]? constants;

    public ArrayNode(ValueNode<T>[] items)
    {
        this.items = items;
        constants = ListNode<T>.AllConstant(items);
    }

    public override bool isConstant => false;

    public override T[] Create(in BuildFrame frame)
    {
        if (constants != null) return (T[])constants.Clone();
        var array = new T[items.Length];
        for (int i = 0; i < items.Length; i++) array[i] = items[i].Create(frame);
        return array;
    }
}

/// <summary>A nullable value type that content set to a value.</summary>
internal sealed class NullableNode<T> : ValueNode<T?> where T : struct
{
    readonly ValueNode<T> inner;

    public NullableNode(ValueNode<T> inner) { this.inner = inner; }

    public override bool isConstant => inner.isConstant;
    public override T? Create(in BuildFrame frame) => inner.Create(frame);
}

/// <summary>A nested plain class or struct (a store item's record): made fresh, then its given fields set.</summary>
internal sealed class RecordNode<T> : ValueNode<T>
{
    readonly Func<T> make;
    readonly MemberAssignment<T>[] members;

    public RecordNode(Func<T> make, MemberAssignment<T>[] members)
    {
        this.make = make;
        this.members = members;
    }

    public override bool isConstant => false;

    public override T Create(in BuildFrame frame)
    {
        T value = make();
        for (int i = 0; i < members.Length; i++) members[i].Apply(ref value, frame);
        return value;
    }
}

internal abstract class MemberAssignment<T>
{
    public abstract void Apply(ref T target, in BuildFrame frame);
}

internal sealed class MemberAssignment<T, TValue> : MemberAssignment<T>
{
    readonly RefSetter<T, TValue> set;
    readonly ValueNode<TValue> value;

    public MemberAssignment(RefSetter<T, TValue> set, ValueNode<TValue> value)
    {
        this.set = set;
        this.value = value;
    }

    public override void Apply(ref T target, in BuildFrame frame) => set(ref target, value.Create(frame));
}

internal delegate void RefSetter<T, TValue>(ref T target, TValue value);

// ---- references into the built tree ----------------------------------------------------------

internal sealed class ObjectReferenceNode : ValueNode<SceneObject>
{
    readonly int index;

    public ObjectReferenceNode(int index) { this.index = index; }

    public override bool isConstant => false;
    public override SceneObject Create(in BuildFrame frame) => frame.Object(index);
}

internal sealed class TransformReferenceNode : ValueNode<Transform>
{
    readonly int index;

    public TransformReferenceNode(int index) { this.index = index; }

    public override bool isConstant => false;
    public override Transform Create(in BuildFrame frame) => frame.Object(index).transform;
}

internal sealed class ComponentReferenceNode<T> : ValueNode<T> where T : class
{
    readonly int index;

    public ComponentReferenceNode(int index) { this.index = index; }

    public override bool isConstant => false;
    public override T Create(in BuildFrame frame) => (T)(object)frame.Component(index);
}
