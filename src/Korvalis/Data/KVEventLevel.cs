namespace Korvalis.Data;

/// <summary>One event level; it carries exactly the fields of a normal level.</summary>
public sealed class KVEventLevel : KVStageInfo
{
}
