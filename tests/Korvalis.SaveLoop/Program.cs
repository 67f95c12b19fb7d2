using Korvalis.Engine.Hosting;
using Korvalis.Profile;

// A child process for the crash test of the profile file: it loads the profile of the data
// folder given, says "ready" with the gold it found, and then adds gold one by one, saving the
// profile after each change, until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Korvalis.SaveLoop DATA_DIR");
    return 2;
}
using var host = new HeadlessHost(new HeadlessOptions { DataDir = args[0] });
var app = AppManager.Instance!;
app.ReadGameSettingData();
while (!app.LoadSettingComplete)
    Thread.Sleep(1);
app.ReadUserData();
Console.WriteLine("ready " + app.Gold);
Console.Out.Flush();
while (true)
    app.AddGold(1);
