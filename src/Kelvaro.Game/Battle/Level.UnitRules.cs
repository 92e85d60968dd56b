namespace Kelvaro;

/// <summary>The message line the units' rules show (the first poisoning shows a tip once per installation).</summary>
public partial class Level
{
    /// <summary>The scheduled call that hides the message line.</summary>
    public const string HIDE_TUTORIAL_MESSAGE = "HideTutorialMessage";

    /// <summary>Seconds the message line stays after <see cref="DelayedHideTutorialMessage"/>.</summary>
    public const float TUTORIAL_MESSAGE_TIME = 4f;

    /// <summary>
    /// Shows the message line with the translation of the term (the term itself when it has none). The same
    /// line twice in a row is shown once: <see cref="currentMessage"/> stays set after hiding.
    /// </summary>
    public void ShowTutorialMessage(string message)
    {
        if (message == currentMessage)
        {
            return;
        }
        currentMessage = message;
        var game = Game.instance;
        var panel = game ? game!.tutorialMessage : null;
        if (!panel)
        {
            return;
        }
        panel!.SetActive(false);
        panel.SetActive(true);
        var translation = Localization.GetTranslation(message);
        var line = panel.GetComponentInChildren<Text>(true);
        if (line)
        {
            line!.text = string.IsNullOrEmpty(translation) ? message : translation;
        }
    }

    /// <summary>Hides the message line.</summary>
    public void HideTutorialMessage()
    {
        var game = Game.instance;
        if (game && game!.tutorialMessage)
        {
            game.tutorialMessage!.SetActive(false);
        }
    }

    /// <summary>Hides the message line 4 s (scaled) from now.</summary>
    public void DelayedHideTutorialMessage() => Invoke(HIDE_TUTORIAL_MESSAGE, TUTORIAL_MESSAGE_TIME);
}
