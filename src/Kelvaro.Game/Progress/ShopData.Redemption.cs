using System.Collections;

namespace Kelvaro;

/// <summary>
/// The pending reward redemption: recorded with its ids, given the player's e-mail address, sent to the
/// outside service and marked redeemed when the service confirms it. The game grants nothing itself.
/// </summary>
public partial class ShopData
{
    /// <summary>Starts over with a new pending redemption of these ids (no e-mail yet), and saves.</summary>
    public static void BrevantaRedeemItem(string itemId, string transactionId)
    {
        Load();
        brevantaItemToRedeem = new BrevantaItemToRedeem { itemId = itemId, transactionId = transactionId };
        Save();
    }

    /// <summary>Gives the pending redemption the player's e-mail address, and saves; nothing without a pending one.</summary>
    public static void BrevantaSetEmail(string email)
    {
        Load();
        var pending = brevantaItemToRedeem;
        if (pending == null)
        {
            Debug.Log("Reward redemption: no pending redemption to give an e-mail address");
            return;
        }
        pending.email = email;
        Save();
        Debug.Log("Reward redemption e-mail set: " + BrevantaService.Mask(email));
    }

    /// <summary>Marks the pending redemption redeemed, and saves.</summary>
    public static void BrevantaFinalizeRequest()
    {
        var pending = brevantaItemToRedeem;
        if (pending == null)
        {
            return;
        }
        pending.hasBeenRedeemed = true;
        Save();
    }

    /// <summary>
    /// Sends the pending redemption to the service and waits across frames for the reply; a 2xx reply that
    /// is a JSON object with a "confirmation_id" text that is not empty marks it redeemed. Anything else (no
    /// service or no well-formed token set, a failed or timed-out request, a malformed reply) leaves it
    /// pending with a log line, so the player can send again. The body, which carries the access token and
    /// the address, is never logged, nor is the reply's text: only its status and length.
    /// </summary>
    public static IEnumerator BrevantaRequest()
    {
        Debug.Log("Send request to brevanta");
        Load();
        var sent = brevantaItemToRedeem;
        if (sent == null || sent.hasBeenRedeemed)
        {
            Debug.Log("Reward redemption: nothing pending to send");
            yield break;
        }
        if (!BrevantaService.IsValidEmail(sent.email))
        {
            Debug.Log("Reward redemption: the e-mail address " + BrevantaService.Mask(sent.email) + " is not valid; nothing sent");
            yield break;
        }
        var url = BrevantaService.RequestUrl();
        var token = BrevantaService.Token();
        if (url == null || token == null)
        {
            Debug.Log("Reward redemption: no service address (https) or access token is set; nothing sent");
            yield break;
        }
        var request = WebRequests.Post(url, BrevantaService.RequestBody(token, sent), new Dictionary<string, string> { ["Content-Type"] = "application/json" });
        yield return request;
        var reply = request.text;
        Debug.Log("Reply: " + BrevantaService.ReplyForLog(request.responseCode, reply));
        if (!request.succeeded)
        {
            Debug.Log("Reward redemption request failed: " + (request.error ?? "status " + request.responseCode));
        }
        var confirmation = request.succeeded ? BrevantaService.ConfirmationId(reply) : null;
        if (confirmation == null)
        {
            Debug.Log("confirmation_id was not in return json");
            yield break;
        }
        if (!ReferenceEquals(brevantaItemToRedeem, sent))
        {
            Debug.Log("Reward redemption: confirmed a redemption that is no longer the pending one; nothing marked");
            yield break;
        }
        Debug.Log("Sucess!! Transaction complete - " + BrevantaService.ForLog(confirmation, sent.email, token));
        BrevantaFinalizeRequest();
    }
}
