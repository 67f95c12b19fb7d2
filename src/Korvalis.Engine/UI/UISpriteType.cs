namespace Korvalis.Engine.UI;

/// <summary>How a sprite fills its widget.</summary>
public enum UISpriteType
{
    /// <summary>The picture stretched over the widget.</summary>
    Simple,

    /// <summary>Nine-slice: corners kept at their size, edges and centre stretched (needs the sprite's borders).</summary>
    Sliced,
}
