using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaro;

/// <summary>
/// A gold mine between the castles: a stock of gold that at most two miners dig out. It belongs to no
/// side; the battle start-up places the mines. The gold heap shrinks with the stock and the mine goes
/// away when it is empty.
/// </summary>
public class Mine : Behaviour
{
    /// <summary>Miners that can work one mine at once.</summary>
    public const int MAX_MINERS_PER_MINE = 2;

    /// <summary>Distance of a mining spot from the mine's centre.</summary>
    public const float MINING_OFFSET = 1f;

    /// <summary>Gold left.</summary>
    [Min(0), Max(Game.MAX_GOLD)]
    public int gold = 2500;

    /// <summary>The gold when the mine started.</summary>
    [NonSerialized]
    public int startingGold;

    /// <summary>The x scale of the gold heap when the mine started.</summary>
    [NonSerialized]
    public float startingScale;

    public SpriteRenderer? rocksSprite;
    public SpriteRenderer? goldSprite;

    /// <summary>The gold heap, shrunk as gold is taken.</summary>
    public GameObject? goldToScale;

    /// <summary>Miners holding a spot here, first come first; none until the mine has started.</summary>
    [NonSerialized]
    public List<Miner>? miners;

    protected override void Start()
    {
        if (goldSprite)
        {
            goldSprite.sortingLayerName = "Stage";
        }
        if (rocksSprite)
        {
            rocksSprite.sortingLayerName = "Stage";
        }
        Game.SetRenderLayer(gameObject, (GameObject?)null);
        startingGold = gold;
        if (goldToScale)
        {
            startingScale = goldToScale.transform.localScale.x;
        }
        miners = new List<Miner>(MAX_MINERS_PER_MINE);
        HoldersChanged();
        transform.localScale *= Game.BattlefieldScale(transform.position.y);
    }

    /// <summary>
    /// Drops listed miners that can no longer hold a spot: gone, dead, without decision-making, or turned
    /// to another mine.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void UpdateMiners()
    {
        if (miners is null)
        {
            return;
        }
        for (var i = miners.Count - 1; i >= 0; i--)
        {
            if (IsStale(miners[i]))
            {
                miners.RemoveAt(i);
                HoldersChanged();
            }
        }
    }

    // A listed miner that can no longer hold a spot here. A miner without decision-making fails the kind
    // test. A miner still turned to this mine holds the same object, which never tests as another one: the
    // full test is left for the others.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsStale(Miner miner) =>
        !miner
        || !miner.gameObject
        || miner.IsDead()
        || miner.ai is not MinerAi minerAi
        || (!ReferenceEquals(minerAi.currentMine, this) && minerAi.currentMine != this);

