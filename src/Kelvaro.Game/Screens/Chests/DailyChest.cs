using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The daily chest: a free chest that becomes ready 12 hours after the last one was collected, unlocks in
/// 6 hours (or at once for one gem per started 10 seconds left) and is then collected into the inventory.
/// Its state is four preference keys, which every panel loads when it starts; all times are UTC, taken
/// from the clock's seconds.
/// </summary>
public class DailyChest : Behaviour
{
    /// <summary>The unlocking takes this long.</summary>
    public static readonly TimeSpan TIME_TO_UNLOCK = TimeSpan.FromHours(6);

    /// <summary>The next chest is ready this long after the last was collected.</summary>
    public static readonly TimeSpan TIME_UNTIL_NEXT = TimeSpan.FromHours(12);

    /// <summary>The panel of each state.</summary>
    public GameObject? timeUntilNextAvailableChest;

    public GameObject? startUnlockingChest;

    public GameObject? unlockingChest;

    public GameObject? collect;

    public Button? startUnlockingButton;

    public Button? skipUnlockingButton;

    public Button? collectButton;

    public Text? gemCostToSkip;

    public Text? timeLeftToWait;

    public Text? timeLeftToUnlock;

    /// <summary>Empties as the unlocking proceeds.</summary>
    public Image? unlockTimerBar;

    /// <summary>This panel's record, loaded when it starts.</summary>
    [NonSerialized]
    public DailyChestData? dailyChestData;

    /// <summary>The daily chest's state as stored under its four keys.</summary>
    public class DailyChestData
    {
        public enum DAILY_CHEST_STATE
        {
            WAITING = 0,
            READY = 1,
            UNLOCKING = 2,
            COLLECT = 3,
        }

        /// <summary>When the last daily chest was collected (UTC).</summary>
        public DateTime timeOfLastUnlock;

        /// <summary>When the current unlocking started (UTC).</summary>
        public DateTime timeStartedUnlocking;

        /// <summary>A daily chest has been collected; stored, not otherwise used.</summary>
        public bool hasBeenOpened = true;

        public DAILY_CHEST_STATE currentState = DAILY_CHEST_STATE.WAITING;

        private const string HasBeenOpenedKey = "hasBeenOpened";
        private const string CurrentStateKey = "currentState";
        private const string TimeOfLastUnlockKey = "timeOfLastUnlock";
        private const string TimeStartedUnlockingKey = "timeStartedUnlocking";

        /// <summary>The current UTC time, from the clock's seconds since 1970.</summary>
        public static DateTime UtcNow() => DateTime.UnixEpoch.AddSeconds(Clock.Current.UnixSeconds);

        /// <summary>
        /// The stored record. Missing keys keep the start: both dates two days ago, opened, WAITING (so the
        /// first update makes the chest READY); an unknown state keeps WAITING; a date that does not read counts
        /// as absent, with a log line.
        /// </summary>
        public static DailyChestData Load()
        {
            var data = new DailyChestData();
            data.Read();
            return data;
        }

        /// <summary>Writes the four keys and flushes the preferences.</summary>
        public void Save()
        {
            WriteKeys();
            PlayerPrefs.Save();
        }

        /// <summary>
        /// The timed move, at most one a call: WAITING becomes READY 12 hours after the last collection,
        /// UNLOCKING becomes COLLECT 6 hours after it started; a change is saved.
        /// </summary>
        public void UpdateState()
        {
            var now = UtcNow();
            if (currentState == DAILY_CHEST_STATE.WAITING)
            {
                if (timeOfLastUnlock + TIME_UNTIL_NEXT < now)
                {
                    Debug.Log("Chest now ready");
                    currentState = DAILY_CHEST_STATE.READY;
                    Save();
                }
                return;
            }
            if (currentState == DAILY_CHEST_STATE.UNLOCKING && timeStartedUnlocking + TIME_TO_UNLOCK < now)
            {
                Debug.Log("Chest now ready to collect");
                currentState = DAILY_CHEST_STATE.COLLECT;
                Save();
            }
        }

