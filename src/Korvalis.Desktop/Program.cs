using Korvalis.Boot;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Engine.Logging;

if (!CommandLineParser.TryParse(args, out var options, out string? error))
{
    Console.Error.WriteLine("Korvalis: " + error);
    Console.Error.WriteLine(CommandLineParser.Usage);
    return CommandLineParser.UsageExitCode;
}
if (options.Help)
{
    Console.WriteLine(CommandLineParser.Help);
    return 0;
}
Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
if (options.LinkCode)
    return LinkCodeCommand.Run(options, Console.Out, Console.Error);
var launch = new GameLaunch { Level = options.Level, Event = options.Event, Autoplay = options.Autoplay };
if (options.Headless)
    return HeadlessRun.Run(options, () => GameBoot.Start(options.Settings, launch));

using var game = new DesktopGame(options, () => GameBoot.Start(options.Settings, launch));
game.Run();
return 0;
