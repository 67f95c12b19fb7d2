namespace Korvalis.Profile;

/// <summary>What the loader found at the profile file's path.</summary>
internal enum ProfileFileState
{
    /// <summary>No file: a first start.</summary>
    Absent,

    /// <summary>A readable profile.</summary>
    Loaded,

    /// <summary>A file that does not decrypt or parse: set aside, a new profile starts.</summary>
    Damaged,

    /// <summary>Something is there but cannot be read (permissions, another program, a folder): left alone.</summary>
    Unreadable,
}
