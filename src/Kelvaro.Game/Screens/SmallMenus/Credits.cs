namespace Kelvaro;

/// <summary>The credits scene's buttons: back to the help scene, and the privacy policy in the browser.</summary>
public class Credits : Behaviour
{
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

    public void BackButton() => StartCoroutine(LoadingScreen.LoadLevel("GameGuide", true, LOADING_TIME));

    /// <summary>
    /// Opens the privacy policy in the system browser. The address comes from the settings and is opened only
    /// when it is a secure web address, so a changed setting cannot make the button open a file or run a scheme.
    /// </summary>
    public void PrivacyPolicyButton()
    {
        var address = Settings.Get(PRIVACY_POLICY_SETTING);
        if (!IsSecureWebAddress(address))
        {
            Debug.Log(address is null ? "No privacy policy address is set" : "The privacy policy address is not an https address; not opened");
            return;
        }
        Application.OpenURL(address!);
    }

    /// <summary>True for an absolute https address with a host.</summary>
    public static bool IsSecureWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;
}
