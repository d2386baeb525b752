namespace Ragyard;
internal static class GameRunner { public static int Run(RunSettings s) => 2; }
