using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// A paged help panel: each child of its object is one page, in child order, with arrows to turn the pages
/// and a label reading the translation of "Page" and, for example, " 1/3".
/// </summary>
public class InfoPages : Behaviour
{
    /// <summary>Seconds the pop-in animation runs after the panel is shown.</summary>
    public const float ANIMATION_TIME = 1f;

    public Animator? animator;

    /// <summary>The pages (the object's children), filled at start.</summary>
    public List<GameObject> pages = new();

    public int currentPage;

    public Text? pageNumber;

    public GameObject? leftArrow;

    public GameObject? rightArrow;

    protected override void Start()
    {
        pages.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            pages.Add(transform.GetChild(i).gameObject);
        }
        SetPageActive(currentPage);
    }

    protected override void OnEnable()
    {
        SetPageActive(0);
        if (animator)
        {
            animator!.enabled = true;
        }
        Invoke(nameof(DisableAnimator), ANIMATION_TIME);
    }

    /// <summary>
    /// Shows page i alone when there is one, with its label; the arrows then show except the left one on the
    /// first page and the right one on the last.
    /// </summary>
    public void SetPageActive(int i)
    {
        if (i >= 0 && i < pages.Count)
        {
            for (var k = 0; k < pages.Count; k++)
            {
                pages[k].SetActive(false);
            }
            pages[i].SetActive(true);
            currentPage = i;
            if (pageNumber)
            {
                pageNumber!.Localize("Page", " " + (i + 1) + "/" + pages.Count);
            }
        }
        SetShown(leftArrow, i != 0);
        SetShown(rightArrow, i + 1 != pages.Count);
    }

    public void NextPage() => SetPageActive(Math.Clamp(currentPage + 1, 0, pages.Count));

    public void PreviousPage() => SetPageActive(Math.Clamp(currentPage - 1, 0, pages.Count));

    public void DisableAnimator()
    {
        if (animator)
        {
            animator!.enabled = false;
        }
    }
}
