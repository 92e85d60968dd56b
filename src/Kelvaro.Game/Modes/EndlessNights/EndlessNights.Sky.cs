namespace Kelvaro;

/// <summary>
/// The night's scenery: the layers with the enemy wall hidden, the sky darkening at nightfall, and the
/// thunderstorm's pooled lightning bolts.
/// </summary>
public partial class EndlessNights
{
    /// <summary>
    /// The base scenery, then the moon and the sun under the camera, the night's music, and the light, the
    /// stars, the sky and the rain the night animates.
    /// </summary>
    public override void LoadBackground()
    {
        base.LoadBackground();
        var camera = Camera.main;
        var moonTemplate = Resources.Load(MOON_PATH);
        if (moonTemplate)
        {
            moon = Instantiate(moonTemplate);
            if (camera)
            {
                moon.transform.SetParent(camera.transform, false);
            }
            var placed = moon.transform.localPosition;
            moonStartPosition = new Vector3(placed.x, placed.y, MOON_DEPTH);
        }
        else
        {
            Debug.Log("No template \"" + MOON_PATH + "\"");
        }

        var game = Game.instance;
        if (endlessLevelMusic.Length == 0)
        {
            Debug.Log("Endless nights: no night music to play");
        }
        else if (game && game.backgroundMusic)
        {
            game.backgroundMusic.clip = endlessLevelMusic[EndlessNightsData._currentDay % endlessLevelMusic.Length];
            game.backgroundMusic.Play();
        }

        var sunTemplate = Resources.Load(SUN_PATH);
        if (sunTemplate)
        {
            sun = Instantiate(sunTemplate);
            var sunRenderer = sun.GetComponentInChildren<Renderer>(true);
            if (sunRenderer)
            {
                sunRenderer.sortingLayerName = "Stage";
            }
            if (camera)
            {
                sun.transform.SetParent(camera.transform, true);
            }
            sun.transform.localPosition = sunPositionBeforeRising;
        }
        else
        {
            Debug.Log("No template \"" + SUN_PATH + "\"");
        }

        light = FindObjectOfType<Light>();
        undeadBackground = backgroundObject ? backgroundObject.GetComponentInChildren<EndlessNightsNightBackground>(true) : null;
        starRenderers = undeadBackground && undeadBackground.stars
            ? undeadBackground.stars.GetComponentsInChildren<Renderer>(true)
            : Array.Empty<Renderer>();
        skyRenderer = backgroundObject ? backgroundObject.GetComponentInChildren<Renderer>(true) : null;
        var rainMarker = foregroundObject ? foregroundObject.GetComponentInChildren<Rain>(true) : null;
        rain = rainMarker ? rainMarker.GetComponentInChildren<ParticleSystem>(true) : null;
    }

    /// <summary>The base scenery goes, and the sun with it at once.</summary>
    public override void DestroyBackground()
    {
        base.DestroyBackground();
        var tagged = GameObject.FindWithTag(SUN_TAG);
        if (tagged)
        {
            DestroyImmediate(tagged);
        }
    }

    private void UpdateNightSky()
    {
        var a = (1f - Mathf.Cos(Mathf.PI * timeInState / nightTime)) / 2f;
        if (moon)
        {
            moon.transform.localPosition = new Vector3(moonStartPosition.x, Mathf.Lerp(moonStartPosition.y, sunSetPositionY, a), moonStartPosition.z);
        }
        if (skyRenderer)
        {
            var material = skyRenderer.material;
            material.color = Color.Lerp(material.color, Color.Lerp(nightSky, Color.white, a), 2f * Time.deltaTime);
        }
        var starColour = Color.Lerp(Color.white, new Color(1f, 1f, 1f, 0f), a);
        foreach (var star in starRenderers)
        {
            if (star)
            {
                star.material.color = starColour;
            }
        }
    }

    private void SetSkyColour(Color colour)
    {
        if (skyRenderer)
        {
            skyRenderer.material.color = colour;
        }
    }

    /// <summary>
    /// Readies the bolts the storm will strike with while the battle sets up, under the camera where they
    /// strike, so that no strike makes a branch or a list during the night: the pool hands out its first free
    /// bolts, these, first.
    /// </summary>
    private static void PrepareLightning()
    {
        var bolts = new GameObject?[LIGHTNING_MOST_BOLTS];
        for (var i = 0; i < bolts.Length; i++)
        {
            bolts[i] = AssetCache.GetEffect(LIGHTNING_EFFECT);
        }
        foreach (var taken in bolts)
        {
            var bolt = taken ? taken!.GetComponent<Lightning>() : null;
            if (bolt)
            {
                PutUnderCamera(bolt!);
                bolt!.PrepareAhead();
            }
            else if (taken)
            {
                taken!.SetActive(false);
            }
        }
    }

    /// <summary>A bolt strikes across the view: it hangs under the camera, at its place.</summary>
    private static void PutUnderCamera(Lightning bolt)
    {
        var camera = Camera.main;
        if (camera)
        {
            bolt.transform.SetParent(camera!.transform, false);
        }
        bolt.transform.localPosition = Vector3.zero;
    }

    /// <summary>Every frame: once the time of the next strike has passed, a burst (not on the first pass, which only schedules), and the next strike 8 to 28 s on.</summary>
    public void LightningUpdate()
    {
        if (Time.time <= nextLightningStrike)
        {
            return;
        }
        if (nextLightningStrike != 0f)
        {
            LightningMultipleStrikes();
        }
        nextLightningStrike = Time.time + (Random.value * LIGHTNING_INTERVAL_RANDOM + LIGHTNING_INTERVAL_BASE) * LIGHTNING_INTERVAL_FACTOR;
    }

    /// <summary>One to three strikes along one bolt somewhere across the view: the first at once, each later one with an even chance.</summary>
    public void LightningMultipleStrikes()
    {
        var x = Random.Range(-LIGHTNING_X_RANGE, LIGHTNING_X_RANGE);
        lightningTop = new Vector3(x, -5f, LIGHTNING_DEPTH);
        lightningBottom = new Vector3(x - 1f + 2f * Random.value, 5f, LIGHTNING_DEPTH);
        LightningStrike();
        if (Random.value < 0.5f)
        {
            var delay = Random.value * LIGHTNING_FOLLOW_UP;
            Invoke(nameof(LightningStrike), delay);
            if (Random.value < 0.5f)
            {
                Invoke(nameof(LightningStrike), delay + Random.value * LIGHTNING_FOLLOW_UP);
            }
        }
    }

    /// <summary>Thunder, a bolt under the camera along the current points, and a white sky the night's colour then fades back.</summary>
    public void LightningStrike()
    {
        var camera = Camera.main;
        var at = camera ? camera.transform.position : Vector3.zero;
        SoundManager.PlayRandomSound("Thunder", at, 1f, false, 50, SoundManager.MIXER_GROUP.DUCK2);
        var effect = AssetCache.GetEffect(LIGHTNING_EFFECT);
        var bolt = effect ? effect.GetComponent<Lightning>() : null;
        if (bolt)
        {
            PutUnderCamera(bolt!);
            bolt!.Create(lightningTop, lightningBottom);
        }
        SetSkyColour(Color.white);
    }
}
