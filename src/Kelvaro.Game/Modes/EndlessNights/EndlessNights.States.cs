namespace Kelvaro;

/// <summary>
/// The night's states, one run every frame while current: the set-up, the wave, the night's
/// timer, the wait for the last undead, the sunrise and the end, and the win they lead to.
/// </summary>
public partial class EndlessNights
{
    /// <summary>The state, the level's own rules and the thunderstorm, every frame; the states run on after the battle has ended.</summary>
    protected override void Update()
    {
        timeInState += Time.deltaTime;
        if (state is not null)
        {
            state();
        }
        base.Update();
        LightningUpdate();
    }

    /// <summary>Makes a state current and starts its clock.</summary>
    public void Transition(State next)
    {
        state = next;
        timeInState = 0f;
    }

    /// <summary>Nightfall: a dark sky, and the enemy wall out of sight and five units nearer.</summary>
    public void Begin()
    {
        SetSkyColour(nightSky);
        var game = Game.instance;
        if (game && game.enemyWall)
        {
            game.enemyWall.SetActive(false);
            var position = game.enemyWall.transform.position;
            position.x -= ENEMY_WALL_SHIFT;
            game.enemyWall.transform.position = position;
        }
        Transition(spawnWaves);
    }

    /// <summary>Sends the night's wave, spread over about the first half of the night.</summary>
    public void SpawnWaves()
    {
        numUnitsSpawned = 0;
        // The night begins before the wave is made, so a wave that fails is not made again every frame.
        Transition(night);
        SpawnWave(nightTime * WAVE_SHARE_OF_NIGHT + Random.value * WAVE_SPREAD_RANDOM, 0f);
    }

    /// <summary>
    /// The night: the sky brightens, the moon sinks and the stars fade. Once the whole wave has come and
    /// gone the rest of the night passes eleven times as fast; the night ends by time alone.
    /// </summary>
    public void Night()
    {
        UpdateNightSky();
        var game = Game.instance;
        var friendly = game ? game.friendlyTeam : null;
        var enemy = game ? game.enemyTeam : null;
        if (enemy is not null && numUnitsSpawned == numUnitsToSpawn && enemy.population == 0)
        {
            timeInState += EMPTY_NIGHT_SPEED_UP * Time.deltaTime;
        }
        if (rain && friendly is not null && enemy is not null && friendly.population + enemy.population > RAIN_POPULATION_LIMIT)
        {
            rain.Stop();
        }
        if (timeInState > nightTime)
        {
            Transition(waitForWin);
        }
    }

    /// <summary>A short pause after the night, then the win; a night lost meanwhile has no sunrise.</summary>
    public void WaitForWin()
    {
        if (timeInState > WAIT_FOR_WIN_TIME)
        {
            var lost = IsDecided();
            Win();
            Transition(lost ? end : sunrise);
        }
    }

    /// <summary>The camera pans to the sunrise, the sun rises and the light flashes.</summary>
    public void Sunrise()
    {
        var game = Game.instance;
        if (game)
        {
            game.SetCameraPosition(sunriseCameraPosition, SUNRISE_CAMERA_LERP);
        }
        var t = timeInState;
        if (t < SUN_RISE_TIME && sun)
        {
            sun.transform.localPosition = Vector3.Lerp(sunPositionBeforeRising, sunPositionEnd, (1f - Mathf.Cos(Mathf.PI * t / SUN_RISE_TIME)) / 2f);
        }
        if (t > LIGHT_FLASH_START && t < SUN_RISE_TIME && light)
        {
            light.intensity = Mathf.Lerp(lightIntensityNormal, lightIntensityPeak, (1f - Mathf.Cos((t - LIGHT_FLASH_START) * Mathf.PI / 2f)) / 2f);
        }
        if (t > SUNRISE_TIME)
        {
            Transition(end);
        }
    }

    /// <summary>The night is over; nothing more happens.</summary>
    public void End()
    {
    }

    /// <summary>
    /// A survived night: stores the survivors (every friendly unit but summoned minions, the statue included)
    /// with their lost health, the gold with the queued units refunded, the statue's loss and the next
    /// night's index, unlocks the kill achievements the night's kills have earned, then declares the win.
    /// <para>
    /// The battle's first end counts: a night whose statue has fallen is lost, and nothing of it is won. Its
    /// loss ends the run 3 s later and starts a new one while the night still runs behind the loader, so a win
    /// stored after the fall would reach the new run, or count the lost night in the old one.
    /// </para>
    /// </summary>
    public void Win()
    {
        var game = Game.instance;
        var team = game ? game.friendlyTeam : null;
        if (team is null)
        {
            return;
        }
        if (IsDecided())
        {
            Debug.Log("Endless nights: the night was lost before its end; nothing of it is won");
            return;
        }
        // The night's outcome and the rewards the win handling pays 4 s later are one write.
        game!.HoldSavesUntilTheEndIsHandled();
        var kinds = new List<int>(team.units.Count);
        var losses = new List<float>(team.units.Count);
        foreach (var unit in team.units)
        {
            if (!unit || unit.type == Unit.Type.MINION)
            {
                continue;
            }
            kinds.Add((int)unit.prefabType);
            losses.Add(unit.maxHealth - unit.health);
            if (unit.prefabType == Unit.Type.RIDIZOZA_DOZUZOV && currentDay == DOZUZOV_NIGHT)
            {
                AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_NIGHT_DOZUZOV_LIVES);
            }
        }
        var queuedCost = 0f;
        foreach (var entry in team.buildQueue)
        {
            var template = Unit.GetUnitData(entry.type);
            if (template)
            {
                queuedCost += template.cost;
            }
        }
        EndlessNightsData._units = new EndlessNightsData.Units { units = kinds.ToArray(), healthLoss = losses.ToArray() };
        // The purse a team can hold: gold and the refund of the queue stop at its maximum, as income does.
        EndlessNightsData._gold = Counts.Add(team.gold, Mathf.FloorToInt(queuedCost), Game.MAX_GOLD);
        var statue = game!.friendlyStatue;
        EndlessNightsData._statueHealthLost = statue ? statue.maxHealth - statue.health : 0f;
        EndlessNightsData._currentDay = Counts.Add(currentDay, 1);
        EndlessNightsData.StoreNightKills();
        EndlessNightsData.UnlockKillAchievements();
        game.Win();
    }

    /// <summary>The battle has ended: the night's end has been declared, a win or (its statue fallen) a loss.</summary>
    private static bool IsDecided()
    {
        var game = Game.instance;
        return game && game.hasEnded;
    }

    /// <summary>The night is lost when the player's statue falls; nothing else decides it.</summary>
    public override void UpdateWinCondition()
    {
        var game = Game.instance;
        if (game && game.friendlyStatue && game.friendlyStatue.IsDead())
        {
            game.Lose();
        }
    }

    /// <summary>No cheering and no camera glide to a fallen statue after a night.</summary>
    public override void EndOfGameCheeringAndStatueFall()
    {
    }
}
