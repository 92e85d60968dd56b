using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The spell item panel of the battle HUD: a card per shop item, shown while the item is an in-battle
/// spell the player owns (or one the catalogue shows even at none), with the owned count. A card's press
/// casts its spell for the player's team: it spends one item, makes the spell from its template and
/// attaches it to the card, whose fill then shows the spell's cooldown. The panel slides in and out by
/// its toggle.
/// </summary>
public class HudInventory : Behaviour
{
    private const string VisibleFlag = "IsVisible";
    private const string BlinkTrigger = "Blink";

    /// <summary>Opens and closes the panel.</summary>
    public Toggle? toggle;

    /// <summary>The panel's slide animation, flag "IsVisible".</summary>
    public Animator? animator;

    /// <summary>The card template inside the card container; hidden once the cards are made.</summary>
    public GameObject? inventoryPrefab;

    /// <summary>The in-battle shop button; a press for an item the player owns none of fires "Blink" on it.</summary>
    public Animator? shopButtonAnimator;

    /// <summary>The card of each item, made when the panel starts.</summary>
    [NonSerialized]
    public Dictionary<ShopData.Item, GameObject> itemToButtons = new(EnumComparer<ShopData.Item>.Instance);

    /// <summary>The battle's panel; set when it starts and never cleared.</summary>
    public static HudInventory? instance;

    /// <summary>
    /// Makes one card per item, in the items' order (the chest included, which stays hidden while the
    /// catalogue does not make it an in-battle spell), each just before the container's last child.
    /// </summary>
    protected override void Start()
    {
        instance = this;
        if (inventoryPrefab)
        {
            foreach (var item in Enum.GetValues<ShopData.Item>())
            {
                MakeCard(inventoryPrefab, item);
            }
            inventoryPrefab.SetActive(false);
        }
        UpdateInventory();
    }

    private void MakeCard(GameObject template, ShopData.Item item)
    {
        var container = template.transform.parent;
        var card = Instantiate(template);
        card.name = item.ToString();
        card.transform.SetParent(container, false);
        card.transform.localScale = Vector3.one;
        card.SetActive(true);
        itemToButtons[item] = card;
        if (container)
        {
            // The container had one child fewer before this card: the card goes just before its old last child.
            card.transform.SetSiblingIndex(container.childCount - 2);
        }
        var data = ShopData.GetItemData(item);
        var picture = card.GetComponentInChildren<Image>();
        if (picture)
        {
            picture.sprite = data is null ? null : data.image;
        }
        ShowCount(card, item);
        var inventoryCard = card.GetComponent<InventoryCard>();
        if (inventoryCard && inventoryCard.activated)
        {
            inventoryCard.activated.SetActive(false);
        }
        var position = card.transform.localPosition;
        card.transform.localPosition = new Vector3(position.x, position.y, 0f);
        var button = card.GetComponentInChildren<Button>();
        if (button)
        {
            button.onClick.AddListener(() => UseItem(item));
        }
    }

    /// <summary>Bound to the toggle: the panel slides to the toggle's state.</summary>
    public void OnToggle()
    {
        if (toggle && animator)
        {
            animator.SetBool(VisibleFlag, toggle.isOn);
        }
    }

    /// <summary>Opens the panel.</summary>
    public void ShowInventory() => SetOpen(true);

    /// <summary>Closes the panel.</summary>
    public void HideInventory() => SetOpen(false);

    private void SetOpen(bool open)
    {
        if (toggle)
        {
            toggle.isOn = open;
        }
        if (animator)
        {
            animator.SetBool(VisibleFlag, open);
        }
    }

    /// <summary>
    /// Shows the cards of the in-battle spells the player owns or that show even at none, and hides the
    /// rest; a card visible on screen gets its owned count (a card inside a closed panel keeps its text).
    /// </summary>
    public void UpdateInventory()
    {
        foreach (var (item, card) in itemToButtons)
        {
            if (!card)
            {
                continue;
            }
            var data = ShopData.GetItemData(item);
            var shown = data is not null && data.isInGameSpell && (ShopData.GetNumberOfItemInInventory(item) != 0 || data.showEvenIfHaveNone);
            card.SetActive(shown);
            if (card.activeInHierarchy)
            {
                ShowCount(card, item);
            }
        }
    }

    /// <summary>
    /// Casts the item's spell for the player's team, unless the battle is decided or the card's last spell
    /// is still cooling down (both silent), or the spell needs a kind the team lacks or has no template to
    /// make it from ("Error", nothing spent). Spending the item makes the spell; an item the player owns none
    /// of blinks the shop button instead.
    /// </summary>
    public void UseItem(ShopData.Item item)
    {
        var game = Game.instance;
        if (game && game.winningTeam is not null)
        {
            return;
        }
        var card = CardOf(item);
        if (card && !card.CanCast())
        {
            return;
        }
        var template = AssetCache.GetSpellPrefab(item);
        var team = game ? game.friendlyTeam : null;
        if (!template || team is null)
        {
            Debug.LogError("No spell template for " + item);
            PlaySound("Error", 128, SoundManager.MIXER_GROUP.DEFAULT);
            return;
        }
        if (!Spell.MayCast(item))
        {
            PlaySound("Error", 128, SoundManager.MIXER_GROUP.DEFAULT);
            return;
        }
        if (ShopData.ConsumeItem(item))
        {
            Cast(template!, team, card);
            UpdateInventory();
            PlaySound("SpellActivate", 1, SoundManager.MIXER_GROUP.UI);
        }
        else if (ShopData.GetNumberOfItemInInventory(item) == 0)
        {
            if (shopButtonAnimator)
            {
                shopButtonAnimator.SetTrigger(BlinkTrigger);
            }
            PlaySound("Error", 1, SoundManager.MIXER_GROUP.UI);
        }
    }

    private static void Cast(Spell template, Team team, InventoryCard? card)
    {
        var spell = Instantiate(template.gameObject).GetComponent<Spell>();
        if (!spell)
        {
            return;
        }
        spell.Init(team);
        if (card)
        {
            card.AttachSpell(spell);
        }
    }

    private InventoryCard? CardOf(ShopData.Item item) =>
        itemToButtons.TryGetValue(item, out var card) && card ? card.GetComponent<InventoryCard>() : null;

    private static void ShowCount(GameObject card, ShopData.Item item)
    {
        var count = card.GetComponentInChildren<Text>();
        if (count)
        {
            count.text = ShopData.GetNumberOfItemInInventory(item).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void PlaySound(string sound, int priority, SoundManager.MIXER_GROUP group) =>
        SoundManager.PlayRandomSound(sound, Game.MainCameraPosition(), 1f, false, priority, group);
}
