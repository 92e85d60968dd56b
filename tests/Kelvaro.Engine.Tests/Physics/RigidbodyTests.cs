/*
 * Checks how 2D bodies are integrated by the fixed step: forces, gravity, drag, the limit on one
 * step's move, constraints, requested moves, and bodies that leave or rejoin the simulation. A
 * typical test creates a new engine, builds a body with the helpers of PhysicsScene, runs a known
 * number of steps and compares position and velocity with a formula worked out by hand. Most use
 * Steps, where one frame is one step; the drag test runs ordinary frames and lets Pusher count the
 * steps. Gravity is on unless a test sets gravityScale to 0, so its absence has to be asked for.
 */
using static Kelvaro.Engine.Tests.PhysicsScene;

namespace Kelvaro.Engine.Tests;

public class RigidbodyTests
{
    /// <summary>
    /// The step length is 0.02, so a speed of 1 covers 0.2 in ten steps; many expected values below
    /// rest on that.
    /// </summary>
    private const float Dt = Time.FixedStep;

    /// <summary>Pushes its body with the same force in every step and counts the steps.</summary>
    private sealed class Pusher : Behaviour
    {
        /// <summary>
        /// Added in the default mode, so each step changes the velocity by Force / mass * Dt.
        /// </summary>
        public Vector2 Force;
        /// <summary>
        /// Added in Impulse mode, so each step would change a dynamic body's velocity by the whole
        /// Impulse / mass.
        /// </summary>
        public Vector2 Impulse;
        public int Steps;

