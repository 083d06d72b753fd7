using Microsoft.Extensions.Logging;

namespace TapRally.Engine.Routines;

public sealed partial class Timing
{
    /// <summary>Runs the slow segment's pass when it is due, then the frame segment's pass.</summary>
    internal void RunPasses()
    {
        if (_inPass)
        {
            throw new InvalidOperationException("routine passes cannot run inside a routine pass");
        }

        var now = _world.Time.RealTimeAsDouble;
        if (now - _slowIntervalStart - SlowInterval > SlowTolerance)
        {
            _slowDelta = (float)(now - _lastSlowPass);
            _lastSlowPass = now;
            _slowIntervalStart = now;
            RunPass(Segment.Slow, _slowRoutines);
        }

        RunPass(Segment.Frame, _frameRoutines);
    }

    private void RunPass(Segment segment, List<RoutineRecord> list)
    {
        var previous = _currentSegment;
        _inPass = true;
        _passSegment = segment;
        _currentSegment = segment;
        _passNumber++;
        var frame = _world.Time.FrameCount;
        try
        {
            // Routines started during the pass are appended beyond this count (and have stepped in
            // their start call); they are not stepped again here.
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var record = list[i];
                if (record.Running && record.SteppedFrame != frame && IsDue(record))
                {
                    StepIfTiedAlive(record);
                }
            }

            // NOTE: a wait-until that did not hold when yielded in this pass is asked once more here,
            // after every other routine of the pass has had its turn (they may have made it true).
            // The list can grow while this runs; each routine is queued at most once per pass.
            for (var i = 0; i < _rechecks.Count; i++)
            {
                var (record, id) = _rechecks[i];
                if (record.Id == id && record.Running && record.Kind == WaitKind.Until && Ask(record))
                {
                    StepIfTiedAlive(record);
                }
            }
        }
        finally
        {
            _rechecks.Clear();
            _inPass = false;
            _currentSegment = previous;
        }

        Sweep(list);
    }

    private bool IsDue(RoutineRecord record) => record.Kind switch
    {
        WaitKind.Seconds => LocalTime(record.Segment) + WaitTolerance >= record.ResumeAt,
        WaitKind.Until => Ask(record),
        _ => true,
    };

    /// <summary>Asks a waiting routine's condition; a throwing condition ends the routine.</summary>
    private bool Ask(RoutineRecord record)
    {
        var previous = _currentSegment;
        _currentSegment = record.Segment;
        try
        {
            return record.Condition!();
        }
        catch (Exception exception)
        {
            Fail(record, exception);
            return false;
        }
        finally
        {
            _currentSegment = previous;
        }
    }

    private void StepIfTiedAlive(RoutineRecord record)
    {
        // The condition just asked may have ended the routine.
        if (!record.Running)
        {
            return;
        }

        if (record.TiedTo is not null && IsGone(record.TiedTo))
        {
            End(record);
            return;
        }

        Step(record);
    }

    /// <summary>Advances the routine to its next wait, past wait-untils that already hold.</summary>
    private void Step(RoutineRecord record)
    {
        var previous = _currentSegment;
        _currentSegment = record.Segment;
        record.SteppedFrame = _world.Time.FrameCount;
        var id = record.Id;
        try
        {
            while (true)
            {
                var more = record.Routine!.MoveNext();
                if (record.Id != id || !record.Running)
                {
                    // Killed inside its own step.
                    return;
                }

                if (!more)
                {
                    End(record);
                    return;
                }

                var wait = record.Routine.Current;
                if (wait.Kind == WaitKind.Until)
                {
                    if (wait.Condition!())
                    {
                        if (!record.Running)
                        {
                            return;
                        }

                        continue;
                    }

                    if (!record.Running)
                    {
                        return;
                    }

                    record.Kind = WaitKind.Until;
                    record.Condition = wait.Condition;
                    if (_inPass && _passSegment == record.Segment && record.RecheckPass != _passNumber)
                    {
                        record.RecheckPass = _passNumber;
                        _rechecks.Add(new Recheck(record, id));
                    }

                    return;
                }

                record.Condition = null;
                if (wait.Kind == WaitKind.Seconds && wait.Seconds > 0f)
                {
                    record.Kind = WaitKind.Seconds;
                    record.ResumeAt = LocalTime(record.Segment) + wait.Seconds;
                }
                else
                {
                    record.Kind = WaitKind.NextPass;
                }

                return;
            }
        }
        catch (Exception exception)
        {
            if (record.Id == id)
            {
                Fail(record, exception);
            }
        }
        finally
        {
            _currentSegment = previous;
        }
    }

    private void Fail(RoutineRecord record, Exception exception)
    {
        var tag = record.Tag ?? "(untagged)";
        End(record);
        LogRoutineFailed(_world.Log, exception, tag);
    }

    /// <summary>Drops ended routines from the segment's list and frees their records, keeping start order.</summary>
    private void Sweep(List<RoutineRecord> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record.Running)
            {
                list[kept++] = record;
            }
            else
            {
                Free(record);
            }
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Error, Message = "Routine {Tag} threw and was ended")]
    private static partial void LogRoutineFailed(ILogger logger, Exception exception, string tag);
}
