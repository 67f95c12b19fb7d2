namespace Korvalis.Engine.UI.Animation;

/// <summary>How an animation component repeats.</summary>
public enum UIAnimationStyle
{
    /// <summary>From start to end once, then the component switches itself off.</summary>
    Once,

    /// <summary>From start to end, again and again.</summary>
    Loop,

    /// <summary>From start to end and back, again and again.</summary>
    PingPong,
}
