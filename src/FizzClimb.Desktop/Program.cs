using FizzClimb.Desktop;
using FizzClimb.Desktop.bench;
using FizzClimb.Desktop.files;

StartupPhases.Mark("runtime");
// a closed or full stdout or stderr loses what is written there, never the game
var (stdout, _) = LossyWriter.Install();
FizzClimb.platform.RegularFileReader.probe = FileProbes.ForThisPlatform();

var options = LaunchOptions.Parse(args, out var error);
if (options == null)
{
    if (error == "")
    {
        Console.WriteLine(LaunchOptions.Usage);
        return 0;
    }
    Console.Error.WriteLine($"fizzclimb: {error}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
return GameRun.Run(options, stdout);
