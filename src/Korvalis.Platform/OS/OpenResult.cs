namespace Korvalis.Platform.OS;

/// <summary>What became of a request to open an address.</summary>
public enum OpenResult
{
    /// <summary>The system confirmed that a program took the address.</summary>
    Opened = 0,

    /// <summary>The address was handed to the system, which cannot tell whether any program opened it.</summary>
    Unknown = 1,

    /// <summary>The system said it could not open the address.</summary>
    Failed = 2,

    /// <summary>The address is not one the game may open; nothing reached the system.</summary>
    Refused = 3,
}
