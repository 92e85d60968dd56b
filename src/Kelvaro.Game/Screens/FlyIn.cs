namespace Kelvaro;

/// <summary>
/// The flight of one reward picture in screen points, on unscaled time: a hidden wait, a burst out from the
/// start that slows to a stop, then a pull toward the landing point that speeds up until it lands (within 0.5).
/// A frame longer than a second (a hitch) does not move it.
/// </summary>
public struct FlyIn
{
    public const float MAX_FRAME = 1f;
    public const float GEM_SPEED_MULTIPLIER = 20f;
    public const float GEM_SPEED_VARIATION = 100f;
    public const float TIME_FOR_SUCK_TO_KICK_IN = 1.1f;
    public const float LANDING_DISTANCE = 0.5f;

    public enum Progress
    {
        Waiting,
        Flying,
        Landed,
    }

    public Vector3 startPosition;
    public Vector3 startPositionForEase;
    public Vector3 velocity;
    public float t;
    public float delay;

    /// <summary>Launches from a point spread by <paramref name="spread"/> in a random direction, bursting out by <paramref name="burst"/>.</summary>
    public static FlyIn Launch(Vector3 from, float spread, float burst, float delay)
    {
        var direction = RandomDirection() * burst;
        var start = from + (Vector3)(RandomDirection() * spread);
        var velocity = (Vector3)(direction * (Random.value * GEM_SPEED_VARIATION + GEM_SPEED_MULTIPLIER));
        return new FlyIn { startPosition = start, velocity = velocity, t = 0f, delay = delay, startPositionForEase = start + velocity * 0.5f };
    }

    /// <summary>
    /// Moves the flight on by a frame (faster by <paramref name="speed"/>); <paramref name="shows"/> is set on the
    /// frame the wait ends. While waiting the position is not meaningful.
    /// </summary>
    public Progress Step(float frameTime, float speed, Vector3 landingPad, out bool shows, out Vector3 position)
    {
        shows = false;
        position = startPosition;
        if (frameTime > MAX_FRAME)
        {
            return delay > 0f ? Progress.Waiting : Progress.Flying;
        }
        if (delay > 0f)
        {
            delay -= frameTime;
            shows = delay <= 0f;
            return Progress.Waiting;
        }
        t += frameTime * speed;
        if (t <= TIME_FOR_SUCK_TO_KICK_IN)
        {
            var k = MathF.Pow(Mathf.Clamp01(t / TIME_FOR_SUCK_TO_KICK_IN), 0.2f);
            position = Vector3.Lerp(startPosition, startPositionForEase, k);
        }
        else
        {
            var span = Mathf.Clamp(Vector3.Distance(startPositionForEase, landingPad) / 300f, 0.5f, 1.5f);
            var k = MathF.Pow(Mathf.Clamp01((t - TIME_FOR_SUCK_TO_KICK_IN) / span), 4f);
            position = Vector3.Lerp(startPositionForEase, landingPad, k);
        }
        return Vector3.Distance(position, landingPad) < LANDING_DISTANCE ? Progress.Landed : Progress.Flying;
    }

    /// <summary>The screen point of the object with a tag; zero when none has it.</summary>
    public static Vector3 TaggedScreenPoint(string tag)
    {
        var tagged = GameObject.FindWithTag(tag);
        return tagged ? tagged!.transform.position : Vector3.zero;
    }

    private static Vector2 RandomDirection() => Random.insideUnitCircle.normalized;
}
