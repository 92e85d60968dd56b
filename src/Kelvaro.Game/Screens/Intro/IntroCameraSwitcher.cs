namespace Kelvaro;

/// <summary>
/// Gives the world-space canvas on its object the camera its shot is filmed with: <see cref="mainCamera"/>
/// during the shots named in <see cref="exceptionScenes"/>, the scene's main camera in every other.
/// </summary>
public class IntroCameraSwitcher : Behaviour
{
    /// <summary>The camera of the excepted shots.</summary>
    public Camera? mainCamera;

    /// <summary>The intro's animator; its current state names the shot.</summary>
    public Animator? animator;

    /// <summary>The shots filmed with <see cref="mainCamera"/>.</summary>
    [ContentKey(ContentKeys.AnimatorState)]
    public List<string> exceptionScenes = new() { "Scene7", "Scene8" };

    private Canvas? canvas;

    protected override void Awake() => canvas = GetComponent<Canvas>();

    protected override void Update()
    {
        if (!canvas || !animator)
        {
            return;
        }
        var shot = animator!.GetCurrentAnimatorStateInfo(0);
        var excepted = false;
        for (var i = 0; i < exceptionScenes.Count; i++)
        {
            if (shot.IsName(exceptionScenes[i]))
            {
                excepted = true;
                break;
            }
        }
        canvas!.worldCamera = excepted ? mainCamera : Camera.main;
    }
}
