namespace Korvalis.Package;

/// <summary>A release cannot be built as asked: a publish failed, a licence or a file is missing. The message says which.</summary>
public sealed class PackagingException(string message) : Exception(message);
