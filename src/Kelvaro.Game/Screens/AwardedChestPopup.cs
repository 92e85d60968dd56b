namespace Kelvaro;

/// <summary>
/// Announces an awarded chest; chests announced while one shows wait in <see cref="chestsInQueue"/> and follow
/// one after another. Made from the stored template "Awardedchest".
/// </summary>
public class AwardedChestPopup : Behaviour
{
    public const string TEMPLATE = "Awardedchest";

    /// <summary>Chests still to announce.</summary>
    public static int chestsInQueue;

    private static AwardedChestPopup? showing;

    /// <summary>Announces one chest, or queues it while a popup shows (a queued one is shown at once).</summary>
    public static void AwardedChest(bool wasQueued)
    {
        Debug.Log("Award chest");
        if (!showing || wasQueued)
        {
            var template = Resources.Load<GameObject>(TEMPLATE);
            if (template)
            {
                showing = Instantiate(template!).GetComponent<AwardedChestPopup>();
            }
            return;
        }
        chestsInQueue++;
    }

    /// <summary>No chest waits and none shows (a fresh run).</summary>
    public static void ResetForNewRun()
    {
        chestsInQueue = 0;
        showing = null;
    }

    /// <summary>Bound to the popup's button: the chest screen, without opening a box.</summary>
    public void OpenChests() => OpenLootBoxScreen.Show(false);

    protected override void Update()
    {
        var animator = GetComponentInChildren<Animator>();
        if (animator == null || animator.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f)
        {
            return;
        }
        if (showing == this)
        {
            showing = null;
        }
        if (chestsInQueue > 0)
        {
            chestsInQueue--;
            AwardedChest(true);
        }
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (showing == this)
        {
            showing = null;
        }
    }
}
