using System.Collections;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Routines;

/// <summary>
/// Resumes waiting routines: after the frame's updates (next frame, game and real seconds,
/// other routines, conditions), after each physics step, and at the end of the frame.
/// A routine resumed in a pass that waits again for the same pass resumes in the next one.
/// </summary>
internal sealed class Scheduler
{
    private readonly List<Routine> m_Routines = [];

    /// <summary>Routines not finished; stopped ones leave the list at the next pass.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_Routines.Count; i++)
            {
                if (!m_Routines[i].IsFinished)
                    n++;
            }
            return n;
        }
    }

    public Routine? Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || owner.GameObject.IsTemplate || !owner.GameObject.ActiveInHierarchy || owner.Stage == LifeStage.Destroyed)
        {
            Log.Error("Coroutine couldn't be started because the game object '" + (owner.IsDestroyed ? "(destroyed)" : owner.Name) + "' is inactive!");
            return null;
        }
        var routine = new Routine(owner, body);
        (owner.Routines ??= []).Add(routine);
        m_Routines.Add(routine);
        routine.Step();
        return routine;
    }

    public void Resume(Routine.WaitKind phase)
    {
        int count = m_Routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_Routines[i];
            if (!r.IsFinished && r.IsReady(phase))
                r.Step();
        }
        m_Routines.RemoveAll(static r => r.IsFinished);
    }

    public void Clear() => m_Routines.Clear();
}
