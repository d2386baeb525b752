/*
 * Builds the command and returns Invoke's result as the exit code.
 */
using Ragyard;

var options = new LaunchOptions();
return LaunchOptions.Invoke(options.BuildCommand(), args);
