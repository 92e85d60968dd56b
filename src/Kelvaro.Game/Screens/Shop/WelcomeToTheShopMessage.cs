using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The shop's welcome popup with its one-time gift of gems. Its states advance on physics steps, timed on
/// unscaled time: over a battle whose time stands at 0 no step runs, so it waits until time runs again.
/// </summary>
public class WelcomeToTheShopMessage : Behaviour
{
    /// <summary>The saved flag: 1 once the gift is taken.</summary>
    public const string SEEN_KEY = "hasSeenShopWelcome";

    /// <summary>The gift.</summary>
    public const int GIFT_GEMS = 40;

    /// <summary>Seconds before the gems line replaces the welcome line.</summary>
    public const float CHANGE_TEXT_TIME = 0.5f;

    /// <summary>Seconds the gems line shows before the popup goes.</summary>
    public const float CLOSE_TIME = 4f;

    /// <summary>The welcome line.</summary>
    public Text? message;

    /// <summary>The line shown once the gift is given.</summary>
    public Text? hereAreSomeGemsMessage;

    public GameObject? okButton;
    public GameObject? fade;

    /// <summary>Gets the trigger "Popin" with the gift.</summary>
    public Animator? popin;

    /// <summary>Seconds of unscaled time in the current state.</summary>
    public float timeInState;

    /// <summary>The current state's step, run every physics step.</summary>
    [NonSerialized]
    public Action? state;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(SEEN_KEY) == 1)
        {
            gameObject.SetActive(false);
            return;
        }
        SetShown(hereAreSomeGemsMessage, false);
        SetShown(message, true);
        state = Wait;
    }

    protected override void FixedUpdate()
    {
        state?.Invoke();
        timeInState += Time.unscaledDeltaTime;
    }

    /// <summary>Waits for the OK button.</summary>
    public void Wait()
    {
    }

    /// <summary>
    /// The OK button: gives the gift once. The flag and the gems reach the disk in one write (a crash cannot
    /// pay twice, nor mark the gift given without it), and the button is hidden first, so a second press finds
    /// no button; whatever the fly-in does, the popup then goes on.
    /// </summary>
    public void GiveGems()
    {
        if (PlayerPrefs.GetInt(SEEN_KEY) == 1)
        {
            return;
        }
        SetShown(okButton, false);
        try
        {
            using var oneWrite = PlayerPrefs.HoldSaves();
            PlayerPrefs.SetInt(SEEN_KEY, 1);
            PlayerPrefs.Save();
            ShopData.Load();
            ShopData.GiveGems(GIFT_GEMS, hasAnimation: true);
        }
        finally
        {
            if (message)
            {
                message.enabled = false;
            }
            SetShown(fade, false);
            if (popin)
            {
                popin.SetTrigger("Popin");
            }
            state = ChangeText;
            timeInState = 0f;
        }
    }

    /// <summary>After a moment the gems line replaces the welcome line.</summary>
    public void ChangeText()
    {
        if (timeInState > CHANGE_TEXT_TIME)
        {
            SetShown(hereAreSomeGemsMessage, true);
            SetShown(message, false);
            state = Close;
            timeInState = 0f;
        }
    }

    /// <summary>After the gems line has shown a while the popup goes.</summary>
    public void Close()
    {
        if (timeInState > CLOSE_TIME)
        {
            gameObject.SetActive(false);
            state = Wait;
        }
    }}
