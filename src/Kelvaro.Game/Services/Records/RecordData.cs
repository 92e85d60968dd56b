using System.Globalization;

namespace Kelvaro;

/// <summary>
/// Event records for the publisher SDK (its "RecordData" method), so that the publisher can follow a
/// player's first steps: the first menu visit, the first press of play, the first battle, the intro.
/// Without an SDK they go nowhere; each is kept among the bridge's calls (<see cref="QvCallback.Calls"/>,
/// as "Record" with its text). Also holds the play mode the menus choose and the SDK's undo-code list.
/// </summary>
public static class RecordData
{
    /// <summary>The mode last chosen in the menus: "A" campaign, "B" tournament, "C" endless.</summary>
    public static string PlayMode = "A";

    /// <summary>The login record was sent in this process.</summary>
    public static bool islogin;

    /// <summary>The first press of the play button was recorded.</summary>
    public static bool isbeginbattle;

    /// <summary>False at process start; the first battle start sets it and sends "login_enb".</summary>
    public static bool isenterbattle;

    /// <summary>The SDK's undo-code list; "" without the SDK.</summary>
    public static string UndoQvcode = "";

    /// <summary>Back to the state of a process start.</summary>
    public static void ResetForNewRun()
    {
        PlayMode = "A";
        islogin = false;
        isbeginbattle = false;
        isenterbattle = false;
        UndoQvcode = "";
    }

    /// <summary>Passes one event-record text to the publisher SDK; its answer is not used.</summary>
    public static void Record(string text)
    {
        QvCallback.Keep(new QvCall(nameof(Record), text));
        SdkManager.Current.RecordData(text);
    }

    /// <summary>The first call of the process sends "login_" + state; later calls do nothing.</summary>
    public static void RecordLogin(string state)
    {
        if (islogin)
        {
            return;
        }
        islogin = true;
        Record("login_" + state);
    }

    /// <summary>Sends "story_" + state.</summary>
    public static void RecordStory(string state) => Record("story_" + state);

    /// <summary>Sends "play_" + mode + "_" + campaign level + "_" + difficulty + "_" + state.</summary>
    public static void RecordPlay(string state) =>
        Record("play_" + PlayMode + "_" + CampaignData.level.ToString(CultureInfo.InvariantCulture) + "_" + CampaignData.difficulty.ToString(CultureInfo.InvariantCulture) + "_" + state);

    /// <summary>Sends "buy_" + paycode + "_" + state.</summary>
    public static void RecordBuy(string paycode, string state) => Record("buy_" + paycode + "_" + state);

    /// <summary>False when the undo list is "-1"; otherwise true unless the list holds the code.</summary>
    public static bool IsCandoQvcode(string code) => UndoQvcode != "-1" && !UndoQvcode.Contains(code, StringComparison.Ordinal);
}