    /// <summary>
    /// Counts every change to any mine's holder list (made, grown, shrunk), so a miner's kept look at the
    /// mines can tell that none has changed since.
    /// </summary>
    public static int HoldersVersion { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void HoldersChanged()
    {
        HoldersVersion++;
        changes++;
    }

    /// <summary>
    /// Marks what a survey of the mines saw as possibly changed: a mine emptied, a holder list changed, a
    /// miner turned to another mine, readied or taken out of the battle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void NoteChange() => changes++;

    /// <summary>
    /// Opens the survey for a battle step's decisions: while it is open, only the changes marked by
    /// <see cref="NoteChange"/> can alter what it saw, so one survey serves until the next mark.
    /// </summary>
    public static void OpenSurvey()
    {
        changes++;
        surveyOpen = true;
    }

    /// <summary>Closes the survey: outside a step's decisions anything may change, and every question surveys afresh.</summary>
    public static void CloseSurvey()
    {
        changes++;
        surveyOpen = false;
    }

    /// <summary>
    /// For the battle's mines (at most 64): which have gold (live, one or more), and which list a holder
    /// that <see cref="UpdateMiners"/> would drop now.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Survey(List<Mine> list, out ulong withGold, out ulong withStaleHolder)
    {
        if (!surveyOpen || surveyedAt != changes || !ReferenceEquals(list, surveyedList) || list.Count != surveyedCount)
        {
            var mines = CollectionsMarshal.AsSpan(list);
            var gold = 0UL;
            var stale = 0UL;
            for (var i = 0; i < mines.Length; i++)
            {
                var mine = mines[i];
                if (!mine)
                {
                    continue;
                }
                if (mine.gold >= 1)
                {
                    gold |= 1UL << i;
                }
                if (mine.HasStaleHolder())
                {
                    stale |= 1UL << i;
                }
            }
            surveyedGold = gold;
            surveyedStale = stale;
            surveyedList = list;
            surveyedCount = mines.Length;
            surveyedAt = changes;
        }
        withGold = surveyedGold;
        withStaleHolder = surveyedStale;
    }

    /// <summary>Puts the holder version, the marks and the survey back as a fresh process has them.</summary>
    public static void ResetForNewRun()
    {
        HoldersVersion = 0;
        changes = 0;
        surveyOpen = false;
        surveyedAt = -1;
        surveyedList = null;
        surveyedCount = 0;
        surveyedGold = 0;
        surveyedStale = 0;
    }

    // The marks so far, whether a step's decisions run, and the last survey: when, of which list, and what it saw.
    private static int changes;
    private static bool surveyOpen;
    private static int surveyedAt = -1;
    private static List<Mine>? surveyedList;
    private static int surveyedCount;
    private static ulong surveyedGold;
    private static ulong surveyedStale;

    // Whether a listed miner would be dropped by UpdateMiners now.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool HasStaleHolder()
    {
        if (miners is null)
        {
            return false;
        }
        var listed = CollectionsMarshal.AsSpan(miners);
        for (var i = 0; i < listed.Length; i++)
        {
            if (IsStale(listed[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the miner may work here: fewer than two miners hold a spot, or it already holds one.</summary>
    public bool HasSpaceForMiner(Miner miner)
    {
        if (miners is null)
        {
            return false;
        }
        UpdateMiners();
        return miners.Count < MAX_MINERS_PER_MINE || Holds(miners, miner);
    }

    /// <summary>Whether the miner holds a spot here.</summary>
    public bool MinerAlreadyHasSpot(Miner miner) => miners is not null && Holds(miners, miner);

    // The list's own search, for a miner that is there: the same object listed.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Holds(List<Miner> miners, Miner miner)
    {
        var listed = CollectionsMarshal.AsSpan(miners);
        for (var i = 0; i < listed.Length; i++)
        {
            if (ReferenceEquals(listed[i], miner))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Gives the miner a spot when there is room and it holds none yet; true only when it was added.</summary>
    public bool ReserveSpotForMiner(Miner miner)
    {
        if (!HasSpaceForMiner(miner) || MinerAlreadyHasSpot(miner))
        {
            return false;
        }
        miners!.Add(miner);
        HoldersChanged();
        return true;
    }

    /// <summary>
    /// Where the miner works: the first listed miner on the side facing its own castle, everyone else
    /// (the second miner, or one without a spot) on the far side.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 GetMiningSpotForMiner(Miner miner)
    {
        // Only the first place counts: the miner is first exactly when the first listed miner is live and
        // has its id; any later match, or none, is the far side.
        var first = false;
        if (miners is not null && miners.Count > 0)
        {
            var head = miners[0];
            first = head && head.id == miner.id;
        }
        var direction = miner.team is null ? 1 : miner.team.direction;
        var spot = transform.position;
        spot.x += (first ? -MINING_OFFSET : MINING_OFFSET) * direction;
        return spot;
    }

    /// <summary>Drops stale miners, then this one.</summary>
    public void RelinquishSpotForMiner(Miner miner)
    {
        UpdateMiners();
        if (miners is not null && miners.Remove(miner))
        {
            HoldersChanged();
        }
    }

    /// <summary>
    /// Takes up to <paramref name="amount"/> gold and returns what was taken; the heap shrinks with the
    /// stock and an emptied mine deactivates. A negative request takes nothing: it must never refill the mine.
    /// </summary>
    public int ExtractGold(int amount)
    {
        var taken = Math.Max(0, Math.Min(amount, gold));
        gold -= taken;
        if (goldToScale)
        {
            var s = Fraction() * startingScale;
            goldToScale.transform.localScale = new Vector3(s, s, 1f);
        }
        if (gold == 0)
        {
            NoteChange();
            gameObject.SetActive(false);
        }
        return taken;
    }

    /// <summary>Whether any gold is left.</summary>
    public bool HasGold() => gold > 0;

    /// <summary>The share of the starting stock left; a mine that started with nothing counts as empty.</summary>
    public float Fraction() => startingGold > 0 ? (float)gold / startingGold : 0f;
}
