using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Content;

/// <summary>Sets one field of one component of a build.</summary>
internal abstract class Binding
{
    protected Binding(int component, string member, string file, string jsonPath)
    {
        this.component = component;
        this.member = member;
        this.file = file;
        this.jsonPath = jsonPath;
    }

    /// <summary>Index of the component in its plan.</summary>
    public readonly int component;

    /// <summary>The field or property's name: an instance's override replaces the binding of the same name.</summary>
    public readonly string member;

    /// <summary>Where the value is written, for the error when a setter refuses it.</summary>
    public readonly string file, jsonPath;

    public abstract void Apply(in BuildFrame frame);
}

internal sealed class Binding<T> : Binding
{
    readonly Action<Component, T> set;
    readonly ValueNode<T> value;

    public Binding(int component, string member, string file, string jsonPath, Action<Component, T> set, ValueNode<T> value)
        : base(component, member, file, jsonPath)
    {
        this.set = set;
        this.value = value;
    }

    public override void Apply(in BuildFrame frame) => set(frame.Component(component), value.Create(frame));
}
