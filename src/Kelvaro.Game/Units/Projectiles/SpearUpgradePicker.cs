namespace Kelvaro;

/// <summary>The thrown spear's looks: one child object per look, exactly one shown.</summary>
public class SpearUpgradePicker : Behaviour
{
    /// <summary>The looks, one child object each.</summary>
    public GameObject[] spears = Array.Empty<GameObject>();

    /// <summary>Shows the look of the index and hides the others; an index past the list hides them all.</summary>
    public void SetSpear(int upgradeLevel)
    {
        for (var i = 0; i < spears.Length; i++)
        {
            if (spears[i])
            {
                spears[i].SetActive(i == upgradeLevel);
            }
        }
    }
}
