namespace Kelvaro;

/// <summary>Hides the listed objects as its scene starts, then goes itself after 2 s.</summary>
public class Preloader : Behaviour
{
    /// <summary>Seconds the preloader stays.</summary>
    public const float LIFETIME = 2f;

    public GameObject[] stuffToSetInactive = Array.Empty<GameObject>();

    protected override void Start()
    {
        for (var i = 0; i < stuffToSetInactive.Length; i++)
        {
            if (stuffToSetInactive[i])
            {
                stuffToSetInactive[i].SetActive(false);
            }
        }
        Destroy(gameObject, LIFETIME);
    }
}
