namespace Korvalis.Engine.Tweens;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,

    /// <summary>Run backwards to the start value, then forwards again.</summary>
    Yoyo,

    /// <summary>Carry on from the end value by the same change (a spin that never stops).</summary>
    Incremental,
}
