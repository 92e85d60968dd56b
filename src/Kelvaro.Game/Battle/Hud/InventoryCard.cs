namespace Kelvaro;

/// <summary>
/// One card of the spell item panel: the item's picture, the owned count and a button that casts it. After
/// a cast the card holds the spell it made and shows its cooldown running down; it may cast again once
/// that spell has run out or is gone.
/// </summary>
public class InventoryCard : Behaviour
{
    private const string ActivatedFlag = "IsActivated";

    /// <summary>The card's decoration for a spell in use.</summary>
    public GameObject? activated;

    /// <summary>The cooldown overlay: 1 just after the cast, 0 when the card may cast again.</summary>
    public Image? cooldownImage;

    /// <summary>The spell last cast from this card; a destroyed spell counts as none.</summary>
    [NonSerialized]
    public Spell? spell;

    /// <summary>The card's own animator, found at start; flag "IsActivated" while a spell is attached.</summary>
    [NonSerialized]
    public Animator? animator;

    protected override void Start()
    {
        if (activated)
        {
            activated.SetActive(false);
        }
        animator = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        if (cooldownImage)
        {
            cooldownImage.fillAmount = 0f;
        }
    }

    /// <summary>Follows the attached spell; once it is gone the fill keeps its last value.</summary>
    protected override void Update()
    {
        var attached = GetAttachedSpell();
        if (animator)
        {
            animator.SetBool(ActivatedFlag, attached);
        }
        if (attached && cooldownImage)
        {
            cooldownImage.fillAmount = attached.GetCooldownRatioRemaining();
        }
    }

    /// <summary>The spell last cast from this card while it exists, otherwise none.</summary>
    public Spell? GetAttachedSpell() => spell ? spell : null;

    /// <summary>True when no spell of this card is still running its cooldown.</summary>
    public bool CanCast()
    {
        var attached = GetAttachedSpell();
        return !attached || attached.GetCooldownRatioRemaining() <= 0f;
    }

    /// <summary>Holds the spell just cast from this card and shows the in-use decoration.</summary>
    public void AttachSpell(Spell spell)
    {
        this.spell = spell;
        if (activated)
        {
            activated.SetActive(true);
        }
    }
}
