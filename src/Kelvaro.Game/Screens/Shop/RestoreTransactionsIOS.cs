namespace Kelvaro;

/// <summary>The restore-purchases button: hidden from the start, and its press does nothing.</summary>
public class RestoreTransactionsIOS : Behaviour
{
    protected override void Start() => gameObject.SetActive(false);

    public void RestoreTransactions()
    {
    }
}
