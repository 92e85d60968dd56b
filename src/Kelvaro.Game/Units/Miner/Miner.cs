namespace Kelvaro;

/// <summary>
/// The gold worker of both armies. It holds a spot beside a mine, swings its pickaxe, and every "Mine" event
/// of the swing moves gold from the nearest mine in reach into its bag; with a full bag it runs home, and
/// within 1 of its own wall the bag goes into its team's gold.
/// </summary>
public sealed class Miner : Unit
{
    /// <summary>The game-services event that counts the gold the player's own miner digs.</summary>
    public const string GOLD_MINED_EVENT_ID = "gold_mined";

    /// <summary>Share of a full bag the miner avatar pays at once in the tournament.</summary>
    public const float AVATAR_BAG_BONUS = 0.1f;

    /// <summary>How far the pickaxe reaches: a mine further than this from the miner's body yields nothing.</summary>
    public const float MINING_REACH = 1.5f;

    /// <summary>The swing counts as under way until this share of its clip.</summary>
    public const float SWING_END_FRACTION = 0.9f;

    /// <summary>A swing past this share of its clip is followed straight by the next.</summary>
    public const float SWING_REPEAT_FRACTION = 0.85f;

    /// <summary>A miner with gold drops it off when it comes closer than this to its own wall.</summary>
    public const float DROP_OFF_DISTANCE = 1f;

    /// <summary>The player's own miner runs with this share of the normal running drag.</summary>
    public const float USER_CONTROLLED_DRAG_FACTOR = 0.75f;

    /// <summary>The mine last passed to <see cref="MineGold"/>.</summary>
    [NonSerialized]
    public Mine? targetMine;

    /// <summary>The most gold one "Mine" event takes.</summary>
    [Min(0), Max(Game.MAX_GOLD)]
    public int amountMinedPerHit = 25;

    /// <summary>The bag size after upgrades or level overrides, before the gold rush.</summary>
    [Min(0), Max(Game.MAX_GOLD)]
    public int bagSize = 100;

    /// <summary>Gold carried.</summary>
    [NonSerialized]
    public int goldInBag;

    /// <summary>Swing-speed factor while the miner is its team's controlled unit.</summary>
    public float userControlledMiningMultiplier = 1.5f;

    /// <summary>Bag growth per level of "miner_bag".</summary>
    public float minerBagUpgradePercentagePerLevel = 0.3f;

    /// <summary>Swing-rate growth per level of "miner_pickaxe".</summary>
    public float minerMiningRateUpgradePercentagePerLevel = 0.3f;

    /// <summary>Shown exactly while its team's gold rush lives.</summary>
    public GameObject? hustleParticleEffect;

    /// <summary>The swing clip's speed before the gold rush and the control factor.</summary>
    public float miningRate = 1f;

    /// <summary>The swing clips; each carries a "Mine" event.</summary>
    [ContentKey(ContentKeys.Clip)]
    public string[] mineAnimations = Array.Empty<string>();

    /// <summary>The template's bag size, recorded at the first readying.</summary>
    [NonSerialized]
    public int originalBagSize;

    /// <summary>The template's swing rate, recorded at the first readying.</summary>
    [NonSerialized]
    public float originalMiningRate;

    /// <summary>Attachment names of the bag upgrades, kept for the screens.</summary>
    [ContentKey(ContentKeys.Attachment, Scope = "bag")]
    public List<string> bagUpgrades = new();

    /// <summary>Attachment names of the pickaxe upgrades, kept for the screens.</summary>
    [ContentKey(ContentKeys.Attachment, Scope = "weapon")]
    public List<string> pickAxeUpgrades = new();

    /// <summary>The bag gauge over the miner, shown while it is its team's controlled unit.</summary>
    public GameObject? goldCollectedBar;

    /// <summary>The gauge's bar.</summary>
    public Image? goldBar;

    /// <summary>The decision-making this unit keeps across its spawns.</summary>
    private MinerAi? ownMinerAi;

    /// <inheritdoc/>
    protected override void PrepareOwnAi() => ownMinerAi ??= new MinerAi(this);

