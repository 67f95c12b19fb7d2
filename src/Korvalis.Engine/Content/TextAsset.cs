namespace Korvalis.Engine.Content;

/// <summary>Raw bytes of a file under Content/Data.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;
}
