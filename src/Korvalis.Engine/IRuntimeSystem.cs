namespace Korvalis.Engine;

/// <summary>
/// An engine service that takes part in the frame (physics, tweens, widget input).
/// Each hook runs at a fixed point of the frame; see <see cref="Runtime.RunFrame"/>.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>After input is read and before any physics step or update.</summary>
    void EarlyUpdate()
    {
    }

    /// <summary>In each physics step, after the behaviours' FixedUpdate.</summary>
    void FixedStep()
    {
    }

    /// <summary>After the behaviours' Update and the waiting routines, before LateUpdate.</summary>
    void Update()
    {
    }

    /// <summary>After LateUpdate, before drawing.</summary>
    void LateUpdate()
    {
    }

    /// <summary>When the runtime is torn down.</summary>
    void Shutdown()
    {
    }
}
