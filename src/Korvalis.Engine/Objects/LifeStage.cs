namespace Korvalis.Engine.Objects;

/// <summary>Where a behaviour stands in its life; tests can read it.</summary>
public enum LifeStage
{
    /// <summary>Attached, but its object has not been active yet.</summary>
    Created,

    /// <summary>Awake has run.</summary>
    Awake,

    /// <summary>Start has run.</summary>
    Started,

    /// <summary>OnDestroy has run; the behaviour receives nothing more.</summary>
    Destroyed,
}
