namespace Kelvaro;

/// <summary>A notice shown until the player closes it once; the closing is kept across runs.</summary>
public class TapToPlayAnyLevelOnlyShowOnce : Behaviour
{
    /// <summary>Preference: 1 once the notice was closed.</summary>
    public const string SEEN_KEY = "HasSeenTheTapToPlayAnyLevelNotifications";

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(SEEN_KEY) == 1)
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        PlayerPrefs.SetInt(SEEN_KEY, 1);
        PlayerPrefs.Save();
        gameObject.SetActive(false);
    }
}
