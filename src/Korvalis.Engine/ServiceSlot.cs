namespace Korvalis.Engine;

/// <summary>
/// The current runtime's instance of a service behind a static door (<c>X.Current</c>,
/// <c>X.Instance</c>): made on first use, replaced when another is put in its place, and
/// disposed with the runtime when it is <see cref="IDisposable"/>. Thread-safe, since worker
/// threads reach services too.
/// </summary>
public sealed class ServiceSlot<T> : IDisposable where T : class
{
    private readonly Lock m_Gate = new();
    private T? m_Value;

    /// <summary>The slot of the current runtime.</summary>
    public static ServiceSlot<T> Current => Runtime.Current.State<ServiceSlot<T>>();

    /// <summary>The service, or null while none was made or put in.</summary>
    public T? Value
    {
        get
        {
            lock (m_Gate)
                return m_Value;
        }
    }

    /// <summary>The service, made by <paramref name="make"/> when there is none yet.</summary>
    public T Get(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (m_Gate)
            return m_Value ??= make();
    }

    /// <summary>Puts <paramref name="value"/> in the slot; the one it replaces is disposed when <paramref name="disposeOld"/>.</summary>
    public void Set(T? value, bool disposeOld = false)
    {
        T? old;
        lock (m_Gate)
        {
            old = m_Value;
            m_Value = value;
        }
        if (disposeOld && !ReferenceEquals(old, value))
            (old as IDisposable)?.Dispose();
    }

    public void Dispose()
    {
        T? value;
        lock (m_Gate)
        {
            value = m_Value;
            m_Value = null;
        }
        (value as IDisposable)?.Dispose();
    }
}
