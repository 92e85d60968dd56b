namespace Kelvaro;

/// <summary>The version label: "v " and the application's version, shown only where the analytics object runs.</summary>
public class VersionDisplay : Behaviour
{
    protected override void Start()
    {
        if (!GoogleAnalyticsKelvaro.instance)
        {
            DestroyImmediate(gameObject);
            return;
        }
        var label = GetComponentInChildren<Text>(true);
        if (label)
        {
            label!.text = "v " + Application.version;
        }
    }
}
