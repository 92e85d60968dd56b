namespace Kelvaro;

/// <summary>
/// The main menu's night theme: shown exactly while the remote settings have started and ask for it. It
/// also sets itself as it starts, so a menu visit after the last update shows the theme as the values stand
/// instead of as the scene was authored.
/// </summary>
public class UndeadThemeForMainMenu : RemotelyTuned
{
    protected override void Start()
    {
        base.Start();
        RemoteVariablesUpdated();
    }

    public override void RemoteVariablesUpdated()
    {
        var tuning = RemoteTuningVariables.instance;
        var shown = tuning && tuning!.undeadThemeOnMainMenu;
        if (gameObject.activeSelf != shown)
        {
            gameObject.SetActive(shown);
        }
    }
}
