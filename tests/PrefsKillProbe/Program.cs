using System.Globalization;
using Ragyard.Platform.Os;
using Ragyard.Platform.Storage;

// Opens the preference store, writes, says so and waits to be killed. The durability test kills this
// process the moment it reads "written" and then checks that the values are on disk, so nothing here
// may close or flush the store after the writes.
if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
{
    Console.Error.WriteLine("usage: PrefsKillProbe DATABASE KEY INTEGER");
    return 2;
}

var preferences = Preferences.Open(args[0], new DebugLog(null));
if (preferences.IsInMemory)
{
    Console.Error.WriteLine("the store could not be opened on disk");
    return 1;
}
preferences.SetInt(args[1], value);
// A group too, so that a committed transaction is shown to survive as well.
preferences.Transaction(() =>
{
    preferences.SetString(args[1], args[2]);
    preferences.SetInt(args[1] + ".group", value);
});
Console.Out.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(TimeSpan.FromSeconds(60));
return 0;
