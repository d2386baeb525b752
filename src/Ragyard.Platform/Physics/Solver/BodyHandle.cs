namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// A body of a <see cref="SolverWorld"/>: its slot and the slot's generation when it was made. A slot
/// is reused after its body is destroyed, with the next generation, so an old handle is recognised as
/// stale instead of reaching the new body.
/// </summary>
internal readonly record struct BodyHandle(int index, int generation)
{
    /// <summary>No body (the default value).</summary>
    public bool isNull => generation == 0;
}

/// <summary>A shape of a <see cref="SolverWorld"/>, with its slot's generation (see <see cref="BodyHandle"/>).</summary>
internal readonly record struct ShapeHandle(int index, int generation)
{
    public bool isNull => generation == 0;
}

/// <summary>A revolute joint of a <see cref="SolverWorld"/>, with its slot's generation (see <see cref="BodyHandle"/>).</summary>
internal readonly record struct JointHandle(int index, int generation)
{
    public bool isNull => generation == 0;
}
