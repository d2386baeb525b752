/*
 * Puts a folder where the preference store's file belongs and follows what the game makes of it
 * over two runs. The first run must move the folder aside, report it and save a preference; the
 * second must find nothing to report. Last, the test opens the store itself to read the saved
 * value.
 */
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform;
using Ragyard.Platform.Os;
using Ragyard.Platform.Storage;

namespace Ragyard.Game.Tests.Cli;

public class PreferencesPlaceTests
{
    [Fact]
    public void Set_pref_with_a_folder_in_the_stores_place_moves_it_aside_and_saves_to_a_fresh_store()
    {
        using var tmp = GameProcess.TempFolder();
        string data = Path.Combine(tmp.path, "data");
        string place = Path.Combine(data, GameServices.PreferencesFileName);
        Directory.CreateDirectory(place);

        var first = GameProcess.Run(["--headless", "--frames", "1", "--set-pref", "Crate=1"], data, timeoutMs: 60_000);
        Assert.True(first.exitCode == 0, first.stderr);
        // Single returns the one match, which supplies the part of the name behind the star for
        // the message expected next.
        string aside = Assert.Single(Directory.GetDirectories(data, GameServices.PreferencesFileName + ".damaged-*"));
        Assert.Contains($"Preferences database \"{place}\" is a folder, not a file; moved it aside to \"{aside}\" and started a fresh one", first.stderr);
        Assert.DoesNotContain("kept in memory", first.stderr);

        // The next run finds a healthy store and says nothing about it.
        var next = GameProcess.Run(["--headless", "--frames", "1"], data, timeoutMs: 60_000);
        Assert.True(next.exitCode == 0, next.stderr);
        Assert.DoesNotContain("Preferences", next.stderr);

        using var log = DebugLog.Silent();
        using var preferences = Preferences.Open(place, log);
        Assert.False(preferences.IsInMemory);
        // The value set by the first process is read from disk here, after a second process has
        // used the store too.
        Assert.Equal(1, preferences.GetInt("Crate"));
        Assert.Empty(log.RecentLines);
    }
}
