using Korvalis.Boot;
using Korvalis.Engine.Logging;

namespace Korvalis.Desktop.Hosting;

/// <summary>Writes the run's summary at the end of a run; a path that cannot be written is logged, not thrown.</summary>
internal static class ReportFile
{
    /// <summary>False when the file could not be written (the reason is in the log).</summary>
    public static bool Write(RunReport report, string path)
    {
        try
        {
            report.Write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("can't write report : " + path + " (" + e.Message + ")");
            return false;
        }
    }
}
