namespace Kelvaro;

/// <summary>
/// The HUD's taunt bubble: shown, it puts up the running opponent's portrait; it stays 5 s of battle time,
/// and while the tutorial line shows its contents hide and its clock stands, so a taunt never covers a
/// lesson and is not lost under one.
/// </summary>
public class PersonalityMessage : Behaviour
{
    /// <summary>Seconds of battle time the bubble stays up.</summary>
    public const float SHOWN_TIME = 5f;

    /// <summary>The parent of one portrait per opponent kind, each named after its kind.</summary>
    public GameObject? personalityImages;

    /// <summary>The bubble's visible part.</summary>
    public GameObject? contents;

    /// <summary>Seconds shown so far.</summary>
    [NonSerialized]
    public float t;

    /// <summary>Shows exactly the portrait of the level's opponent (none without one) and restarts the clock.</summary>
    protected override void OnEnable()
    {
        var level = Level.instance;
        if (!level)
        {
            return;
        }
        var kind = level.personality ? level.personality!.type.ToString().ToLowerInvariant() : "";
        if (personalityImages)
        {
            var portraits = personalityImages!.transform;
            for (var i = 0; i < portraits.childCount; i++)
            {
                var portrait = portraits.GetChild(i).gameObject;
                portrait.SetActive(string.Equals(portrait.name.ToLowerInvariant(), kind, StringComparison.Ordinal));
            }
        }
        t = 0f;
    }

    protected override void Update()
    {
        var game = Game.instance;
        var tutorialShown = game && game.tutorialMessage && game.tutorialMessage!.activeSelf;
        if (!tutorialShown)
        {
            t += Time.deltaTime;
            if (t > SHOWN_TIME)
            {
                gameObject.SetActive(false);
            }
        }
        if (contents)
        {
            contents!.SetActive(!tutorialShown);
        }
    }
}
