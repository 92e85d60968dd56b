using System.Globalization;

namespace Kelvaro;

/// <summary>The A/B group of the installation: drawn once, one in ten in the ad test group, then kept in the preferences.</summary>
public static class ABTestGroup
{
    public const string PREFERENCE_KEY = "AB_IsInAdTestGroup";

    /// <summary>Share of installations drawn into the test group.</summary>
    public const float TEST_GROUP_SHARE = 0.1f;

    /// <summary>True when the installation is in the ad test group; the first call draws and saves the group.</summary>
    public static bool IsInAdTestGroup()
    {
        if (!PlayerPrefs.HasKey(PREFERENCE_KEY))
        {
            var value = Random.value;
            Debug.Log("Random value: " + value.ToString(CultureInfo.InvariantCulture));
            var group = value < TEST_GROUP_SHARE ? 1 : 0;
            Debug.Log("Is in test group: " + group);
            PlayerPrefs.SetInt(PREFERENCE_KEY, group);
            PlayerPrefs.Save();
        }
        return PlayerPrefs.GetInt(PREFERENCE_KEY, 0) == 1;
    }
}
