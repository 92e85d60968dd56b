namespace Kelvaro.Engine;

/// <summary>
/// An emitter of short-lived particles. Headless, a particle is only its remaining life: the system
/// counts what it has emitted and what is alive, which is what a test or the game can observe.
/// <para>
/// Playing emits <see cref="EmissionModule.rateOverTime"/> particles a second (while
/// <see cref="EmissionModule.enabled"/>) for <see cref="duration"/> seconds, or for ever when
/// <see cref="loop"/>; each lives <see cref="MainModule.startLifetime"/> seconds. It runs on scaled
/// time times <see cref="MainModule.simulationSpeed"/>. Every call acts on this system alone:
/// child systems are neither played nor stopped with their parent unless asked (<c>withChildren</c>).
/// </para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Starts playing whenever the system becomes enabled on an active object.</summary>
    public bool playOnAwake = true;

    /// <summary>Emits for ever instead of for <see cref="duration"/> seconds.</summary>
    public bool loop = true;

    /// <summary>Seconds of emission per play when not looping.</summary>
    public float duration = 5f;

    /// <summary>Start values of new particles and the system's clock.</summary>
    public MainModule main = new();

    /// <summary>Whether and how fast the system makes particles.</summary>
    public EmissionModule emission = new();

    // Room for the particles a burst or a short play keeps alive at once, so that an effect's first plays
    // in mid-fight do not grow it.
    private float[] deaths = new float[64];
    private int oldest;
    private int alive;
    private float clock;
    private float emitDebt;

    /// <summary>True from <see cref="Play()"/> until stopped, paused, or a non-looping play has emitted and every particle died.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>True after <see cref="Pause()"/> until played or stopped.</summary>
    public bool isPaused { get; private set; }

    /// <summary>Not playing, not paused and nothing alive.</summary>
    public bool isStopped => !isPlaying && !isPaused && alive == 0;

    /// <summary>True while playing and still making particles.</summary>
    public bool isEmitting => isPlaying && emission.enabled && (loop || time < duration);

    /// <summary>Particles alive now.</summary>
    public int particleCount => alive;

    /// <summary>Particles asked for through <see cref="Emit"/> since the system was made (a record for tests).</summary>
    public int emittedCount { get; private set; }

    /// <summary>How often <see cref="Play()"/> started the system (a record for tests).</summary>
    public int playCount { get; private set; }

    /// <summary>Seconds of simulation since the current play began.</summary>
    public float time { get; private set; }

    /// <summary>Plays this system alone.</summary>
    public void Play() => Play(false);

    /// <summary>Starts (or resumes after a pause) playing; a system already playing carries on.</summary>
    public void Play(bool withChildren)
    {
        if (!isPlaying)
        {
            if (!isPaused)
            {
                time = 0f;
                emitDebt = 0f;
            }
            isPlaying = true;
            isPaused = false;
            playCount++;
        }
        if (withChildren)
        {
            ForChildren(static system => system.Play(false));
        }
    }

    /// <summary>Stops this system alone.</summary>
    public void Stop() => Stop(false);

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop(bool withChildren)
    {
        isPlaying = false;
        isPaused = false;
        if (withChildren)
        {
            ForChildren(static system => system.Stop(false));
        }
    }

    /// <summary>Pauses this system alone.</summary>
    public void Pause() => Pause(false);

    /// <summary>Freezes the system, particles and all, until <see cref="Play()"/>.</summary>
    public void Pause(bool withChildren)
    {
        if (isPlaying || alive > 0)
        {
            isPlaying = false;
            isPaused = true;
        }
        if (withChildren)
        {
            ForChildren(static system => system.Pause(false));
        }
    }

    /// <summary>Clears this system alone.</summary>
    public void Clear() => Clear(false);

    /// <summary>Removes every particle alive.</summary>
    public void Clear(bool withChildren)
    {
        alive = 0;
        oldest = 0;
        if (withChildren)
        {
            ForChildren(static system => system.Clear(false));
        }
    }

    /// <summary>Puts out particles now, playing or not (up to <see cref="MainModule.maxParticles"/> alive).</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }
        emittedCount += count;
        Spawn(count);
    }

    /// <summary>Particles alive in this system and, with children, in every system below it.</summary>
    public int GetParticleCount(bool withChildren)
    {
        if (!withChildren)
        {
            return alive;
        }
        var total = 0;
        foreach (var system in GetComponentsInChildren<ParticleSystem>(true))
        {
            total += system.alive;
        }
        return total;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            isPaused = false;
            isPlaying = false;
            Play();
        }
    }

    /// <summary>A system switched off shows nothing: it stops and loses its particles.</summary>
    protected internal override void OnDisable()
    {
        Stop();
        Clear();
    }

    protected internal override void Update()
    {
        if (isPaused)
        {
            return;
        }
        var delta = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        if (delta <= 0f)
        {
            return;
        }
        clock += delta;
        while (alive > 0 && deaths[oldest] <= clock)
        {
            oldest = (oldest + 1) % deaths.Length;
            alive--;
        }
        if (!isPlaying)
        {
            return;
        }
        var emitting = isEmitting;
        var emitTime = loop ? delta : MathF.Max(0f, MathF.Min(delta, duration - time));
        time += delta;
        if (emitting && emission.rateOverTime > 0f)
        {
            emitDebt += emitTime * emission.rateOverTime;
            var due = (int)emitDebt;
            emitDebt -= due;
            if (due > 0)
            {
                Spawn(due);
            }
        }
        if (!loop && time >= duration && alive == 0)
        {
            isPlaying = false;
        }
    }

    private void Spawn(int count)
    {
        var room = System.Math.Max(0, main.maxParticles - alive);
        count = System.Math.Min(count, room);
        if (count == 0)
        {
            return;
        }
        EnsureCapacity(alive + count);
        var death = clock + MathF.Max(0f, main.startLifetime);
        for (var i = 0; i < count; i++)
        {
            deaths[(oldest + alive) % deaths.Length] = death;
            alive++;
        }
    }

    /// <summary>Grows the ring of deaths, keeping the oldest first; steady emission never grows it again.</summary>
    private void EnsureCapacity(int needed)
    {
        if (needed <= deaths.Length)
        {
            return;
        }
        var grown = new float[System.Math.Max(needed, deaths.Length * 2)];
        for (var i = 0; i < alive; i++)
        {
            grown[i] = deaths[(oldest + i) % deaths.Length];
        }
        deaths = grown;
        oldest = 0;
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        foreach (var system in GetComponentsInChildren<ParticleSystem>(true))
        {
            if (!ReferenceEquals(system, this))
            {
                action(system);
            }
        }
    }

    /// <summary>The settings every new particle starts with, and the system's clock.</summary>
    public sealed class MainModule
    {
        /// <summary>Colour of new particles.</summary>
        public Color startColor = Color.white;

        /// <summary>Size of new particles in world units.</summary>
        public float startSize = 1f;

        /// <summary>Seconds each particle lives.</summary>
        public float startLifetime = 5f;

        /// <summary>Speed of new particles in world units a second.</summary>
        public float startSpeed = 5f;

        /// <summary>Rate of the system's clock against game time: 2 runs it twice as fast.</summary>
        public float simulationSpeed = 1f;

        /// <summary>Runs on unscaled time, so the system keeps going while the game is paused.</summary>
        public bool useUnscaledTime;

        /// <summary>Particles alive at once; more are not made.</summary>
        public int maxParticles = 1000;
    }

    /// <summary>Whether, and how fast, the system makes particles while it plays.</summary>
    public sealed class EmissionModule
    {
        /// <summary>Whether playing makes particles at all (flames are switched this way).</summary>
        public bool enabled = true;

        /// <summary>Particles per second of the system's clock.</summary>
        public float rateOverTime = 10f;
    }
}
