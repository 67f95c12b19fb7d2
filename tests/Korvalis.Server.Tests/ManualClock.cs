namespace Korvalis.Server.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset m_Now = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => m_Now;

    public void Advance(TimeSpan by) => m_Now += by;
}