    /// <summary>
    /// Readies the miner: bag and rate start again from the template's, then the player's upgrades or, for
    /// the enemy, the level's overrides apply, so nothing compounds across reuse.
    /// </summary>
    public override void Init(Team? team)
    {
        StartFromTemplate(ref bagSize, ref originalBagSize);
        StartFromTemplate(ref miningRate, ref originalMiningRate);
        base.Init(team);
        ai = Ai.Ready(ref ownMinerAi, this, static unit => new MinerAi(unit));

        var game = Game.instance;
        if (game && team is not null && team == game.friendlyTeam)
        {
            var bag = CampaignData.GetUpgradeLevel(CampaignData.U_MINER_BAG);
            var pickaxe = CampaignData.GetUpgradeLevel(CampaignData.U_MINER_PICKAXE);
            bagSize = Mathf.FloorToInt(minerBagUpgradePercentagePerLevel * bagSize * bag + bagSize);
            miningRate += miningRate * minerMiningRateUpgradePercentagePerLevel * pickaxe;
        }
        else if (team is not null)
        {
            var level = Level.instance;
            if (level)
            {
                foreach (var overrides in level.enemyTeam.customUnits)
                {
                    if (overrides.unit == Type.MINER)
                    {
                        bagSize = (int)(bagSize * overrides.minerBagSizeMultiplier);
                        miningRate *= overrides.minerMiningRateMultiplier;
                    }
                }
            }
        }

        if (goldCollectedBar)
        {
            var canvas = goldCollectedBar.GetComponentInChildren<Canvas>(true);
            if (canvas)
            {
                canvas.worldCamera = Camera.main;
            }
            goldCollectedBar.SetActive(false);
        }
        goldInBag = 0;
    }

    /// <summary>The bag's capacity now: the bag size, grown by its team's live gold rush.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int BagCapacity()
    {
        var rush = GoldRush();
        return rush != null ? Mathf.FloorToInt(bagSize * rush.miningBagCapacityIncrease + bagSize) : bagSize;
    }

    /// <summary>The swing clip's speed now: the rate, the gold rush's factor and the control factor.</summary>
    public float SwingSpeed()
    {
        var rush = GoldRush();
        var speed = miningRate * (1f + (rush != null ? rush.miningSpeedIncrease : 0f));
        if (IsTeamControlled())
        {
            speed *= userControlledMiningMultiplier;
        }
        return speed;
    }

    /// <summary>
    /// Keeps the miner swinging at a mine; called every physics step while it stands on its spot, and by the
    /// direct-control panel while the player holds the mine button.
    /// </summary>
    public void MineGold(Mine? targetMine)
    {
        if (!targetMine)
        {
            return;
        }
        // The same mine swing after swing: stored only when it changes (a reference store is not free).
        if (!ReferenceEquals(this.targetMine, targetMine))
        {
            this.targetMine = targetMine;
        }
        if (!IsControlledByPlayer())
        {
            FaceDirection((int)Mathf.Sign(targetMine.transform.position.x - transform.position.x));
        }
        if (IsBagFull() || mineAnimations.Length == 0)
        {
            return;
        }
        var picked = mineAnimations[Random.Range(0, mineAnimations.Length)];
        var speed = SwingSpeed();
        var entry = BodyEntry();
        if (entry is not null && IsNamed(0, entry.Animation, picked))
        {
            entry.TimeScale = speed;
        }
        if (entry is not null && entry.AnimationTime > SWING_REPEAT_FRACTION * entry.AnimationEnd && IsMining())
        {
            // The next swing is queued behind the one now ending, so the pickaxe never pauses.
            PlayAnimation(picked, false, speed, 0, false);
            PlayAnimation(picked, false, speed, 0, true);
        }
        else
        {
            PlayAnimation(picked, false, speed, 0, false);
        }
    }

    /// <summary>The held secondary button digs at the mine the decision-making works, and blocks without one.</summary>
    public override void SecondaryAction()
    {
        if (!TryMineGoldUnderControl())
        {
            base.SecondaryAction();
        }
    }

    /// <summary>The attack key digs at the mine the decision-making works, and attacks without one.</summary>
    public override void AttackKeyAction()
    {
        if (!TryMineGoldUnderControl())
        {
            base.AttackKeyAction();
        }
    }

    // A steered miner digs at its decision-making's current mine; false (nothing done) without one, or for
    // an instance of another type.
    private bool TryMineGoldUnderControl()
    {
        if (type != Type.MINER || ai is not MinerAi minerAi || !minerAi.currentMine)
        {
            return false;
        }
        MineGold(minerAi.currentMine);
        return true;
    }

