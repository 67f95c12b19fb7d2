using System.Collections;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine.Routines;

/// <summary>
/// A running routine: an iterator stepped by the runtime. Yielding null waits for the next
/// frame; a <see cref="YieldInstruction"/> waits as it says; another <see cref="Routine"/>
/// waits for it to end; a nested iterator runs inside this one at once.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> m_Stack = new();
    private WaitKind m_Wait;
    private float m_WakeAt;
    private int m_ReadyFrame;
    private Routine? m_WaitingFor;
    private Func<bool>? m_Condition;
    private bool m_ConditionWanted;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        m_Stack.Push(body);
    }

    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        FixedStep,
        OtherRoutine,
        Condition,
    }

    public Behaviour Owner { get; }

    /// <summary>The body ended, or the routine was stopped or lost its object.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Ends the routine where it stands.</summary>
    public void Stop()
    {
        if (IsFinished)
            return;
        IsFinished = true;
        m_Stack.Clear();
        Owner.Routines?.Remove(this);
    }

    internal bool IsReady(WaitKind phase)
    {
        switch (m_Wait)
        {
            case WaitKind.NextFrame:
                return phase == WaitKind.NextFrame && Time.FrameCount >= m_ReadyFrame;
            case WaitKind.GameSeconds:
                return phase == WaitKind.NextFrame && Time.GameTime >= m_WakeAt;
            case WaitKind.RealSeconds:
                return phase == WaitKind.NextFrame && Time.RealtimeSinceStartup >= m_WakeAt;
            case WaitKind.OtherRoutine:
                return phase == WaitKind.NextFrame && m_WaitingFor!.IsFinished;
            case WaitKind.Condition:
                return phase == WaitKind.NextFrame && ConditionMet(m_Condition!, m_ConditionWanted);
            default:
                return m_Wait == phase;
        }
    }

    /// <summary>Runs the body until its next wait or its end.</summary>
    internal void Step()
    {
        while (!IsFinished)
        {
            var top = m_Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Stop();
                Runtime.ReportException(e);
                return;
            }
            if (IsFinished)
                return;
            if (!more)
            {
                m_Stack.Pop();
                if (m_Stack.Count == 0)
                {
                    Stop();
                    return;
                }
                continue;
            }
            if (SetWait(top.Current))
                return;
        }
    }

    /// <summary>
    /// Whether a wait's condition has the wanted value. A condition that throws ends the
    /// routine and is reported, like an exception in the body, so the frame goes on.
    /// </summary>
    private bool ConditionMet(Func<bool> condition, bool wanted)
    {
        try
        {
            return condition() == wanted;
        }
        catch (Exception e)
        {
            Stop();
            Runtime.ReportException(e);
            return true;
        }
    }

    /// <summary>Records what the routine waits for; false when it goes on at once.</summary>
    private bool SetWait(object? current)
    {
        m_WaitingFor = null;
        m_Condition = null;
        switch (current)
        {
            case null:
                m_Wait = WaitKind.NextFrame;
                m_ReadyFrame = Time.FrameCount + 1;
                return true;
            case WaitForSeconds w:
                m_Wait = WaitKind.GameSeconds;
                m_WakeAt = Time.GameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                m_Wait = WaitKind.RealSeconds;
                m_WakeAt = Time.RealtimeSinceStartup + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                m_Wait = WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                m_Wait = WaitKind.FixedStep;
                return true;
            case WaitUntil u:
                if (ConditionMet(u.Condition, true))
                    return IsFinished;
                m_Wait = WaitKind.Condition;
                m_Condition = u.Condition;
                m_ConditionWanted = true;
                return true;
            case WaitWhile w:
                if (ConditionMet(w.Condition, false))
                    return IsFinished;
                m_Wait = WaitKind.Condition;
                m_Condition = w.Condition;
                m_ConditionWanted = false;
                return true;
            case Routine other:
                if (other.IsFinished)
                    return false;
                m_Wait = WaitKind.OtherRoutine;
                m_WaitingFor = other;
                return true;
            case IEnumerator nested:
                m_Stack.Push(nested);
                return false;
            default:
                m_Wait = WaitKind.NextFrame;
                m_ReadyFrame = Time.FrameCount + 1;
                return true;
        }
    }
}
