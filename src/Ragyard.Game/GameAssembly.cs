using System.Reflection;
using Ragyard.Platform.Content;

namespace Ragyard.Game;

/// <summary>The game's component types, for the content loader.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>Every component type that the game's content may name: the engine's and the game's.</summary>
    public static ComponentTypes ComponentTypes() => Platform.Content.ComponentTypes.FromAssemblies(Assembly);
}
