using Korvalis.Engine.Logging;
using Korvalis.Engine.UI;

namespace Korvalis.UI.Social;

/// <summary>
/// The games-service screens ask for their data when they start and look once a frame whether
/// it has come. This takes a finished read once: its result, or, when it failed, a warning in the
/// log and the words "The {what} could not be read." on the screen's status label.
/// </summary>
internal static class ServiceRead
{
    public static bool TryTake<T>(ref Task<T>? load, string what, UILabel? status, out T result)
    {
        result = default!;
        if (load is not { IsCompleted: true } done)
            return false;
        load = null;
        if (done.IsCompletedSuccessfully)
        {
            result = done.Result;
            return true;
        }
        Log.Warning("The " + what + " could not be read: " + done.Exception?.GetBaseException().Message);
        if (status is not null)
            status.Text = "The " + what + " could not be read.";
        return false;
    }
}
