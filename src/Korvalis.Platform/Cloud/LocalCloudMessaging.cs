using System.Security.Cryptography;
using Korvalis.Engine;

namespace Korvalis.Platform.Cloud;

/// <summary>
/// Push messaging of the embedded backend. A subscriber to <see cref="TokenReceived"/> hears
/// the device token on the next frame; <see cref="Deliver"/> hands a message to the
/// subscribers, from any thread, on the main thread.
/// </summary>
public sealed class LocalCloudMessaging : ICloudMessaging
{
    private readonly string m_Token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    private Action<string>? m_TokenReceived;

    public event Action<string>? TokenReceived
    {
        add
        {
            m_TokenReceived += value;
            if (value is not null)
                MainThread.Post(() => value(m_Token));
        }
        remove => m_TokenReceived -= value;
    }

    public event Action<CloudMessage>? MessageReceived;

    public void Deliver(CloudMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        MainThread.Post(() => MessageReceived?.Invoke(message));
    }
}
