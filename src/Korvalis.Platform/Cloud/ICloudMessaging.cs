namespace Korvalis.Platform.Cloud;

/// <summary>Push messaging: the device's registration token and arriving messages, both raised on the main thread.</summary>
public interface ICloudMessaging
{
    event Action<string>? TokenReceived;

    event Action<CloudMessage>? MessageReceived;
}
