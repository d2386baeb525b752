using System.Diagnostics;
using System.Globalization;
using Ragyard.Game.Menus;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Os;
using Ragyard.Platform.Storage;

namespace Ragyard.Game.Tests.Menus;

/// <summary>
/// The game killed dead in the middle of its purchases: after every kill the balance and the unlocks
/// agree, each purchase there whole or not at all. The probe buys everything in the Park's store
/// through its buy buttons, round after round, until it is killed at a random moment.
/// </summary>
public class PurchaseKillTests(ITestOutputHelper output)
{
    const int StartingBalance = 1000;

    /// <summary>Kills per run of the suite; <c>RAGYARD_PURCHASE_KILLS</c> asks for more (or fewer).</summary>
    static int Kills => int.TryParse(Environment.GetEnvironmentVariable("RAGYARD_PURCHASE_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 15;

    sealed record Item(int price, string[] codes);

    sealed record Outcome(bool midPurchase, string? fault);

    [Fact]
    public async Task Balance_and_unlocks_agree_after_every_kill()
    {
        var random = new Random(Environment.TickCount);
        int runs = Kills, midPurchase = 0;
        var faults = new List<string>();
        for (int run = 0; run < runs; run++)
        {
            // Most kills land at any moment of the rounds; every third waits for the first purchase to
            // begin, so that some land inside one however fast the disk is.
            var outcome = await KillOnce(random, aimAtAPurchase: run % 3 == 2);
            if (outcome.midPurchase) midPurchase++;
            if (outcome.fault != null) faults.Add($"run {run + 1}: {outcome.fault}");
        }
        output.WriteLine($"{runs} runs, {midPurchase} killed inside a purchase, {faults.Count} disagreements");
        Assert.Equal([], faults);
        // Seen: about two kills in three land inside a purchase.
        Assert.True(midPurchase > 0, $"none of {runs} kills landed inside a purchase");
    }

    async Task<Outcome> KillOnce(Random random, bool aimAtAPurchase)
    {
        using var data = GameProcess.TempFolder();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[] { Path.Combine(AppContext.BaseDirectory, "PurchaseKillProbe.dll"), GameProcess.ContentDirectory, data.path, StartingBalance.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(argument);

        var items = new List<Item>();
        string? last = null;
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
            timeout.CancelAfter(TimeSpan.FromSeconds(60));
            // Up to its first round the probe only says what each item costs and unlocks.
            string? line;
            while ((line = await child.StandardOutput.ReadLineAsync(timeout.Token)) != null && !line.StartsWith("round ", StringComparison.Ordinal))
            {
                var words = line.Split(' ');
                Assert.True(words is ["item", _, _], $"the probe said \"{line}\"");
                items.Add(new Item(int.Parse(words[1], CultureInfo.InvariantCulture), words[2].Split(',')));
            }
            if (line == null)
            {
                await child.WaitForExitAsync(timeout.Token);
                Assert.Fail($"the probe ended before buying: {await errors}");
            }
            Assert.NotEmpty(items);

            // The rest of what it says is read while it runs, so that it never waits on a full pipe.
            var said = new List<string> { line! };
            var firstPurchase = new TaskCompletionSource();
            var reading = Task.Run(async () =>
            {
                string? l;
                while ((l = await child.StandardOutput.ReadLineAsync(timeout.Token)) != null)
                {
                    lock (said) said.Add(l);
                    if (l.StartsWith("buy ", StringComparison.Ordinal)) firstPurchase.TrySetResult();
                }
            }, timeout.Token);

            // A round takes a few milliseconds: a kill within the first 200 falls anywhere in one.
            if (aimAtAPurchase) await firstPurchase.Task.WaitAsync(timeout.Token);
            else await Task.Delay(TimeSpan.FromMilliseconds(random.Next(0, 200)), timeout.Token);
            child.Kill();
            await child.WaitForExitAsync(timeout.Token);
            await reading;
            lock (said)
            {
                last = said.LastOrDefault(l => l.StartsWith("buy ", StringComparison.Ordinal) || l.StartsWith("done ", StringComparison.Ordinal) || l.StartsWith("round ", StringComparison.Ordinal));
            }
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
        // 128 + SIGKILL: nothing in the probe had a chance to finish its writes or close the store.
        if (!OperatingSystem.IsWindows() && child.ExitCode != 137) return new Outcome(false, $"the probe ended by itself ({child.ExitCode}): {await errors}");

        using var store = Preferences.Open(Path.Combine(data.path, "preferences.db"), new DebugLog(null));
        if (store.IsInMemory) return new Outcome(false, "the store did not open after the kill");
        int balance = store.GetInt(PreferenceKeys.CrystalsAmount), spent = 0;
        bool mid = last != null && last.StartsWith("buy ", StringComparison.Ordinal);
        var state = new List<string>();
        foreach (var item in items)
        {
            var keys = item.codes.Select(store.GetInt).ToArray();
            state.Add($"{string.Join('/', item.codes)}={string.Join('/', keys)}");
            if (keys.Distinct().Count() != 1) return new Outcome(mid, $"half a purchase: {string.Join(", ", state)}");
            if (keys[0] == 1) spent += item.price;
        }
        string? fault = balance + spent == StartingBalance ? null : $"balance {balance} with {spent} spent on {string.Join(", ", state)}";
        return new Outcome(mid, fault);
    }
}
