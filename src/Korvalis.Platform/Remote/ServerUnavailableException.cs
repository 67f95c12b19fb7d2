namespace Korvalis.Platform.Remote;

/// <summary>The game server could not be reached, or kept failing, through every attempt.</summary>
public sealed class ServerUnavailableException : IOException
{
    public ServerUnavailableException()
    {
    }

    public ServerUnavailableException(string message)
        : base(message)
    {
    }

    public ServerUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