    /// <summary>
    /// A "Mine" event: gold from the nearest mine in reach into the bag, never more than the bag holds. A bag
    /// already fuller than its capacity (a gold rush ended mid-swing) takes nothing and gives nothing back.
    /// </summary>
    public override void Mine()
    {
        if (!targetMine)
        {
            return;
        }
        var nearest = NearestMine();
        if (!CanMine(nearest))
        {
            return;
        }
        var position = transform.position;
        SoundManager.PlayRandomSound("PickAxe", position, 0.3f, true, 200, SoundManager.MIXER_GROUP.DUCK3);
        var side = nearest!.transform.position.x >= position.x ? 1f : -1f;
        Game.SpawnEffect("Mine Spark", 0f, new Vector3(position.x + 0.8f * side, position.y, position.z), "Stage");

        var amount = Math.Max(0, Math.Min(amountMinedPerHit, BagCapacity() - goldInBag));
        if (IsControlledByPlayer())
        {
            KelvaroAnalytics.ReportEvent(null, GOLD_MINED_EVENT_ID, amount);
        }
        goldInBag += nearest.ExtractGold(amount);

        // The miner avatar's bonus is paid on every extraction with a full bag, also one that took nothing.
        if (IsBagFull() && IsFriendly() && HasTournamentAvatar(TournamentData.AvatarType.MINER))
        {
            var bonus = Mathf.RoundToInt(goldInBag * AVATAR_BAG_BONUS);
            team!.AddGold(bonus);
            ShowGoldPopup(bonus);
        }
    }

    /// <summary>Whether a mine is in the pickaxe's reach of the miner's body.</summary>
    public bool CanMine(Mine? mine)
    {
        if (!mine)
        {
            return false;
        }
        return Vector3.Distance(mine.transform.position, BodyPosition()) <= MINING_REACH;
    }

    /// <summary>True while a swing clip plays and is before 90 % of its end.</summary>
    public bool IsMining()
    {
        var entry = BodyEntry();
        return entry is not null && IsSwinging(entry);
    }

    /// <summary>Whether the body entry is a swing before 90 % of its end.</summary>
    private bool IsSwinging(TrackEntry entry) =>
        (RolesOf(0, entry.Animation) & ClipRole.Mine) != 0 && entry.AnimationTime < SWING_END_FRACTION * entry.AnimationEnd;

    /// <summary>Whether the bag holds its capacity or more.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool IsBagFull() => goldInBag >= BagCapacity();

