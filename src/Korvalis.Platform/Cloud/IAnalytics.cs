namespace Korvalis.Platform.Cloud;

/// <summary>Analytics events, with no parameter or with one integer parameter.</summary>
public interface IAnalytics
{
    void LogEvent(string name);

    void LogEvent(string name, string parameterName, int parameterValue);
}