        /// <summary>The state after the timed move.</summary>
        public DAILY_CHEST_STATE GetCurrentState()
        {
            UpdateState();
            return currentState;
        }

        /// <summary>One gem per started 10 seconds of the unlocking left (2160 right after it starts).</summary>
        public int GetGemCostToSkip() => (int)MathF.Ceiling((float)TimeLeftToUnlock().TotalSeconds / 10f);

        public TimeSpan TimeLeftToWait() => timeOfLastUnlock + TIME_UNTIL_NEXT - UtcNow();

        public TimeSpan TimeLeftToUnlock() => timeStartedUnlocking + TIME_TO_UNLOCK - UtcNow();

        // Each action reads the stored keys again and applies the timed move first, then acts only from its own
        // state: a second press before the panel redraws, or a press on a panel another one has moved on, does
        // nothing (a second skip would otherwise pay a negative price, which adds gems).

        /// <summary>From READY: the unlocking starts now.</summary>
        public void StartUnlocking()
        {
            if (!Refresh(DAILY_CHEST_STATE.READY))
            {
                return;
            }
            timeStartedUnlocking = UtcNow();
            currentState = DAILY_CHEST_STATE.UNLOCKING;
            Save();
        }

        /// <summary>
        /// From UNLOCKING: with enough gems, pays the price and ends the wait (the next update makes the chest
        /// COLLECT); too few gems change nothing. The gems and the keys reach the disk in one flush.
        /// </summary>
        public void SkipUnlocking()
        {
            if (!Refresh(DAILY_CHEST_STATE.UNLOCKING))
            {
                return;
            }
            var price = GetGemCostToSkip();
            ShopData.Load();
            Debug.Log(" SkipUnlocking gemCostToSkip=" + price.ToString(CultureInfo.InvariantCulture));
            if (ShopData.gems < price)
            {
                return;
            }
            ShopData.gems = Math.Max(0, ShopData.gems - price);
            ShopData.gemsToDisplay = ShopData.gems;
            timeStartedUnlocking = UtcNow() - TimeSpan.FromDays(2);
            using var oneWrite = PlayerPrefs.HoldSaves();
            ShopData.Save();
            Save();
        }

        /// <summary>
        /// From COLLECT: one chest into the inventory, announced by the awarded-chest popup, and the 12-hour wait
        /// starts again. The chest and the keys reach the disk in one flush.
        /// </summary>
        public void Collect()
        {
            if (!Refresh(DAILY_CHEST_STATE.COLLECT))
            {
                return;
            }
            currentState = DAILY_CHEST_STATE.WAITING;
            hasBeenOpened = true;
            timeOfLastUnlock = UtcNow();
            ShopData.Load();
            using var oneWrite = PlayerPrefs.HoldSaves();
            ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 1, false);
            AwardedChestPopup.AwardedChest(false);
            Save();
        }

        private bool Refresh(DAILY_CHEST_STATE required)
        {
            Read();
            UpdateState();
            return currentState == required;
        }

        private void Read()
        {
            var start = UtcNow() - TimeSpan.FromDays(2);
            timeOfLastUnlock = start;
            timeStartedUnlocking = start;
            hasBeenOpened = true;
            currentState = DAILY_CHEST_STATE.WAITING;
            if (PlayerPrefs.HasKey(HasBeenOpenedKey))
            {
                hasBeenOpened = PlayerPrefs.GetInt(HasBeenOpenedKey) == 1;
            }
            if (PlayerPrefs.HasKey(CurrentStateKey)
                && Enum.TryParse<DAILY_CHEST_STATE>(PlayerPrefs.GetString(CurrentStateKey), false, out var state)
                && state.ToString() == PlayerPrefs.GetString(CurrentStateKey))
            {
                currentState = state;
            }
            timeOfLastUnlock = ReadDate(TimeOfLastUnlockKey, timeOfLastUnlock);
            timeStartedUnlocking = ReadDate(TimeStartedUnlockingKey, timeStartedUnlocking);
            Debug.Log("Daily chest: last collected " + timeOfLastUnlock.ToString("o", CultureInfo.InvariantCulture)
                + ", unlocking since " + timeStartedUnlocking.ToString("o", CultureInfo.InvariantCulture));
        }

