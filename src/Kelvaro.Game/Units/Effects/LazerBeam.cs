namespace Kelvaro;

/// <summary>
/// The pooled beam of the statue turret: two lines from the turret sweep across the target for
/// <see cref="lazerLifeTime"/> seconds, and damage ticks go on until twice that, when the beam returns to its pool.
/// </summary>
public class LazerBeam : Behaviour
{
    // Seconds before the end of the drawing at which the closing sound starts.
    private const float END_SOUND_LEAD = 0.26f;

    [SerializeField] private float lazerLifeTime = 1.5f;
    [SerializeField] private float damageFrequency = 0.1f;
    private float lastDamageTime;
    private Unit? target;
    private float damagePerSecond;
    private Vector3 lazerOrigin;
    private Vector3 lazerOrigin2;
    private Vector3 lazerEndpointA;
    private Vector3 lazerEndpointB;
    [SerializeField] private LineRenderer? lazerRenderer = null;
    [SerializeField] private LineRenderer? lazerRenderer2 = null;
    private float t;
    private bool endSoundPlayed;
    [SerializeField] private ParticleSystem? groundSmoke = null;
    private Team? team;

    // The beam's sounds, found once: the first is stopped with the drawing, the third closes the shot.
    private AudioSource[]? sources;

    /// <summary>Seconds from a shot until the beam goes back to its pool: twice its drawn time.</summary>
    public float ActiveTime => 2f * lazerLifeTime;

    /// <summary>Fires at the unit: the sweep's two ends straddle it by a random offset inside the unit circle.</summary>
    public void Init(Unit unit, float damagePerSecond, Team team)
    {
        this.damagePerSecond = damagePerSecond;
        target = unit;
        this.team = team;
        var statue = team.statue;
        var turret = statue && statue.towerPowerAnimator ? statue.towerPowerAnimator.transform.position : transform.position;
        lazerOrigin = turret + Vector3.up * 0.01f;
        lazerOrigin2 = turret + Vector3.right * 0.14f + Vector3.up * 0.01f;
        var p = Random.insideUnitCircle;
        var offset = new Vector3(p.x, p.y, 0f);
        lazerEndpointA = unit.transform.position + offset;
        lazerEndpointB = unit.transform.position - offset;
        lastDamageTime = Time.time;
        SetDrawn(true);
        endSoundPlayed = false;
        t = 0f;
    }

    /// <summary>A shot counts from the beam's taking, even before its Init.</summary>
    protected override void OnEnable()
    {
        t = 0f;
    }

    /// <summary>The beam lines draw on the battlefield's layer.</summary>
    protected override void Start()
    {
        if (lazerRenderer)
        {
            lazerRenderer.sortingLayerName = "Stage";
        }
        if (lazerRenderer2)
        {
            lazerRenderer2.sortingLayerName = "Stage";
        }
    }

    /// <summary>A damage tick every <see cref="damageFrequency"/> seconds while the target exists.</summary>
    protected override void FixedUpdate()
    {
        if (Time.time - lastDamageTime > damageFrequency && target && team is not null)
        {
            target.Damage(damagePerSecond * damageFrequency, team.direction, null, false, true, Unit.DAMAGE_TYPE.NORMAL);
            lastDamageTime = Time.time;
        }
    }

    /// <summary>Sweeps the beam's end, draws both lines to it and ends the shot in its stages.</summary>
    protected override void Update()
    {
        t += Time.deltaTime;
        var point = Vector3.Lerp(lazerEndpointA, lazerEndpointB, Mathf.Clamp01(t / lazerLifeTime));
        if (groundSmoke)
        {
            groundSmoke.transform.position = point;
        }
        Draw(lazerRenderer, lazerOrigin, point);
        Draw(lazerRenderer2, lazerOrigin2, point);
        if (target && target.rigidbody2d)
        {
            var velocity = target.rigidbody2d.velocity;
            lazerEndpointB += new Vector3(velocity.x, velocity.y, 0f) * Time.deltaTime;
        }
        sources ??= GetComponentsInChildren<AudioSource>(true);
        if (t > lazerLifeTime - END_SOUND_LEAD && !endSoundPlayed)
        {
            endSoundPlayed = true;
            if (sources.Length > 2)
            {
                sources[2].Play();
            }
        }
        if (t > lazerLifeTime)
        {
            SetDrawn(false);
            if (sources.Length > 0)
            {
                sources[0].Stop();
            }
        }
        if (t > 2f * lazerLifeTime)
        {
            gameObject.SetActive(false);
        }
    }

    private void SetDrawn(bool drawn)
    {
        if (lazerRenderer)
        {
            lazerRenderer.enabled = drawn;
        }
        if (lazerRenderer2)
        {
            lazerRenderer2.enabled = drawn;
        }
    }

    private static void Draw(LineRenderer? line, Vector3 from, Vector3 to)
    {
        if (!line)
        {
            return;
        }
        if (line.positionCount != 2)
        {
            line.positionCount = 2;
        }
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }
}