        /// <summary>
        /// Must run before its own step is integrated: the drag formula counts n pushes in n steps,
        /// and a push that acted one step late would miss it.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody2D>()!;
            body.AddForce(Force);
            body.AddForce(Impulse, ForceMode2D.Impulse);
            Steps++;
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 30)]
    [InlineData(0.5f, 2f, 4f, 0f, 0f, 60)]
    [InlineData(3f, 0.5f, 1f, 2f, 1f, 60)]
    [InlineData(10f, 1f, 0f, 0f, 1f, 120)]
    [InlineData(1f, 4f, -8f, 20f, 0f, 90)]
    public void Velocity_and_position_follow_the_drag_formula(float drag, float mass, float forceX, float forceY, float gravityScale, int frames)
    {
        var host = TestEngine.Create();
        var body = Body("ball", Vector3.zero);
        body.drag = drag;
        body.mass = mass;
        body.gravityScale = gravityScale;
        var pusher = body.gameObject.AddComponent<Pusher>();
        pusher.Force = new Vector2(forceX, forceY);

        host.RunFrames(frames);

        // With a constant acceleration a and k = 1 / (1 + dt * drag) every step is v' = (v + dt * a) * k, so
        // after n steps v = dt * a * k * (1 - k^n) / (1 - k), and p = dt * (the sum of the n velocities).
        var n = pusher.Steps;
        // Ordinary frames last 1/60 and steps 0.02 = 1/50, so six frames hold five steps: 30
        // frames give 25. The row values are multiples of six, which keeps the integer division
        // exact.
        Assert.Equal(frames * 5 / 6, n);
        var k = 1.0 / (1.0 + Dt * drag);
        // Mass divides the force but not gravity, which accelerates heavy and light bodies alike.
        var accelerations = new[] { forceX / mass, -9.81 * gravityScale + forceY / mass };
        var velocities = new[] { body.velocity.x, body.velocity.y };
        var positions = new[] { body.position.x, body.position.y };
        for (var axis = 0; axis < 2; axis++)
        {
            var c = Dt * accelerations[axis];
            // Without drag k is 1 and the general formula would divide zero by zero, so plain sums
            // replace it. First row: c = -0.1962 and n = 25 give a velocity of -4.905.
            var velocity = drag == 0f ? n * c : c * k * (1 - System.Math.Pow(k, n)) / (1 - k);
            // A step moves the body by its new velocity, so the sum runs over v1 to vn and has n *
            // (n + 1) / 2, not n * (n - 1) / 2. In the first row that is 325 * -0.1962 * 0.02 =
            // -1.2753.
            var sum = drag == 0f ? c * n * (n + 1) / 2.0 : c * k / (1 - k) * (n - k * (1 - System.Math.Pow(k, n)) / (1 - k));
            AssertClose(velocity, velocities[axis]);
            AssertClose(Dt * sum, positions[axis]);
        }
    }

    /// <summary>
    /// With mass 2, a force of 10 gives 10 / 2 * 0.02 = 0.1 and an impulse gives 10 / 2 = 5. The
    /// speed must be the same after three steps, so the force is cleared once it has been used.
    /// </summary>
    [Theory]
    [InlineData(ForceMode2D.Force, 0.1f)]
    [InlineData(ForceMode2D.Impulse, 5f)]
    public void A_force_given_once_acts_in_one_step_only(ForceMode2D mode, float expectedSpeed)
    {
        TestEngine.Create();
        var body = Body("ball", Vector3.zero);
        body.gravityScale = 0f;
        body.mass = 2f;
        body.AddForce(new Vector2(10f, 0f), mode);

        Steps(3);

        AssertClose(expectedSpeed, body.velocity.x, 1e-6);
        AssertClose(3 * Dt * expectedSpeed, body.position.x, 1e-5);
    }

    /// <summary>
    /// The cap applies to the length of the move, not to each axis: (300, 400) has speed 500 and
    /// would move 10, so both axes are scaled by 2 / 10 to (60, 80). The row at exactly 100 lies on
    /// the limit and is unchanged.
    /// </summary>
    [Theory]
    // velocity, the move of one step, the velocity after it: scaled with the move, at most 2 / 0.02 = 100
    [InlineData(30f, 40f, 0.6f, 0.8f, 30f, 40f)]
    [InlineData(100f, 0f, 2f, 0f, 100f, 0f)]
    [InlineData(300f, 400f, 1.2f, 1.6f, 60f, 80f)]
    [InlineData(-1000f, 0f, -2f, 0f, -100f, 0f)]
    public void One_step_moves_a_body_at_most_two_units_and_slows_it_by_the_same_ratio(float velocityX, float velocityY, float expectedX, float expectedY, float speedX, float speedY)
    {
        TestEngine.Create();
        var body = Body("bolt", Vector3.zero);
        body.gravityScale = 0f;
        body.velocity = new Vector2(velocityX, velocityY);

        Steps(1);

        AssertClose(expectedX, body.position.x, 1e-5);
        AssertClose(expectedY, body.position.y, 1e-5);
        AssertClose(speedX, body.velocity.x, 1e-3);
        AssertClose(speedY, body.velocity.y, 1e-3);
    }

    /// <summary>
    /// If the cap shortened the move but left the velocity alone, the second and third steps would
    /// still be over the limit and the body would reach 6 instead of about 5.06.
    /// </summary>
    [Fact]
    public void A_body_pushed_hard_does_not_go_on_travelling_two_units_a_step()
    {
        TestEngine.Create();
        var body = Body("bolt", Vector3.zero);
        body.gravityScale = 0f;
        body.drag = 10f;
        body.AddForce(new Vector2(5000f, 0f), ForceMode2D.Impulse);

        Steps(3);

        // 5000 / (1 + 0.2) is far over the cap: the first step moves 2 and leaves 100; then the drag takes a
        // sixth off each step, 100 / 1.2 and 100 / 1.44, which move 1.667 and 1.389.
        AssertClose(2.0 + 100.0 / 1.2 * Dt + 100.0 / 1.44 * Dt, body.position.x, 1e-4);
        AssertClose(100.0 / 1.44, body.velocity.x, 1e-3);
    }

    /// <summary>
    /// Force, impulse and gravity are all present, since gravityScale is left at its default, yet
    /// none may change the velocity of a kinematic body.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_alone()
    {
        TestEngine.Create();
        var body = Body("platform", Vector3.zero, RigidbodyType2D.Kinematic);
        body.velocity = new Vector2(1f, 0f);
        var pusher = body.gameObject.AddComponent<Pusher>();
        pusher.Force = new Vector2(50f, 50f);
        pusher.Impulse = new Vector2(3f, 3f);

        Steps(10);

        Assert.Equal(new Vector2(1f, 0f), body.velocity);
        AssertClose(0.2, body.position.x, 1e-5);
        Assert.Equal(0f, body.position.y);
    }

    /// <summary>
    /// The ways of keeping a body out of the simulation; each is set up before the first step.
    /// </summary>
    public enum Still
    {
        StaticBody,
        NotSimulated,
        InactiveObject,
    }

    [Theory]
    [InlineData(Still.StaticBody)]
    [InlineData(Still.NotSimulated)]
    [InlineData(Still.InactiveObject)]
    public void Bodies_outside_the_simulation_stay_put(Still how)
    {
        TestEngine.Create();
        var body = Body("crate", new Vector3(1f, 2f, 0f), how == Still.StaticBody ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic);
        // At this speed ten steps would carry the body 1 unit along each axis, so a body that was
        // stepped after all would clearly show it.
        body.velocity = new Vector2(5f, 5f);
        body.simulated = how != Still.NotSimulated;
        body.gameObject.SetActive(how != Still.InactiveObject);

        Steps(10);

        Assert.Equal(new Vector2(1f, 2f), body.position);
    }

    public enum Gone
    {
        BodyDestroyed,
        ObjectDestroyed,
    }

    // A body stepped for a while, then destroyed between two steps: no later step moves its object. The steps
    // before found every body in place, so the step learns of the leaving from the body alone (a deactivation is
    // seen by the test of bodies back on an active object).
    [Theory]
    [InlineData(Gone.BodyDestroyed)]
    [InlineData(Gone.ObjectDestroyed)]
    public void A_body_destroyed_after_steps_moves_no_further(Gone how)
    {
        TestEngine.Create();
        var body = Body("runner", Vector3.zero);
        body.gravityScale = 0f;
        body.velocity = new Vector2(1f, 0f);
        // The transform is held separately because it is read after the destruction, in one case
        // after that of the whole object. Three more steps would have moved it by 0.06.
        var mover = body.transform;
        Steps(5);
        var left = mover.position;

        EngineObject.DestroyImmediate(how == Gone.BodyDestroyed ? body : body.gameObject);
        Steps(3);

        Assert.Equal(left, mover.position);
    }

    /// <summary>
    /// OwnObject and BetweenTwoSteps switch the same object; they differ in whether steps run while
    /// it is off.
    /// </summary>
    public enum Off
    {
        OwnObject,
        ParentObject,
        UnderInactiveParent,
        BetweenTwoSteps,
    }

    /// <summary>
    /// Ten active steps at speed 1 give 0.2, with no move for the steps spent off. In the last row
    /// the kept force adds 1000 * 0.02 = 20, so the speed is 21 and the position 0.1 + 5 * 0.02 *
    /// 21 = 2.2.
    /// </summary>
    [Theory]
    [InlineData(Off.OwnObject, 0.2, 1.0)]
    [InlineData(Off.ParentObject, 0.2, 1.0)]
    [InlineData(Off.UnderInactiveParent, 0.2, 1.0)]
    // Off and on again before any step saw it off: the force given meanwhile acts in the next step.
    [InlineData(Off.BetweenTwoSteps, 2.2, 21.0)]
    public void A_body_back_on_an_active_object_moves_on_and_the_forces_given_while_it_was_off_have_ended(Off how, double expectedX, double expectedSpeed)
    {
        TestEngine.Create();
        var holder = new GameObject("holder");
        var spare = new GameObject("spare holder");
        // The spare holder is inactive from the start, so moving the body under it makes the body
        // inactive without a SetActive call on the body or its holder.
        spare.SetActive(false);
        var body = Body("arrow", Vector3.zero);
        body.transform.SetParent(holder.transform, false);
        body.gravityScale = 0f;
        body.velocity = new Vector2(1f, 0f);
        Steps(5);

        SetOff(true);
        // Given after the body is switched off and before any step, so what becomes of the force
        // depends on whether a step runs in between.
        body.AddForce(new Vector2(1000f, 0f));
        if (how != Off.BetweenTwoSteps)
        {
            Steps(3);
        }
        SetOff(false);
        Steps(5);

        AssertClose(expectedX, body.position.x, 1e-5);
        AssertClose(expectedSpeed, body.velocity.x, 1e-5);

        void SetOff(bool off)
        {
            switch (how)
            {
                case Off.ParentObject:
                    holder.SetActive(!off);
                    break;
                case Off.UnderInactiveParent:
                    // Keeping the world position means the change of parent cannot itself alter
                    // the distance being measured.
                    body.transform.SetParent(off ? spare.transform : holder.transform, true);
                    break;
                default:
                    body.gameObject.SetActive(!off);
                    break;
            }
        }
    }

    [Fact]
    public void Integration_never_writes_z()
    {
        TestEngine.Create();
        var root = Body("root", new Vector3(0f, 0f, -3.25f));
        // Under this parent a round trip of z through world space lands one rounding step off.
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(0.7f, 0.1f, 2.9361837f);
        parent.transform.localScale = new Vector3(0.3f, 0.3f, 2.626808f);
        var child = Body("child", Vector3.zero);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0f, 0f, 2.4173267f);
        child.velocity = new Vector2(3f, 1f);
        // Read after the child is in place and compared without tolerance, so even a single
        // rounding step from writing z back would fail.
        var childZ = child.transform.position.z;

        Steps(20);

        Assert.Equal(-3.25f, root.transform.position.z);
        Assert.Equal(childZ, child.transform.position.z);
        // Guards against an empty pass: both bodies must really have moved, the root by falling
        // and the child from x = 0.7 by 20 * 0.02 * 3 = 1.2.
        Assert.True(root.position.y < 0f && child.position.x > 1f);
    }

    [Fact]
    public void The_next_step_starts_from_a_position_set_by_code()
    {
        TestEngine.Create();
        var body = Body("ball", Vector3.zero);
        Steps(10);

        // The transform is changed, not the body. One step from rest gives a velocity of -0.1962
        // and y = 10 - 0.003924, which fails if the step goes on from the position it reached
        // itself.
        body.transform.position = new Vector3(3f, 10f, 0.5f);
        body.velocity = Vector2.zero;
        Steps(1);

        AssertClose(-9.81 * Dt, body.velocity.y, 1e-6);
        AssertClose(10 - 9.81 * Dt * Dt, body.position.y, 1e-6);
        Assert.Equal(3f, body.position.x);
        Assert.Equal(0.5f, body.transform.position.z);
    }

    /// <summary>
    /// Ten steps are 0.2 of time, so speed 5 gives 1 and a spin of 90 gives 18 on whatever is not
    /// frozen.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints2D.None, false, 1f, 1f, 18f)]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, false, 0f, 1f, 18f)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY, false, 1f, 0f, 18f)]
    [InlineData(RigidbodyConstraints2D.FreezeRotation, false, 1f, 1f, 0f)]
    [InlineData(RigidbodyConstraints2D.None, true, 1f, 1f, 0f)]
    [InlineData(RigidbodyConstraints2D.FreezeAll, false, 0f, 0f, 0f)]
    public void Constraints_freeze_their_axes(RigidbodyConstraints2D constraints, bool freezeRotation, float expectedX, float expectedY, float expectedAngle)
    {
        TestEngine.Create();
        var body = Body("wheel", Vector3.zero);
        body.gravityScale = 0f;
        body.angularDrag = 0f;
        body.constraints = constraints;
        // Set after the constraints on purpose: in the FreezeRotation and FreezeAll rows the flag
        // is false, and it must not lift the freeze the constraints hold. Either of the two is
        // enough to stop the turning.
        body.freezeRotation = freezeRotation;
        body.velocity = new Vector2(5f, 5f);
        body.angularVelocity = 90f;

        Steps(10);

        AssertClose(expectedX, body.position.x, 1e-5);
        AssertClose(expectedY, body.position.y, 1e-5);
        AssertClose(expectedAngle, body.rotation, 1e-4);
        Assert.Equal(body.rotation, body.transform.eulerAngles.z);
    }

    [Fact]
    public void Move_position_and_rotation_take_effect_in_the_next_step()
    {
        TestEngine.Create();
        var body = Body("lift", Vector3.zero, RigidbodyType2D.Kinematic);
        body.velocity = new Vector2(1f, 0f);
        body.MovePosition(new Vector2(5f, 5f));
        body.MoveRotation(30f);
        // The request alone moves nothing; the position changes when the step runs.
        Assert.Equal(Vector2.zero, body.position);

        Steps(1);
        // The body lands exactly on the target, so the velocity adds nothing in that step: x is 5,
        // not 5.02.
        Assert.Equal(new Vector2(5f, 5f), body.position);
        Assert.Equal(30f, body.rotation);

        Steps(1);
        // The request lasts for one step, after which the velocity carries the body on from the
        // new place.
        AssertClose(5f + Dt, body.position.x, 1e-6);
    }

    /// <summary>
    /// Gravity is static and outlives a host, so without this reset a test that changes it would
    /// upset the others that count on -9.81.
    /// </summary>
    [Fact]
    public void A_new_host_restores_default_gravity()
    {
        TestEngine.Create();
        Physics2D.gravity = new Vector2(1f, 1f);
        TestEngine.Create();
        Assert.Equal(new Vector2(0f, -9.81f), Physics2D.gravity);
    }
}
