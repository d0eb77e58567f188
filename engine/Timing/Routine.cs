/*
 * Steps an iterator body through its waits. Advance runs it to the next yield and records when it
 * may resume; Scheduler checks IsDue on later frames and calls Advance again once it is true. Stop
 * only clears a flag, which ends the loop in Advance and lets Scheduler drop the routine.
 */
using System.Collections;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Timing;

/// <summary>A running routine: a body that waits (in game time unless told otherwise) and resumes.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Zero means no timed wait; Scheduler skips it when the clock's totals are shifted.
    /// </summary>
    internal double ResumeAt;
    internal bool Unscaled;
    internal Routine? WaitingFor;
    internal long ResumeFrame;

    public void Stop() => IsRunning = false;

    /// <summary>Runs the body to its next wait; false when it has ended.</summary>
    internal bool Advance(Clock clock)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            // Never resume in the frame that yielded.
            ResumeFrame = clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    // Zero has already passed on the real clock, so only ResumeFrame holds the
                    // body back, even at TimeScale 0.
                    ResumeAt = 0.0; Unscaled = true;
                    return true;
                case WaitSeconds w:
                    ResumeAt = clock.TimeAsDouble + w.Seconds; Unscaled = false;
                    return true;
                case WaitUnscaledSeconds w:
                    ResumeAt = clock.UnscaledTimeAsDouble + w.Seconds; Unscaled = true;
                    return true;
                case Routine other:
                    WaitingFor = other; ResumeAt = 0.0;
                    return true;
                case IEnumerator nested:
                    // The nested body starts within this call; once it ends and is popped, its
                    // parent goes on without waiting another frame.
                    _stack.Push(nested);
                    continue;
                default:
                    ResumeAt = 0.0; Unscaled = true;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    internal bool IsDue(Clock clock)
    {
        if (clock.FrameCount < ResumeFrame) return false;
        if (WaitingFor != null)
        {
            // A routine ended by Stop releases its waiter too.
            if (WaitingFor.IsRunning) return false;
            WaitingFor = null;
            return true;
        }
        return Unscaled ? clock.UnscaledTimeAsDouble >= ResumeAt : clock.TimeAsDouble >= ResumeAt && clock.TimeScale > 0f;
    }
}
