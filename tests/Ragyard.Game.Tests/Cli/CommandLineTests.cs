using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Cli;

public class CommandLineTests
{
    public static TheoryData<string[], string?, int, string> BadRuns => new()
    {
        // args, script text (written to a file passed with --script), exit code, what stderr must say
        { ["--bogus"], null, 1, "Unrecognized command or argument '--bogus'" },
        { ["--headless", "--frames", "0"], null, 1, "--frames must be 1 or more" },
        { ["--headless", "--scene", "NoSuchScene", "--frames", "2"], null, 2, "There is no scene \"NoSuchScene\"" },
        { ["--headless"], null, 2, "A headless run needs --frames N" },
        { ["--headless", "--frames", "2"], "[{\"frame\": 1, \"pointer\": \"sideways\", \"screen\": [1, 2]}]", 2, "$[0].pointer: expected \"down\", \"move\" or \"up\"" },
        { ["--headless", "--frames", "2"], "[{\"frame\": 1, \"key\": \"down\", \"name\": \"NoKey\"}]", 2, "$[0].name: unknown key \"NoKey\"" },
        { ["--headless", "--frames", "2"], "[{\"frame\": 3, \"spawn\": \"NoSuchTemplate\", \"world\": [0, 0]}]", 2, "there is no template \"NoSuchTemplate\"" },
        { ["--headless", "--frames", "2"], "[{\"frame\": 1,", 2, "malformed JSON" },
        { ["--headless", "--frames", "5"], "[{\"frame\": 2, \"click\": \"Nowhere/Button\"}]", 2, "no active object at \"Nowhere/Button\"" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void Bad_input_gets_a_clear_message_and_a_non_zero_exit(string[] args, string? script, int exitCode, string message)
    {
        using var tmp = GameProcess.TempFolder();
        var all = args.ToList();
        if (script != null) { all.Add("--script"); all.Add(tmp.File("script.json", script)); }
        var r = GameProcess.Run(all, tmp.path);
        Assert.Equal(exitCode, r.exitCode);
        Assert.Contains(message, r.stderr);
    }

    [Fact]
    public void Help_prints_usage_with_every_option()
    {
        var r = GameProcess.Run(["--help"]);
        Assert.Equal(0, r.exitCode);
        foreach (var option in new[] { "--scene", "--data-dir", "--content", "--headless", "--frames", "--script", "--dump", "--screenshot" })
            Assert.Contains(option, r.stdout);
    }
}
