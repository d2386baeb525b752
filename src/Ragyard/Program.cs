using System.CommandLine;
using Ragyard;

var options = new LaunchOptions();
var root = options.BuildCommand();
return root.Parse(args).Invoke();