        private void WriteKeys()
        {
            PlayerPrefs.SetInt(HasBeenOpenedKey, hasBeenOpened ? 1 : 0);
            PlayerPrefs.SetString(CurrentStateKey, currentState.ToString());
            PlayerPrefs.SetString(TimeOfLastUnlockKey, timeOfLastUnlock.ToBinary().ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.SetString(TimeStartedUnlockingKey, timeStartedUnlocking.ToBinary().ToString(CultureInfo.InvariantCulture));
        }

        // A stored date: the 64-bit binary form in decimal. Text that is no such date counts as absent, and so
        // does a date so late that adding the longer wait to it would pass the last date there is (the
        // timed move would throw every frame).
        private static DateTime ReadDate(string key, DateTime absent)
        {
            if (!PlayerPrefs.HasKey(key))
            {
                return absent;
            }
            var text = PlayerPrefs.GetString(key);
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var binary))
            {
                try
                {
                    var date = DateTime.SpecifyKind(DateTime.FromBinary(binary), DateTimeKind.Utc);
                    if (date <= DateTime.MaxValue - TIME_UNTIL_NEXT)
                    {
                        return date;
                    }
                }
                catch (ArgumentException)
                {
                }
            }
            Debug.Log("Daily chest: the date \"" + key + "\" does not read (\"" + text + "\"); taken as absent");
            return absent;
        }
    }

    /// <summary>"5 Hours" while at least an hour is left in the day's part of the span, else "59 Minutes".</summary>
    public static string FormatTimeSpan(TimeSpan span) => span.Hours > 0
        ? span.Hours.ToString(CultureInfo.InvariantCulture) + " Hours"
        : span.Minutes.ToString(CultureInfo.InvariantCulture) + " Minutes";

    /// <summary>Bound to the start button.</summary>
    public void StartUnlocking() => Data().StartUnlocking();

    /// <summary>Bound to the skip button.</summary>
    public void SkipUnlocking() => Data().SkipUnlocking();

    /// <summary>Bound to the collect button.</summary>
    public void Collect() => Data().Collect();

    protected override void Start() => dailyChestData = DailyChestData.Load();

    protected override void Update()
    {
        var data = Data();
        data.UpdateState();
        var state = data.currentState;
        SetShown(timeUntilNextAvailableChest, state == DailyChestData.DAILY_CHEST_STATE.WAITING);
        SetShown(startUnlockingChest, state == DailyChestData.DAILY_CHEST_STATE.READY);
        SetShown(unlockingChest, state == DailyChestData.DAILY_CHEST_STATE.UNLOCKING);
        SetShown(collect, state == DailyChestData.DAILY_CHEST_STATE.COLLECT);
        if (state == DailyChestData.DAILY_CHEST_STATE.UNLOCKING)
        {
            SetText(gemCostToSkip, data.GetGemCostToSkip().ToString(CultureInfo.InvariantCulture));
            var left = data.TimeLeftToUnlock();
            SetText(timeLeftToUnlock, FormatTimeSpan(left) + " until Chest unlocked");
            if (unlockTimerBar)
            {
                unlockTimerBar!.fillAmount = (float)(left.TotalSeconds / TIME_TO_UNLOCK.TotalSeconds);
            }
        }
        else if (state == DailyChestData.DAILY_CHEST_STATE.WAITING)
        {
            SetText(timeLeftToWait, FormatTimeSpan(data.TimeLeftToWait()) + " until next Chest available");
        }
    }

    private DailyChestData Data() => dailyChestData ??= DailyChestData.Load();
}
