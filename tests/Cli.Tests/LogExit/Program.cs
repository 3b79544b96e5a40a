// LogExit FILE MODE: logs two lines to FILE (one info, one warning: neither wakes the log's
// writer at once), then ends: "return" returns from Main, "exit" calls Environment.Exit(3),
// "crash" throws an exception nobody catches.
using Engine;

Log.EchoToStderr = false;
Log.SetFile(args[0]);
Log.Info("first words");
Log.Warning("last words");
switch (args[1])
{
    case "return": return 0;
    case "exit": Environment.Exit(3); return 3;
    case "crash": throw new InvalidOperationException("the helper fell over");
    default: return 2;
}
