namespace Kelvaro.Tests.Screens;

/// <summary>
/// The screen of the tests' scene "TestPlaceholder": the scene shows its title and a back button to the main
/// menu, the smallest screen that starts a load through the loader and can be left again.
/// </summary>
public class PlaceholderScreen : Behaviour
{
    /// <summary>The scene every placeholder leads back to.</summary>
    public const string BACK_SCENE = "MainMenu";

    /// <summary>Minimum seconds of the loader's overlay on the way back.</summary>
    public const float BACK_LOADING_TIME = 0.25f;

    protected override void Start() => Debug.Log($"Scene {SceneManager.GetActiveScene().name}: a placeholder screen, its back button leads to {BACK_SCENE}");

    /// <summary>The back button's action: the main menu, through the loader.</summary>
    public void Back() => StartCoroutine(LoadingScreen.LoadLevel(BACK_SCENE, true, BACK_LOADING_TIME));
}
