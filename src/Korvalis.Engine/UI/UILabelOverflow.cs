namespace Korvalis.Engine.UI;

/// <summary>What a label does with text that does not fit its widget.</summary>
public enum UILabelOverflow
{
    /// <summary>Wrap to the width and shrink the font until the lines fit the height.</summary>
    ShrinkContent,

    /// <summary>Wrap to the width and drop the lines below the height.</summary>
    ClampContent,

    /// <summary>No wrapping: the widget takes the size of the text.</summary>
    ResizeFreely,

    /// <summary>Wrap to the width; the height grows with the lines.</summary>
    ResizeHeight,
}

/// <summary>Horizontal alignment of a label's lines.</summary>
public enum UITextAlignment
{
    /// <summary>Follow the widget's pivot: left, centred or right.</summary>
    Automatic,
    Left,
    Center,
    Right,
}

/// <summary>What is drawn under a label's text for readability.</summary>
public enum UILabelEffect
{
    None,
    Shadow,
    Outline,
}
