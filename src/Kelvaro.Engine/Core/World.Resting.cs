namespace Kelvaro.Engine;

/// <summary>
/// Behaviours resting out of the Update list until a wake time: the list, kept latest first, and the soonest wake.
/// </summary>
internal sealed partial class World
{
    // Behaviours resting out of the Update list with their wake times, the latest first, so that those due
    // are at the end. The list has room made at the start, so that a fight's first splashes and timers do
    // not grow it mid-battle.
    private readonly List<(Behaviour Behaviour, float WakeAt)> resting = new(RestingRoom);
    private const int RestingRoom = 256;
    // The soonest wake time, the last entry's (infinity for none): a copy, as every frame's Update asks it
    // and one field costs that frame less than a look into the list. NoteNextWake keeps it, after every
    // insertion into the list and every removal from it.
    private float nextWake = float.PositiveInfinity;

    /// <summary>Rests a live behaviour out of the Update list until scaled time reaches the wake time.</summary>
    internal void Rest(Behaviour behaviour, float wakeAt)
    {
        if (!behaviour.IsLive)
        {
            return;
        }
        if ((behaviour.Callbacks & (BehaviourCallbacks.FixedUpdate | BehaviourCallbacks.LateUpdate)) != 0)
        {
            throw new InvalidOperationException($"{behaviour.GetType().Name} has a FixedUpdate or LateUpdate and cannot rest");
        }
        if (float.IsNaN(wakeAt))
        {
            // Never reached, as the Update's own test would never find it reached.
            wakeAt = float.PositiveInfinity;
        }
        if (wakeAt <= Time.time)
        {
            // Its time has come: the Update acts at its next turn, as it would without a rest.
            if (behaviour.Resting)
            {
                EndRest(behaviour);
            }
            return;
        }
        if (behaviour.Resting)
        {
            RemoveResting(IndexOfResting(behaviour));
        }
        else
        {
            behaviour.Resting = true;
            RefreshUpdateLists(behaviour);
        }
        // Behaviours rest mostly for the same span from now, so a new one mostly goes at the front.
        var low = 0;
        var high = resting.Count;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (resting[middle].WakeAt >= wakeAt)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        resting.Insert(low, (behaviour, wakeAt));
        NoteNextWake();
    }

    // The wake times are kept here rather than on every behaviour: the list is short, and the behaviours stay small.
    private int IndexOfResting(Behaviour behaviour)
    {
        for (var i = resting.Count - 1; ; i--)
        {
            if (ReferenceEquals(resting[i].Behaviour, behaviour))
            {
                return i;
            }
        }
    }

    private void RemoveResting(int index)
    {
        resting.RemoveAt(index);
        NoteNextWake();
    }

    private void NoteNextWake() => nextWake = resting.Count > 0 ? resting[^1].WakeAt : float.PositiveInfinity;

    /// <summary>Ends a rest: the behaviour is back in the Update list if it is live and started.</summary>
    private void EndRest(Behaviour behaviour) => EndRestAt(IndexOfResting(behaviour));

    private void EndRestAt(int index)
    {
        var behaviour = resting[index].Behaviour;
        RemoveResting(index);
        behaviour.Resting = false;
        RefreshUpdateLists(behaviour);
    }

    /// <summary>Brings back into the Update list, before the phase takes its snapshot, every resting behaviour whose time has come.</summary>
    private void WakeDue(float now)
    {
        while (resting.Count > 0 && now >= resting[^1].WakeAt)
        {
            EndRestAt(resting.Count - 1);
        }
    }
}
