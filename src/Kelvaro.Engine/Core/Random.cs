using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// The one seeded random source of the simulation (xoshiro128**), so that a seed replays a battle
/// exactly. Nothing else in the game may draw random numbers.
/// </summary>
public static class Random
{
    private static uint s0;
    private static uint s1;
    private static uint s2;
    private static uint s3;

    static Random()
    {
        InitState(0);
    }

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed)
    {
        // SplitMix32 spreads the seed over the four words of state.
        setValues.Clear();
        var x = (uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    // Values a test has set for the coming draws of value; taken in order before the sequence resumes.
    private static readonly Queue<float> setValues = new();

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => setValues.Count == 0 ? (NextUInt() >> 8) / 16777215f : setValues.Dequeue();
    }

    /// <summary>
    /// For tests: the next draws of <see cref="value"/> return these values, in order, without moving the
    /// sequence (r = 1 is one draw in 16,777,216, out of reach by choosing a seed). A new seed drops any left.
    /// </summary>
    public static void SetNextValues(params float[] values)
    {
        foreach (var next in values)
        {
            setValues.Enqueue(Mathf.Clamp01(next));
        }
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // min + (max - min) rounds twice and can land an ulp past max (-70.73789 .. 90.11998 gives
        // 90.11999 at the top draw), so the result is held inside the range.
        var result = min + (max - min) * value;
        return min <= max ? Mathf.Clamp(result, min, max) : Mathf.Clamp(result, max, min);
    }

    /// <summary>An int in [min, max): the maximum is excluded; min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A uniformly spread point inside the unit circle.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            var angle = value * 2f * MathF.PI;
            var radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>The state as one number, for hashing a simulation.</summary>
    public static ulong StateHash => ((ulong)s0 << 32 | s1) ^ ((ulong)s2 << 32 | s3);

    // Inlined into each draw: the precompiled image would otherwise call it, and its rotation, at every one.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }
}
