using System.Globalization;

namespace Kelvaro.Tests;

/// <summary>
/// Plays the publisher's SDK for tests: the first use on a host installs a <see cref="ScriptedSdk"/> as
/// <see cref="SdkManager.Current"/>, so the bridge talks to an SDK that opens the groups, reports the results
/// and answers the questions set here; everything left unset answers neutrally (-1, 0, false, ""). Callbacks
/// arrive as the SDK's do, at the start of the next frame. Every new host starts without it.
/// </summary>
public static class QvScript
{
    private static ScriptedSdk? sdk;

    /// <summary>The scripted SDK, installed on first use.</summary>
    public static ScriptedSdk Sdk
    {
        get
        {
            if (sdk == null || SdkManager.Current != sdk)
            {
                sdk = new ScriptedSdk();
                SdkManager.Current = sdk;
            }
            return sdk;
        }
    }

    /// <summary>The rewarded-video support type the SDK reports; 0 none.</summary>
    public static int VideoSupportType
    {
        get => Sdk.VideoSupportType;
        set => Sdk.VideoSupportType = value;
    }

    /// <summary>The user-state text the SDK hands out ("bill#amuse#free#consume#successes#closes"); "" none.</summary>
    public static string UserState
    {
        get => Sdk.UserState;
        set => Sdk.UserState = value;
    }

    /// <summary>Every later <c>ShowAdv</c> with this show id opens the group <paramref name="groupId"/>.</summary>
    public static void ShowAdvOpens(int showid, int groupId) => Sdk.Opens(showid, groupId);

    /// <summary>The SDK reports the group's result (above 0 a success) with the paycode it settled with.</summary>
    public static void GroupResult(int groupId, int result, string paycode = "") =>
        ScriptedSdk.Send(nameof(QvCallback.DoQvCallBack), "0#" + groupId.ToString(CultureInfo.InvariantCulture) + "#" + paycode + "#" + result.ToString(CultureInfo.InvariantCulture));

    /// <summary>The SDK has finished the group (<see cref="QvCallback.QvgroupHaveOver"/>).</summary>
    public static void GroupOver(int groupId) => Sdk.Over(groupId);
}
