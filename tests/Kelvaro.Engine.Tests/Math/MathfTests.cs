/*
 * Pins down the edge cases of the engine's scalar, vector and quaternion maths: zeros of either
 * sign, halves, equal or reversed ends, tiny lengths and a time step of zero. The functions work
 * on their arguments alone, so no host is needed and the tests don't depend on each other. Where a
 * vector type has the same operation, the row runs through it too, with the spare components at
 * zero, so that scalar and vector versions can't drift apart. An Assert.Equal without a number of
 * decimals demands the exact float.
 */
namespace Kelvaro.Engine.Tests;

public class MathfTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_counts_zero_as_positive(float value, float sign) => Assert.Equal(sign, Mathf.Sign(value));

    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, 1.5 gives 2 and 2.5 gives 2 again. Rounding
    /// halves away from zero would fail at 0.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void RoundToInt_takes_halves_to_even(float value, int rounded)
    {
        Assert.Equal(rounded, Mathf.RoundToInt(value));
        Assert.Equal(rounded, (int)Mathf.Round(value));
    }

    /// <summary>
    /// The fraction is held to 0..1 before use: 0.25 gives 10 + 0.25 × 10 = 12.5, while 2 stops at
    /// 20. The last row has its ends reversed and must stop at b all the same.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, -1f, 10f)]
    [InlineData(10f, 20f, 0.25f, 12.5f)]
    [InlineData(10f, 20f, 2f, 20f)]
    [InlineData(20f, 10f, 1.5f, 10f)]
    public void Lerp_clamps_its_fraction(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathf.Lerp(a, b, t));
        Assert.Equal(expected, Vector2.Lerp(new Vector2(a, 0f), new Vector2(b, 0f), t).x);
        Assert.Equal(expected, Vector3.Lerp(new Vector3(a, 0f, 0f), new Vector3(b, 0f, 0f), t).x);
    }

    /// <summary>
    /// A zero vector has no direction, whatever the signs of its zeros: -0 arises naturally, as in
    /// <c>-velocity</c> of a body at rest, and must not read as half a turn.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Zeros_of_either_sign_give_no_angle_and_a_positive_sign(bool negativeY, bool negativeX)
    {
        var y = negativeY ? -0f : 0f;
        var x = negativeX ? -0f : 0f;
        // The usual atan2 gives 180 degrees for y = 0 with x = -0, and -180 when both are -0, so
        // passing the arguments straight on would fail here.
        Assert.Equal(0f, Mathf.Atan2Deg(y, x));
        Assert.Equal(0f, Mathf.Atan2(y, x));
        Assert.Equal(1f, Mathf.Sign(y));
    }

    /// <summary>
    /// The arguments come as y, then x: (1, 0) points up and gives 90. Results are signed, so a
    /// direction down and to the left reads -135, not 225.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, -1f, -135f)]
    public void Atan2Deg_gives_the_angle_and_zero_for_no_direction(float y, float x, float degrees)
    {
        Assert.Equal(degrees, Mathf.Atan2Deg(y, x), 4);
        Assert.Equal(degrees * Mathf.Deg2Rad, Mathf.Atan2(y, x), 5);
    }

    /// <summary>
    /// The last row is about 3.6e-6 long and still counts as zero, while the next test expects 1e-3
    /// to normalise, so the cut-off has to lie between the two.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1e-7f, 0f)]
    [InlineData(-3e-6f, 2e-6f)]
    public void Normalising_a_vector_of_about_zero_length_gives_zero(float x, float y)
    {
        Assert.Equal(Vector2.zero, new Vector2(x, y).normalized);
        Assert.Equal(Vector3.zero, new Vector3(x, y, 0f).normalized);
        var vector = new Vector2(x, y);
        // Normalize changes the vector in place, unlike normalized, and has to apply the same
        // cut-off.
        vector.Normalize();
        Assert.Equal(Vector2.zero, vector);
    }

    [Theory]
    [InlineData(3f, 4f, 1f, 0.6f, 0.8f)]
    [InlineData(-5f, 0f, 1f, -1f, 0f)]
    [InlineData(1e-3f, 0f, 1f, 1f, 0f)]
    public void Normalising_keeps_the_direction_at_length_one(float x, float y, float length, float nx, float ny)
    {
        var normal = new Vector2(x, y).normalized;
        Assert.Equal(length, normal.magnitude, 5);
        Assert.Equal(nx, normal.x, 5);
        Assert.Equal(ny, normal.y, 5);
    }

    /// <summary>
    /// (3, 4) is 5 long, so a limit of 2.5 halves it to (1.5, 2), while limits of 5 and 10 leave it
    /// alone. With a zero vector and a limit of 0, scaling by limit over length would be 0 / 0 and
    /// give NaN.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 2.5f, 1.5f, 2f)]
    [InlineData(3f, 4f, 5f, 3f, 4f)]
    [InlineData(3f, 4f, 10f, 3f, 4f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, 4f, 0f, 0f, 0f)]
    public void ClampMagnitude_shortens_only_longer_vectors(float x, float y, float max, float cx, float cy)
    {
        var clamped = Vector2.ClampMagnitude(new Vector2(x, y), max);
        Assert.Equal(cx, clamped.x, 5);
        Assert.Equal(cy, clamped.y, 5);
        var clamped3 = Vector3.ClampMagnitude(new Vector3(x, y, 0f), max);
        Assert.Equal(cx, clamped3.x, 5);
        Assert.Equal(cy, clamped3.y, 5);
    }

    /// <summary>
    /// A zero vector on either side gives 0 instead of NaN. 1e-30 squared is below the smallest
    /// float, so that vector has to be treated as zero too.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 1f, 2f, 2f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-30f, 0f, 0f, 1f, 0f)]
    public void Angle_is_unsigned_and_zero_against_a_zero_vector(float ax, float ay, float bx, float by, float degrees)
    {
        Assert.Equal(degrees, Vector2.Angle(new Vector2(ax, ay), new Vector2(bx, by)), 3);
        Assert.Equal(degrees, Vector3.Angle(new Vector3(ax, ay, 0f), new Vector3(bx, by, 0f)), 3);
    }

    /// <summary>
    /// From 9 towards 10 a step of 3 stops at 10, and from 10 towards 0 it gives 7: the step is a
    /// distance, and its direction comes from the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 3f, 5f)]
    public void MoveTowards_steps_without_overshooting(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, step));
        Assert.Equal(expected, Vector2.MoveTowards(new Vector2(current, 0f), new Vector2(target, 0f), step).x);
    }

    /// <summary>
    /// Equal ends would divide by zero and give 0 instead. Ends may be reversed: (7 - 7.5) / (2.5 -
    /// 7.5) = 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(7.5f, 2.5f, 7f, 0.1f)]
    public void InverseLerp_clamps_and_handles_equal_ends(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value), 5);

    [Fact]
    public void A_z_turn_moves_points_as_expected()
    {
        // A quarter turn about z takes the x axis to the y axis and must leave z exactly as it
        // was.
        var turned = Quaternion.Euler(0f, 0f, 90f) * new Vector3(1f, 0f, 5f);
        Assert.Equal(0f, turned.x, 5);
        Assert.Equal(1f, turned.y, 5);
        Assert.Equal(5f, turned.z);
        Assert.Equal(135f, (Quaternion.Euler(0f, 0f, 90f) * Quaternion.Euler(0f, 0f, 45f)).eulerAngles.z);
    }

    [Theory]
    // from, to, seconds of 1/60 s steps, where it stands then; never past the target nor faster than the cap
    [InlineData(0f, 40f, 0.5f, 23f, 24.5f)]
    [InlineData(0f, 40f, 3f, 39.9f, 40f)]
    [InlineData(100f, 60f, 3f, 60f, 60.1f)]
    [InlineData(0f, 10000f, 1f, 340f, 350f)]
    public void SmoothDamp_eases_in_without_overshoot_and_keeps_to_its_speed_cap(float from, float to, float seconds, float low, float high)
    {
        const float step = 1f / 60f;
        var value = from;
        var velocity = 0f;
        // Rounded because the float division can land just below a whole number, and a plain cast
        // would then drop a step.
        var steps = (int)MathF.Round(seconds / step);
        for (var i = 0; i < steps; i++)
        {
            var before = value;
            // The velocity is carried from call to call through the ref argument; starting it
            // afresh each step would lose the easing.
            value = Mathf.SmoothDamp(value, to, ref velocity, 0.5f, 400f, step);
            // At most 400 / 60, about 6.67, may be covered in a step, with one per cent of slack
            // for rounding. This is why the row towards 10000 gets no further than 350 in a
            // second.
            Assert.InRange(MathF.Abs(value - before), 0f, 400f * step * 1.01f);
            // Min and Max order the ends, so the falling row from 100 to 60 is checked against
            // overshoot as well.
            Assert.InRange(value, MathF.Min(from, to), MathF.Max(from, to));
        }
        Assert.InRange(value, low, high);
    }

    [Fact]
    public void SmoothDamp_stands_still_while_no_time_passes()
    {
        var velocity = 25f;
        // A step of zero must not be divided by: both the value and the velocity have to come back
        // exactly unchanged.
        Assert.Equal(10f, Mathf.SmoothDamp(10f, 50f, ref velocity, 0.5f, 400f, 0f));
        Assert.Equal(25f, velocity);
    }
}
