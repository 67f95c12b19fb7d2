using System.Collections.Concurrent;

namespace Korvalis.Server.OperatorConsole;

/// <summary>
/// Counts wrong operator keys given to the console's sign-in, by the address they came from.
/// <see cref="ServerSettings.ConsoleMaxWrongKeys"/> wrong keys within
/// <see cref="ServerSettings.ConsoleLockoutMinutes"/> lock the address out for as long, the
/// right key included, so the key cannot be guessed through the sign-in form; a right key
/// before that clears the count. Each copy of the server counts for itself.
/// </summary>
internal sealed class ConsoleLockout(ServerSettings settings, TimeProvider clock)
{
    // Enough addresses for any real use; past it, the ones not seen for a lockout's time go.
    private const int MaxAddresses = 10_000;

    private readonly ConcurrentDictionary<string, Tries> m_Tries = new();

    private TimeSpan Window => TimeSpan.FromMinutes(Math.Max(0.1, settings.ConsoleLockoutMinutes));

    /// <summary>How long the address is still locked out, or null when it may try.</summary>
    public TimeSpan? LockedFor(string address)
    {
        if (!m_Tries.TryGetValue(address, out var tries))
            return null;
        lock (tries)
        {
            var left = tries.LockedUntil - clock.GetUtcNow();
            return left > TimeSpan.Zero ? left : null;
        }
    }

    /// <summary>Counts a wrong key; true when it locked the address out.</summary>
    public bool Failed(string address)
    {
        var now = clock.GetUtcNow();
        if (m_Tries.Count >= MaxAddresses)
            Forget(now);
        var tries = m_Tries.GetOrAdd(address, _ => new Tries());
        lock (tries)
        {
            if (now - tries.Last > Window)
                tries.Wrong = 0;
            tries.Wrong++;
            tries.Last = now;
            if (tries.Wrong < Math.Max(1, settings.ConsoleMaxWrongKeys))
                return false;
            tries.Wrong = 0;
            tries.LockedUntil = now + Window;
            return true;
        }
    }

    public void Succeeded(string address) => m_Tries.TryRemove(address, out _);

    private void Forget(DateTimeOffset now)
    {
        foreach (var (address, tries) in m_Tries)
        {
            lock (tries)
            {
                if (now - tries.Last > Window && tries.LockedUntil < now)
                    m_Tries.TryRemove(address, out _);
            }
        }
    }

    private sealed class Tries
    {
        public int Wrong;
        public DateTimeOffset Last;
        public DateTimeOffset LockedUntil;
    }
}
