using System.Runtime.CompilerServices;
using Ragyard.Platform;

namespace Ragyard.Game.Tests.TestSupport;

/// <summary>
/// No test starts a browser: every game these tests run, in this process or in a child it starts
/// (which inherits the variable), logs the addresses it would open instead.
/// </summary>
internal static class NoBrowser
{
#pragma warning disable CA2255 // a module initializer is the one place that runs before every test of the assembly
    [ModuleInitializer]
    internal static void Set() => Environment.SetEnvironmentVariable(GameServices.NoBrowserVariable, "1");
#pragma warning restore CA2255
}
