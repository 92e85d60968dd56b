namespace Kelvaro.Engine;

/// <summary>
/// Makes its object move under the physics step. The body and its object share one position: the
/// step reads the transform's world x and y at its start and writes them at its end, so code that
/// sets <c>transform.position</c> (and zeroes <see cref="velocity"/>) between steps is what the next
/// step starts from. z is never written.
/// <para>
/// One step of length dt, for a simulated dynamic body on an active object:
/// <c>v += dt * (gravity * gravityScale + F / mass)</c>, then <c>v *= 1 / (1 + dt * drag)</c>, then
/// <c>p += dt * v</c> with that displacement shortened to 2 units when longer, the velocity scaled by
/// the same ratio (so no body keeps more than 2 / dt, 100 units a second at the fixed step, into the next step).
/// Kinematic bodies skip the first two; static bodies do not move. Forces accumulate between steps and
/// end with the next step, whether or not the body moved in it.
/// </para>
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>Longest move of one body in one step, in world units: a guard against runaway speeds.</summary>
    public const float MaxStepTranslation = 2f;

    /// <summary>Mass below this is taken as this, so a zero mass does not divide by zero.</summary>
    private const float MinimumMass = 1e-4f;

    public float mass = 1f;
    public float gravityScale = 1f;

    /// <summary>Linear drag: the velocity is divided by (1 + dt * drag) every step.</summary>
    public float drag;

    /// <summary>Angular drag: the angular velocity is divided by (1 + dt * angularDrag) every step.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Keeps the angle fixed, as <see cref="RigidbodyConstraints2D.FreezeRotation"/> does.</summary>
    public bool freezeRotation;

    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;

    /// <summary>A body that is not simulated neither moves nor makes its colliders report triggers.</summary>
    public bool simulated = true;

    public RigidbodyConstraints2D constraints = RigidbodyConstraints2D.None;

    [NonSerialized]
    private Vector2 linearVelocity;

    [NonSerialized]
    private float angularSpeed;

    [NonSerialized]
    private Vector2 accumulatedForce;

    /// <summary>
    /// The step the accumulated force is for; a force stamped with an earlier step has ended. Outside a
    /// world, forces wait for the first step in one.
    /// </summary>
    [NonSerialized]
    private int forceStep = OutsideWorld;

    private const int OutsideWorld = -1;

    [NonSerialized]
    private bool hasPendingPosition;

    [NonSerialized]
    private Vector2 pendingPosition;

    [NonSerialized]
    private bool hasPendingRotation;

    [NonSerialized]
    private float pendingRotation;

    [NonSerialized]
    private PhysicsWorld? physicsWorld;

    /// <summary>
    /// The object's transform, taken when the body joins the world (an object keeps its transform): the step
    /// moves it without reading the object.
    /// </summary>
    [NonSerialized]
    private Transform ownNode = null!;

    /// <summary>In the physics world's list of stepped bodies: from activation until a step finds it inactive.</summary>
    [NonSerialized]
    internal bool InStepList;

    /// <summary>True for a kinematic body; setting false makes it dynamic.</summary>
    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 velocity
    {
        get => linearVelocity;
        set => linearVelocity = value;
    }

    /// <summary>Turning speed in degrees per second about z.</summary>
    public float angularVelocity
    {
        get => angularSpeed;
        set => angularSpeed = value;
    }

    /// <summary>The object's world x and y; setting it leaves z as it was.</summary>
    public Vector2 position
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var world = transform.position;
            return new Vector2(world.x, world.y);
        }
        set
        {
            var target = transform;
            if (target.parent is null)
            {
                // A root's world position is its local one: one write, z kept.
                target.localPosition = new Vector3(value.x, value.y, target.localPosition.z);
                return;
            }
            var localZ = target.localPosition.z;
            var world = target.position;
            world.x = value.x;
            world.y = value.y;
            target.position = world;
            // Under a scaled parent the round trip through world space can move z by a rounding step;
            // rotations turn about z only, so keeping the local z keeps the world z exact.
            var local = target.localPosition;
            target.localPosition = new Vector3(local.x, local.y, localZ);
        }
    }

    /// <summary>The object's angle in degrees about z (the transform's eulerAngles.z).</summary>
    public float rotation
    {
        get => transform.eulerAngles.z;
        set
        {
            var angles = transform.eulerAngles;
            angles.z = value;
            transform.eulerAngles = angles;
        }
    }

    /// <summary>
    /// A force (world units) applied over the next step, or with <see cref="ForceMode2D.Impulse"/> a change
    /// of velocity by force / mass at once. Only dynamic bodies respond.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }
        if (mode == ForceMode2D.Impulse)
        {
            linearVelocity += force / EffectiveMass;
        }
        else
        {
            var step = physicsWorld is null ? OutsideWorld : physicsWorld.StepNumber;
            if (forceStep != step)
            {
                forceStep = step;
                accumulatedForce = Vector2.zero;
            }
            accumulatedForce += force;
        }
    }

    /// <summary>Places the body at the position during the next step (instead of its own move for that step).</summary>
    public void MovePosition(Vector2 target)
    {
        hasPendingPosition = true;
        pendingPosition = target;
    }

    /// <summary>Turns the body to the angle (degrees) during the next step.</summary>
    public void MoveRotation(float angle)
    {
        hasPendingRotation = true;
        pendingRotation = angle;
    }

    /// <summary>Bodies never sleep here: every simulated body is stepped.</summary>
    public void Sleep()
    {
    }

    public void WakeUp()
    {
    }

    public bool IsSleeping() => false;

    public bool IsAwake() => true;

    private float EffectiveMass => mass > MinimumMass ? mass : MinimumMass;

    internal override void OnAttachedToWorld()
    {
        ownNode = transform;
        physicsWorld = EngineHost.Current.Physics;
        if (forceStep == OutsideWorld)
        {
            // Forces given before joining act in the first step, as they would have before any step.
            forceStep = physicsWorld.StepNumber;
        }
        physicsWorld.AddBody(this);
        physicsWorld.HierarchyChanged();
    }

    internal override void OnDetachedFromWorld()
    {
        if (physicsWorld is not null)
        {
            physicsWorld.BodyMayHaveLeft();
            physicsWorld.HierarchyChanged();
        }
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (physicsWorld is null)
        {
            return;
        }
        if (active)
        {
            physicsWorld.AddBody(this);
        }
        else
        {
            physicsWorld.BodyMayHaveLeft();
        }
    }

    /// <summary>
    /// One physics step of this body, the step numbered <paramref name="step"/> (see the class summary for the
    /// formula). <paramref name="restHolds"/>: the step is positive and finite and gravity finite, so a body at
    /// rest that gravity does not scale stays at rest.
    /// </summary>
    // Called from the world's step loop only: compiled into it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Integrate(float dt, Vector2 gravity, int step, bool restHolds)
    {
        if (restHolds && bodyType == RigidbodyType2D.Dynamic && linearVelocity.x == 0f && linearVelocity.y == 0f
            && forceStep != step && gravityScale == 0f && drag >= 0f && !hasPendingPosition)
        {
            // At rest with no force, no gravity and a drag that keeps zero at zero: the formula gives +0 again
            // and no move, so only the sign of a zero velocity can change.
            linearVelocity = Vector2.zero;
            StepRotation(dt);
            return;
        }
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            var force = forceStep == step ? accumulatedForce : Vector2.zero;
            linearVelocity += dt * (gravity * gravityScale + force / EffectiveMass);
            linearVelocity *= 1f / (1f + dt * drag);
        }
        if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0)
        {
            linearVelocity.x = 0f;
        }
        if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0)
        {
            linearVelocity.y = 0f;
        }
        if (hasPendingPosition)
        {
            hasPendingPosition = false;
            position = pendingPosition;
        }
        else if (bodyType != RigidbodyType2D.Static)
        {
            var displacement = dt * linearVelocity;
            var squaredLength = displacement.sqrMagnitude;
            if (squaredLength > MaxStepTranslation * MaxStepTranslation)
            {
                // A body pushed hard loses the excess speed as well as the excess move, as a rigid-body
                // solver's translation limit does: 1000 units a second becomes 100 at the 0.02 s step.
                var ratio = MaxStepTranslation / MathF.Sqrt(squaredLength);
                displacement *= ratio;
                linearVelocity *= ratio;
            }
            if (displacement != Vector2.zero)
            {
                var target = ownNode;
                if (target.parent is null)
                {
                    // A root's world position is its local one: one write, z kept.
                    var local = target.localPosition;
                    target.localPosition = new Vector3(local.x + displacement.x, local.y + displacement.y, local.z);
                }
                else
                {
                    position += displacement;
                }
            }
        }
        StepRotation(dt);
    }

    /// <summary>The turn of a step: a body kept from turning with no turn asked for only loses its turning speed.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void StepRotation(float dt)
    {
        if (freezeRotation && !hasPendingRotation)
        {
            angularSpeed = 0f;
            return;
        }
        IntegrateRotation(dt);
    }

    private void IntegrateRotation(float dt)
    {
        if (freezeRotation || (constraints & RigidbodyConstraints2D.FreezeRotation) != 0)
        {
            angularSpeed = 0f;
        }
        else if (bodyType == RigidbodyType2D.Dynamic)
        {
            angularSpeed *= 1f / (1f + dt * angularDrag);
        }
        if (hasPendingRotation)
        {
            hasPendingRotation = false;
            rotation = pendingRotation;
        }
        else if (bodyType != RigidbodyType2D.Static && angularSpeed != 0f)
        {
            rotation += dt * angularSpeed;
        }
    }
}
