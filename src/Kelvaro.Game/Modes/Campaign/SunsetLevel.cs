namespace Kelvaro;

/// <summary>
/// A campaign level fought against a setting sun: the background loading adds a sun under the camera,
/// and while the level's sun clock runs the sun sinks from where it was made to its sundown height over
/// the day's length. The kinds of sunset level decide when the clock runs and what sundown means.
/// </summary>
public abstract class SunsetLevel : Level
{
    /// <summary>The sun's stored template and its tag, by which the background's removal finds it.</summary>
    public const string SUN_PATH = "LevelBackgrounds/Sun";

    public const string SUN_TAG = "Sun";

    /// <summary>The sun made by the background loading.</summary>
    [NonSerialized]
    public GameObject? sun;

    /// <summary>Seconds of the day.</summary>
    [Min(1)]
    public float timeForSunToSet = 145f;

    /// <summary>Scaled seconds counted toward sundown.</summary>
    [NonSerialized]
    public float timeElapsed;

    /// <summary>The sun's local height at sundown.</summary>
    public float sunSetPositionY = -1.65f;

    /// <summary>The sun's local position when it was made.</summary>
    [NonSerialized]
    public Vector3 originalSunPosition;

    /// <summary>True once the day has passed.</summary>
    public bool IsAfterSundown => timeElapsed > timeForSunToSet;

    /// <summary>The base scenery, then the sun: on the stage layer, under the camera where it was made.</summary>
    public override void LoadBackground()
    {
        base.LoadBackground();
        var template = Resources.Load(SUN_PATH);
        if (!template)
        {
            Debug.Log("No template \"" + SUN_PATH + "\"");
            return;
        }
        sun = Instantiate(template);
        sun.tag = SUN_TAG;
        var renderer = sun.GetComponentInChildren<Renderer>(true);
        if (renderer)
        {
            renderer.sortingLayerName = "Stage";
        }
        var camera = Camera.main;
        if (camera)
        {
            sun.transform.SetParent(camera.transform, true);
        }
        originalSunPosition = sun.transform.localPosition;
    }

    /// <summary>The base scenery goes, and the sun with it.</summary>
    public override void DestroyBackground()
    {
        base.DestroyBackground();
        var tagged = GameObject.FindWithTag(SUN_TAG);
        if (tagged)
        {
            DestroyImmediate(tagged);
        }
    }

    /// <summary>One frame of the sun clock: the scaled frame time counts toward sundown and the sun sinks with it.</summary>
    public void AdvanceSun()
    {
        timeElapsed += Time.deltaTime;
        if (!sun)
        {
            return;
        }
        var share = Mathf.Min(1f, timeElapsed / timeForSunToSet);
        var start = originalSunPosition;
        sun!.transform.localPosition = new Vector3(start.x, start.y + (sunSetPositionY - start.y) * share, start.z);
    }

    /// <summary>A loss once the player's statue has fallen; true when the battle was lost.</summary>
    protected static bool LoseIfStatueDead()
    {
        var game = Game.instance;
        if (game && game.friendlyStatue && game.friendlyStatue.IsDead())
        {
            game.Lose();
            return true;
        }
        return false;
    }

    /// <summary>True while the enemy has no soldier on the field.</summary>
    protected static bool EnemyHasNoSoldier()
    {
        var game = Game.instance;
        return game && game.enemyTeam is not null && game.enemyTeam.militaryPopulation == 0;
    }
}
