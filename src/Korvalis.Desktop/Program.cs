using Korvalis.Boot;
using Korvalis.Core;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine;
using Korvalis.Engine.Content;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Storage;
using Korvalis.Levels;
using Korvalis.Replays;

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
if (options.Version)
{
    Console.WriteLine("Korvalis " + Application.Version);
    return 0;
}
foreach (var (key, value) in options.Settings)
{
    if (BuildSettings.CheckOverride(key, value) is { } problem)
        return Refuse("--set " + problem);
}
string dataDir = options.DataDir ?? Application.DefaultDataPath();
if (DataFolder.Prepare(dataDir) is { } folderProblem)
    return Refuse(folderProblem);
options.DataDir = dataDir;
using var folderLock = DataFolderLock.TryAcquire(dataDir, out string? lockProblem);
if (folderLock is null)
{
    Console.Error.WriteLine("Korvalis: " + (lockProblem ?? "the game is already running with the data folder " + dataDir) + ".");
    return 1;
}
Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
if (options.LinkCode)
    return LinkCodeCommand.Run(options, Console.Out, Console.Error);
GameLaunch launch;
if (options.ReplayFile is not null)
{
    if (ReplayFile.Load(options.ReplayFile, out string? replayProblem) is not { } replay)
    {
        Console.Error.WriteLine("Korvalis: " + replayProblem);
        return 1;
    }
    if (replay.LevelType == LevelType.Custom)
    {
        // Such a run is kept for the ghost on the saved level; the file does not hold the level.
        Console.Error.WriteLine("Korvalis: " + options.ReplayFile + ": the replay is of a level of the player's, which it does not hold, so it cannot be played on its own.");
        return 1;
    }
    launch = GameLaunch.PlayBack(replay, options.StepHashFile);
}
else
{
    launch = new GameLaunch { Level = options.Level, Event = options.Event, PlayCode = options.PlayCode, Autoplay = options.Autoplay, Player = options.Player, PlayerSeed = options.PlayerSeed ?? 1, RecordFolder = options.RecordDir is null ? null : Path.GetFullPath(options.RecordDir), StepHashFile = options.StepHashFile };
}
void Install()
{
    // This game holds the folder now, and has written nothing yet: what ended runs left can go.
    StaleTemporaryFiles.Remove(dataDir);
    LevelVerifier.Current = ProgramVerifier.Create();
    GameBoot.Start(options.Settings, launch);
    // Event scores are proven by their replays, played back in a headless game of their own.
    if (options.ReplayFile is null)
        EventScores.RequireReplays(new InProcessReplayCheck());
}
if (options.Headless)
    return HeadlessRun.Run(options, Install);

// Decoding the sprite atlas is the longest part of the start-up: it runs beside the window's.
var preloaded = ImagePreloader.StartSprites(Resources.ContentRoot);
using var game = new DesktopGame(options, Install) { Preloaded = preloaded };
game.Run();
return game.StartupFailed ? StartupCheck.FailedExitCode : 0;

// For problems with the arguments or data folder: adds the usage text and its exit code, unlike
// the lock and replay failures, which return 1.
static int Refuse(string problem)
{
    Console.Error.WriteLine("Korvalis: " + problem);
    Console.Error.WriteLine(CommandLineParser.Usage);
    return CommandLineParser.UsageExitCode;
}
