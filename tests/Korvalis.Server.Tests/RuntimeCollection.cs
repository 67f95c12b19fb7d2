namespace Korvalis.Server.Tests;

/// <summary>
/// The tests that start the engine's runtime (only one may exist at a time) or change the
/// process environment run one after another in this collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RuntimeCollection
{
    public const string Name = "Runtime";
}
