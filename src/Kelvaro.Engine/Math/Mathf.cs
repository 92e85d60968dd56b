namespace Kelvaro.Engine;

/// <summary>Single-precision maths helpers with the rounding and sign rules the game relies on.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1.401298E-45f;
    public const float Infinity = float.PositiveInfinity;

    /// <summary>+1 for v &gt;= 0 (zero included), -1 otherwise.</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;

    public static float Abs(float v) => MathF.Abs(v);

    public static int Abs(int v) => System.Math.Abs(v);

    public static float Min(float a, float b) => a < b ? a : b;

    public static float Max(float a, float b) => a > b ? a : b;

    public static int Min(int a, int b) => a < b ? a : b;

    public static int Max(int a, int b) => a > b ? a : b;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    public static float Clamp01(float v) => Clamp(v, 0f, 1f);

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Eases from <paramref name="from"/> to <paramref name="to"/> as t goes 0 to 1 (clamped), slow at both ends.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where v lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    /// <summary>
    /// Critically damped smoothing of <paramref name="current"/> toward <paramref name="target"/>: it eases
    /// in and out and arrives in about <paramref name="smoothTime"/> seconds without overshooting, moving at
    /// most about <paramref name="maxSpeed"/> units a second. <paramref name="currentVelocity"/> carries the
    /// motion from call to call. The spring is integrated exactly over the step with a rational
    /// approximation of e^-x; a step of 0 (time standing still) changes nothing.
    /// <code>
    /// shown = Mathf.SmoothDamp(shown, balance, ref velocity, 0.5f, 400f, Time.deltaTime);
    /// </code>
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }
        smoothTime = Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        // The speed cap limits how far the spring may be stretched: a far target pulls as one at the cap.
        var maxOffset = maxSpeed * smoothTime;
        var offset = Clamp(current - target, -maxOffset, maxOffset);
        var pulledTo = current - offset;
        var change = (currentVelocity + omega * offset) * deltaTime;
        currentVelocity = (currentVelocity - omega * change) * decay;
        var result = pulledTo + (offset + change) * decay;
        // Never past the real target: land on it and stop.
        if (target - current > 0f == result > target)
        {
            result = target;
            currentVelocity = 0f;
        }
        return result;
    }

    /// <summary>Rounds half to even: 0.5 -> 0, 1.5 -> 2, 2.5 -> 2, -0.5 -> 0.</summary>
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>Rounds half to even, as <see cref="Round"/>.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public static int FloorToInt(float v) => (int)MathF.Floor(v);

    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    public static float Floor(float v) => MathF.Floor(v);

    public static float Ceil(float v) => MathF.Ceiling(v);

    public static float Sqrt(float v) => MathF.Sqrt(v);

    public static float Pow(float v, float p) => MathF.Pow(v, p);

    public static float Sin(float radians) => MathF.Sin(radians);

    public static float Cos(float radians) => MathF.Cos(radians);

    public static float Tan(float radians) => MathF.Tan(radians);

    public static float Asin(float v) => MathF.Asin(v);

    public static float Acos(float v) => MathF.Acos(v);

    /// <summary>
    /// Angle of (x, y) in radians; a zero vector gives 0 whatever the signs of its zeros (the plain
    /// arc tangent gives ±π for (-0, -0), which arises as the negation of a vector at rest).
    /// </summary>
    public static float Atan2(float y, float x) => y == 0f && x == 0f ? 0f : MathF.Atan2(y, x);

    /// <summary>Angle of (x, y) in degrees; a zero vector gives 0, as for <see cref="Atan2"/>.</summary>
    public static float Atan2Deg(float y, float x) => Atan2(y, x) * Rad2Deg;

    public static float Repeat(float t, float length) => Clamp(t - Floor(t / length) * length, 0f, length);

    public static bool Approximately(float a, float b) =>
        Abs(b - a) < Max(1E-06f * Max(Abs(a), Abs(b)), Epsilon * 8f);

    /// <summary>True for finite values (no NaN, no infinity).</summary>
    public static bool IsFinite(float v) => float.IsFinite(v);
}
