namespace Kelvaro.Engine;

/// <summary>
/// Raising a track's events as an advance crosses them: the clip's keys pass by pass, Complete at each
/// end, and Start and End as entries come and go.
/// </summary>
public sealed partial class AnimationState
{
    /// <summary>
    /// Raises the keys and completions between the entry's last fired time and <paramref name="upTo"/>;
    /// false when a handler replaced the entry or halted the update, which ends the rest.
    /// </summary>
    private bool FirePassed(TrackEntry entry, float upTo)
    {
        var from = entry.HasFired ? entry.LastFired : float.NegativeInfinity;
        if (upTo <= from)
        {
            return true;
        }
        entry.MarkFired(upTo);
        if (entry.IsEmptyAnimation || upTo < entry.QuietUntil)
        {
            return true;
        }
        if (!FireWindow(entry, from, upTo))
        {
            return false;
        }
        // A handler may have moved the track time: what lies ahead is worked out from where firing stands now.
        entry.QuietUntil = NextDue(entry, entry.HasFired ? entry.LastFired : float.NegativeInfinity);
        return true;
    }

    /// <summary>Raises what falls in (from, upTo], pass by pass; false when a handler replaced the entry or halted the update.</summary>
    private bool FireWindow(TrackEntry entry, float from, float upTo)
    {
        var duration = entry.Animation.Duration;
        if (!entry.Loop || duration <= 0f)
        {
            return FirePass(entry, 0f, from, upTo);
        }
        // One pass at a time, so a delta that spans several loops raises every pass's keys and completion.
        // A pass either side is looked at too: rounding in from / duration must never skip one, and the
        // window test keeps each key to the one call whose window holds it.
        var firstPass = from < 0f ? 0L : System.Math.Max(0L, (long)(from / duration) - 1L);
        var lastPass = (long)(upTo / duration) + 1L;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var passStart = pass * duration;
            // Keys lie inside the clip (0 to its length), and a single-precision sum never falls as a term
            // grows: a pass that ends at or before from has nothing left to raise, and neither has one that
            // starts after upTo, nor any pass after it.
            if (passStart > upTo)
            {
                break;
            }
            if (passStart + duration <= from)
            {
                continue;
            }
            if (!FirePass(entry, passStart, from, upTo))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The earliest track time after <paramref name="from"/> at which <see cref="FireWindow"/> could raise
    /// anything: each candidate is computed with the same sums as there, over the same passes, so a window
    /// (from', upTo] with from' at or after from and upTo before the result raises nothing. Infinity when
    /// nothing lies ahead (a clip that does not loop, past its end).
    /// </summary>
    private static float NextDue(TrackEntry entry, float from)
    {
        var keys = entry.Animation.EventArray;
        var duration = entry.Animation.Duration;
        // A completion nobody hears raises nothing: it is not waited for (a handler added later makes the
        // entry look through its window again, see CompletionHeard).
        var completes = entry.HearsCompletion;
        if (!entry.Loop || duration <= 0f)
        {
            return NextInPass(keys, 0f, duration, from, float.PositiveInfinity, completes);
        }
        if (!completes && keys.Length == 0)
        {
            return float.PositiveInfinity;
        }
        var next = float.PositiveInfinity;
        var firstPass = from < 0f ? 0L : System.Math.Max(0L, (long)(from / duration) - 1L);
        // A few passes settle it; past that (a time so large the passes no longer count) nothing is claimed.
        for (var pass = firstPass; pass >= firstPass && pass <= firstPass + 4; pass++)
        {
            var passStart = pass * duration;
            // Every candidate of this pass and of the later ones is at least passStart (keys are not negative).
            if (passStart >= next)
            {
                return next;
            }
            if (passStart + duration > from)
            {
                next = NextInPass(keys, passStart, duration, from, next, completes);
            }
        }
        return float.NegativeInfinity;
    }

    /// <summary>The smaller of <paramref name="next"/> and the first key, or completion when heard, of one pass after from.</summary>
    private static float NextInPass(AnimationEvent[] keys, float passStart, float duration, float from, float next, bool completes)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            var time = passStart + keys[i].Time;
            if (time > from)
            {
                return MathF.Min(next, time);
            }
        }
        if (!completes)
        {
            return next;
        }
        var end = passStart + duration;
        return end > from ? MathF.Min(next, end) : next;
    }

    /// <summary>Raises the keys of one pass starting at track time passStart, then its completion, inside (from, upTo].</summary>
    private bool FirePass(TrackEntry entry, float passStart, float from, float upTo)
    {
        var keys = entry.Animation.EventArray;
        for (var i = 0; i < keys.Length; i++)
        {
            var time = passStart + keys[i].Time;
            if (time > upTo)
            {
                break;
            }
            if (time > from)
            {
                Raise(entry, RaisedKind.Event, keys[i]);
                if (!IsCurrent(entry))
                {
                    return false;
                }
            }
        }
        var end = passStart + entry.Animation.Duration;
        if (end > from && end <= upTo)
        {
            Raise(entry, RaisedKind.Complete);
            return IsCurrent(entry);
        }
        return true;
    }

    private void Raise(TrackEntry entry, RaisedKind kind, AnimationEvent? key = null)
    {
        // The entry's own handler first, then the state's; an exception ends only the handler that threw.
        try
        {
            switch (kind)
            {
                case RaisedKind.Start:
                    entry.RaiseStart();
                    break;
                case RaisedKind.End:
                    entry.RaiseEnd();
                    break;
                case RaisedKind.Complete:
                    entry.RaiseComplete();
                    break;
                default:
                    entry.RaiseEvent(key!);
                    break;
            }
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
        }
        try
        {
            switch (kind)
            {
                case RaisedKind.Start:
                    Start?.Invoke(entry);
                    break;
                case RaisedKind.End:
                    End?.Invoke(entry);
                    break;
                case RaisedKind.Complete:
                    complete?.Invoke(entry);
                    break;
                default:
                    Event?.Invoke(entry, key!);
                    break;
            }
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
        }
    }

    private enum RaisedKind
    {
        Start,
        End,
        Complete,
        Event,
    }
}
