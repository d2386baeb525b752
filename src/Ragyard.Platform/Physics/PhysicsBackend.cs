namespace Ragyard.Platform.Physics;

/// <summary>
/// Which solver steps the scene's bodies: Aether (the default while our own solver is being judged on
/// the whole game) or our own (<c>Physics/Solver</c>). Chosen once per run, before the first scene.
/// </summary>
public enum PhysicsBackend
{
    Aether,
    Own,
}

/// <summary>The setting that picks the solver: <see cref="Variable"/> = <c>own</c> or <c>aether</c>.</summary>
public static class PhysicsBackendSetting
{
    /// <summary>
    /// An environment variable rather than a preference or an option: the test runs, the headless
    /// runs they start as child processes and the benches all inherit it, so one switch puts a whole
    /// suite on either solver, and no saved preference can leave a player on the one being judged.
    /// </summary>
    public const string Variable = "RAGYARD_PHYSICS";

    /// <summary>What the variable said when the program started; Aether when unset or anything else.</summary>
    public static readonly PhysicsBackend FromEnvironment = Parse(Environment.GetEnvironmentVariable(Variable));

    public static PhysicsBackend Parse(string? text) =>
        string.Equals(text?.Trim(), "own", StringComparison.OrdinalIgnoreCase) ? PhysicsBackend.Own : PhysicsBackend.Aether;
}
