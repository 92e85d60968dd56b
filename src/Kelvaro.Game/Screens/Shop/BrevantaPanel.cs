using System.Collections;

namespace Kelvaro;

/// <summary>
/// The reward-redemption panel of the shop's gem panel: offered while a redemption is pending, it takes the
/// player's e-mail address and sends the redemption. A confirmed send swaps the form for the thank-you view.
/// </summary>
public class BrevantaPanel : Behaviour
{
    /// <summary>The e-mail address the player typed.</summary>
    public Text? emailText;

    /// <summary>The e-mail form.</summary>
    public GameObject? collectEmail;

    /// <summary>The thank-you view.</summary>
    public GameObject? thankyou;

    protected override void Start()
    {
        ShopData.Load();
        var pending = ShopData.brevantaItemToRedeem;
        if (pending == null || pending.hasBeenRedeemed)
        {
            gameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        SetShown(collectEmail, true);
        SetShown(thankyou, false);
    }

    /// <summary>The send button: a valid typed address is stored with the redemption and the request starts.</summary>
    public void Redeem()
    {
        var email = emailText ? emailText!.text.Trim() : "";
        if (email.Length == 0)
        {
            return;
        }
        if (!BrevantaService.IsValidEmail(email))
        {
            Debug.Log("Reward redemption: " + BrevantaService.Mask(email) + " is not a valid e-mail address");
            return;
        }
        ShopData.BrevantaSetEmail(email);
        StartCoroutine(Send());
    }

    private IEnumerator Send()
    {
        yield return ShopData.BrevantaRequest();
        var pending = ShopData.brevantaItemToRedeem;
        if (pending != null && pending.hasBeenRedeemed)
        {
            SetShown(collectEmail, false);
            SetShown(thankyou, true);
        }
    }

    private static void SetShown(GameObject? target, bool shown)
    {
        if (target && target!.activeSelf != shown)
        {
            target.SetActive(shown);
        }
    }
}
