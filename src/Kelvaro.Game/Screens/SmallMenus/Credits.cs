namespace Kelvaro;

/// <summary>The credits scene's buttons: back to the help scene, and the privacy policy in the browser.</summary>
public class Credits : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string gameGuideScene = "GameGuide";

    /// <summary>The setting that holds the privacy policy's address.</summary>
    public const string PRIVACY_POLICY_SETTING = "privacy-policy-url";

    /// <summary>Minimum seconds of the loader's overlay on the way back.</summary>
    public const float LOADING_TIME = 0.25f;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            BackButton();
        }
    }

    public void BackButton() => StartCoroutine(LoadingScreen.LoadLevel(gameGuideScene, true, LOADING_TIME));

    /// <summary>
    /// Opens the privacy policy in the system browser. The address comes from the settings and is opened, as
    /// the address check reads it, only when it passes that check (https, a host, no user name or password; the
    /// port the setting names), so a changed setting cannot make the button open a file or run a scheme.
    /// </summary>
    public void PrivacyPolicyButton()
    {
        var setting = Settings.Get(PRIVACY_POLICY_SETTING);
        var address = WebAddress.CheckSetting(setting, out var refusal);
        if (address is null)
        {
            Debug.Log(setting is null ? "No privacy policy address is set" : "The privacy policy address is refused (" + refusal + "); not opened");
            return;
        }
        Application.OpenURL(address);
    }
}