    /// <summary>Empties the bag into its team's gold.</summary>
    public void DropOffGold()
    {
        var position = transform.position;
        Game.SpawnEffect("Gold Drop Off", 0f, new Vector3(position.x, position.y + 0.5f, position.z), "Stage");
        if (team is not null)
        {
            team.AddGold(goldInBag);
        }
        SoundManager.PlayRandomSound("CashGold", position, 0.4f, true, 200, SoundManager.MIXER_GROUP.DUCK3);
        if (IsFriendly())
        {
            ShowGoldPopup(goldInBag);
        }
        goldInBag = 0;
        if (IsControlledByPlayer())
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.DROP_OFF_GOLD);
        }
    }

    /// <summary>The base step, the gold-rush effect, the bag gauge of the controlled miner, and the drop-off at the wall.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var hustle = hustleParticleEffect;
        if (hustle)
        {
            var shows = IsGoldRushActive();
            // Mostly the effect is as it should be already: switched only when it changes.
            if (hustle.activeSelf != shows)
            {
                hustle.SetActive(shows);
            }
            // A hidden effect is drawn nowhere and nothing reads its place: its depth is set while it shows.
            if (shows)
            {
                Game.SetRenderLayer(hustle, gameObject);
            }
        }
        var gauge = goldCollectedBar;
        if (gauge)
        {
            if (IsTeamControlled())
            {
                gauge.SetActive(true);
                if (goldBar)
                {
                    goldBar.fillAmount = (float)goldInBag / BagCapacity();
                }
                Game.SetRenderLayer(gauge, gameObject);
            }
            else if (gauge.activeSelf)
            {
                gauge.SetActive(false);
            }
        }
        if (goldInBag != 0 && team is not null && team.wall
            && Mathf.Abs(transform.position.x - team.wall.transform.position.x) < DROP_OFF_DISTANCE)
        {
            DropOffGold();
        }
    }

    /// <summary>
    /// The miner's drag from the time since its last run command only: no fall or stun case and no
    /// correction for the clip's speed.
    /// </summary>
    public override void UpdateDrag()
    {
        if (!rigidbody2d)
        {
            return;
        }
        var sinceRun = Time.time - lastRunCommand;
        float drag;
        if (sinceRun < 0.1f)
        {
            drag = IsBlocking() && blockingDrag != 0f ? blockingDrag : runningDrag;
            if (IsTeamControlled())
            {
                drag *= USER_CONTROLLED_DRAG_FACTOR;
            }
        }
        else
        {
            drag = sinceRun > 1f ? staticDrag : stoppingDrag;
        }
        rigidbody2d.drag = drag;
    }

    /// <summary>Death: the gauge and the gold-rush effect go out; the gold in the bag is lost.</summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        base.Kill(isHeadShot, dir, isSpearHeadShot);
        if (goldCollectedBar)
        {
            goldCollectedBar.SetActive(false);
        }
        if (hustleParticleEffect)
        {
            hustleParticleEffect.SetActive(false);
        }
    }

    /// <summary>
    /// A mining miner finishes its swing before it moves, except when its team garrisons (then only the
    /// player's own miner keeps swinging).
    /// </summary>
    public override bool CanRun()
    {
        if (IsStunned() || IsDead())
        {
            return false;
        }
        var entry = BodyEntry();
        if (entry is null)
        {
            return true;
        }
        // One look at the body clip's roles: the attack question (which only reads, and holds only for an
        // attack clip on the body) is asked for an attack clip alone, and the swing test uses the same roles.
        var roles = RolesOf(0, entry.Animation);
        if ((roles & ClipRole.AnyAttack) != 0 && IsAttacking(false))
        {
            return false;
        }
        if ((roles & ClipRole.Mine) == 0 || !(entry.AnimationTime < SWING_END_FRACTION * entry.AnimationEnd))
        {
            return true;
        }
        return team is not null && team.stance == Team.Stance.GARRISON && !IsControlledByPlayer();
    }

    /// <summary>The pickaxe and bag of the player's miner skin, at the levels of the two miner upgrades.</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation skeleton)
    {
        var skin = SkinData.GetCurrentSkin(Type.MINER);
        SetSkinSlot(skeleton, Skin.SkinableUnit.MINER, skin.name, SLOT_WEAPON, CampaignData.GetUpgradeLevel(CampaignData.U_MINER_PICKAXE));
        SetSkinSlot(skeleton, Skin.SkinableUnit.MINER, skin.name, SLOT_BAG, CampaignData.GetUpgradeLevel(CampaignData.U_MINER_BAG));
    }

    /// <summary>The pickaxe and bag of a skin on a screen skeleton, at the given level.</summary>
    public override void SetSlotsForSkinSelect(SkeletonAnimation graphic, Skin skin, int level)
    {
        SetSkinSlot(graphic, Skin.SkinableUnit.MINER, skin.name, SLOT_WEAPON, level);
        SetSkinSlot(graphic, Skin.SkinableUnit.MINER, skin.name, SLOT_BAG, level);
    }

    // Starting with the mine it swings at, the mine of the battle nearest to the miner's body.
    private Mine? NearestMine()
    {
        var nearest = targetMine;
        var body = BodyPosition();
        var game = Game.instance;
        if (!game)
        {
            return nearest;
        }
        foreach (var mine in game.mines)
        {
            if (!mine)
            {
                continue;
            }
            if (!nearest || (mine.transform.position - body).sqrMagnitude < (nearest.transform.position - body).sqrMagnitude)
            {
                nearest = mine;
            }
        }
        return nearest;
    }

    // The gold popup over the miner: over the first renderer of its object tree.
    private void ShowGoldPopup(int amount)
    {
        var picture = GetComponentInChildren<Renderer>();
        var position = transform.position;
        if (picture)
        {
            var bounds = picture.bounds;
            position = bounds.center + new Vector3(0f, bounds.extents.y / 1.8f, 0f);
        }
        GoldPopup.Show("GoldIncome", position, amount);
    }

    // The gold rush of this miner's team: whether it lives, and its bag and swing-speed increases. Asked
    // several times a step by each miner and mostly answered by an empty spell table: compiled in.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private MinerGoldRush? GoldRush() => team?.GetSpell(ShopData.Item.MINER_GOLD_RUSH) as MinerGoldRush;

    private bool IsGoldRushActive() => GoldRush() != null;

    // The skeleton's world place. Hanging straight under the unit's unturned root object, whose writes often
    // leave the skeleton's kept world place stale when asked, it is taken through the root alone: the same
    // arithmetic as the transform's own, without keeping it.
    private Vector3 BodyPosition()
    {
        var unitTransform = transform;
        if (!skeletonRenderer)
        {
            return unitTransform.position;
        }
        var body = skeletonRenderer.transform;
        if (!ReferenceEquals(body.parent, unitTransform) || !ReferenceEquals(unitTransform.parent, null)
            || unitTransform.localEulerAngles.z != 0f)
        {
            return body.position;
        }
        return unitTransform.TransformPoint(body.localPosition);
    }

    protected override ClipRole KindClipRoles(string clip) => Names(mineAnimations, clip) ? ClipRole.Mine : ClipRole.None;

    private bool IsTeamControlled() => team is not null && IsThisUnit(team.UnitSelected);

    private bool IsFriendly()
    {
        var game = Game.instance;
        return game && team is not null && team == game.friendlyTeam;
    }
}
