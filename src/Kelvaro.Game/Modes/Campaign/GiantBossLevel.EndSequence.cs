namespace Kelvaro;

/// <summary>
/// The scripted end after the boss falls, one step per frame through <see cref="GiantBossLevel.state"/>,
/// each step timed from <see cref="GiantBossLevel.timeOfStateChange"/> on game time: the camera holds on
/// the stunned giant (2 s), a spear fighter runs in from a screen to the left, the giant grabs and lifts
/// him, the player's taps carry the scene on (without them time all but stops), the camera closes in, the
/// screen darkens, and the win handling runs. The voice lines follow one another through
/// <see cref="GiantBossLevel.endSequenceAudio"/>; one missed ends the rest.
/// </summary>
public partial class GiantBossLevel
{
    /// <summary>Seconds the camera holds on the stunned giant before the fighter comes.</summary>
    public const float FOCUS_ON_GIANT_TIME = 2f;

    /// <summary>Seconds after the fighter starts to run that the first voice line plays.</summary>
    public const float END_SEQUENCE_AUDIO_DELAY = 1.5f;

    /// <summary>The fighter stops this far left of the giant.</summary>
    public const float GRAB_DISTANCE = 2.9f;

    /// <summary>The fighter's speed in world units per second.</summary>
    public const float RIDIZOZA_RUN_SPEED = 2.5f;

    /// <summary>Closer than this in x, the fighter has arrived.</summary>
    public const float ARRIVAL_DISTANCE = 0.2f;

    /// <summary>Into the grab, the tap phase starts after this many seconds.</summary>
    public const float TAP_PHASE_START = 2.5f;

    /// <summary>Into the grab, the tap phase ends after this many seconds and time runs again.</summary>
    public const float TAP_PHASE_END = 4.5f;

    /// <summary>Into the grab, the giant's death cry plays after this many seconds.</summary>
    public const float DEATH_CRY_TIME = 5f;

    /// <summary>Into the grab, the camera starts to close in after this many seconds.</summary>
    public const float ZOOM_START = 8f;

    /// <summary>Into the grab, the fade begins after this many seconds.</summary>
    public const float GRAB_END = 11f;

    /// <summary>Each frame of the close-in the camera covers this share of the way.</summary>
    public const float ZOOM_STEP = 0.005f;

    /// <summary>The close-in's orthographic size.</summary>
    public const float ZOOM_SIZE = 1f;

    /// <summary>A tap keeps time running this many game seconds, and a new tap counts only after them.</summary>
    public const float TAP_INTERVAL = 0.4f;

    /// <summary>Each frame of the tap phase the time scale covers this share of the way to its goal.</summary>
    public const float TAP_TIME_SCALE_STEP = 0.4f;

    /// <summary>Into the fade, the screen starts to darken after this many seconds.</summary>
    public const float DARKEN_START = 3f;

    /// <summary>Into the fade, the battle is won after this many seconds.</summary>
    public const float FADE_END = 5f;

    /// <summary>The darkening overlay, found by its tag once the screen starts to darken.</summary>
    [NonSerialized]
    private FadeOutIn? fader;

    /// <summary>The fighter's body, made kinematic while he runs.</summary>
    [NonSerialized]
    private Rigidbody2D? ridizozaBody;

    /// <summary>The first voice line has been scheduled.</summary>
    [NonSerialized]
    private bool hasScheduledEndSequenceAudio;

    /// <summary>Seconds since the current step began.</summary>
    private float StepTime => Time.time - timeOfStateChange;

    /// <summary>
    /// The end begins: the remaining enemy units die, the enemy's queue and gold go, and the giant stands
    /// stunned. The kills come first, so a boss that only dropped to 0 health (the developer key) and
    /// dies here still shows stunned.
    /// </summary>
    public void EndSequenceBegin()
    {
        hasStartedWinSequence = true;
        timeOfStateChange = Time.time;
        var game = Game.instance;
        if (game && game.enemyTeam is not null)
        {
            KillEnemySoldiers(game.enemyTeam);
            game.enemyTeam.gold = 0;
        }
        if (!giant)
        {
            // Nothing is left to play the scene with: the screen darkens and the battle is won.
            StartFade();
            return;
        }
        var skeleton = giant.skeletonAnimation;
        if (skeleton)
        {
            skeleton.timeScale = 1f;
            skeleton.state.SetAnimation(0, "Giant-Stunned", true);
        }
        state = MoveCameraToFocusOnGiant;
    }

    /// <summary>The camera holds on the giant for 2 s.</summary>
    public void MoveCameraToFocusOnGiant()
    {
        if (StepTime > FOCUS_ON_GIANT_TIME)
        {
            state = SpawnRidizoza;
        }
    }

    /// <summary>
    /// The fighter comes: a spear unit of the player's look outside every team list, a screen left of the
    /// giant, drawn at the statue's depth; the giant leaves the enemy for good and stops moving, and the
    /// player's controls are locked.
    /// </summary>
    public void SpawnRidizoza()
    {
        var game = Game.instance;
        var fighter = Unit.CreateUnit(Unit.Type.RIDIZOZA);
        if (!game || !giant || !fighter)
        {
            Debug.LogError("The end sequence has no spear fighter");
            StartFade();
            return;
        }
        ridizoza = fighter;
        fighter.enabled = false;
        var giantPosition = giant.transform.position;
        fighter.transform.position = new Vector3(giantPosition.x - Game.ScreenWidth(), giantPosition.y, 0f);
        fighter.team = game.friendlyTeam;
        var skeleton = fighter.skeletonAnimation;
        if (skeleton)
        {
            var skeletonPosition = skeleton.transform.position;
            skeleton.transform.position = new Vector3(skeletonPosition.x, skeletonPosition.y, StatueDepth(game));
            skeleton.skeleton.ScaleX = Math.Abs(skeleton.skeleton.ScaleX);
            Team.SetSkin(skeleton, "Ridizoza");
            fighter.SetToSetupPose();
            // A pooled instance may come from an enemy life: the player's own skin dresses him.
            fighter.currentSkin = SkinData.GetCurrentSkin(Unit.Type.RIDIZOZA);
            fighter.SetSlotsFromCampaignData(skeleton);
            var renderer = skeleton.GetComponentInChildren<Renderer>();
            if (renderer)
            {
                renderer.sortingLayerName = "Stage";
                renderer.sortingOrder = Game.layerOrder(giantPosition.y);
            }
        }
        if (fighter is Ridizoza spearman && spearman.madnessEffect)
        {
            spearman.madnessEffect.SetActive(false);
        }
        state = RunRidizozaTowardsGiant;
        if (game.enemyTeam is not null)
        {
            game.enemyTeam.RemoveUnit(giant);
        }
        giant.enabled = false;
        fighter.PlayAnimation("Ridizoza-Run", true, 1f, 0, false);
        var giantBody = giant.GetComponent<Rigidbody2D>();
        if (giantBody)
        {
            giantBody.velocity = Vector2.zero;
            giantBody.isKinematic = true;
        }
        ridizozaBody = fighter.GetComponent<Rigidbody2D>();
        DisableAllInteractions();
        var input = UserInterface.instance;
        if (input)
        {
            input.isUnitSelectionEnabled = false;
            input.isCameraMovementEnabled = false;
        }
        ClearSelectedUnit();
    }

    /// <summary>
    /// Every frame the fighter runs at the giant, the two facing each other, until he stands 2.9 left of
    /// it. The first voice line is due 1.5 s after he set off.
    /// </summary>
    public void RunRidizozaTowardsGiant()
    {
        if (!ridizoza || !giant)
        {
            return;
        }
        if (!hasScheduledEndSequenceAudio)
        {
            // Later schedules could only find the line already played: one is enough.
            Invoke(nameof(StartAudioEndSequence), END_SEQUENCE_AUDIO_DELAY);
            hasScheduledEndSequenceAudio = true;
        }
        var target = giant.transform.position + Vector3.left * GRAB_DISTANCE;
        var position = ridizoza.transform.position;
        var direction = new Vector2(target.x - position.x, target.y - position.y).normalized;
        position.x += direction.x * RIDIZOZA_RUN_SPEED * Time.deltaTime;
        ridizoza.transform.position = position;
        if (ridizozaBody)
        {
            ridizozaBody.isKinematic = true;
        }
        FaceEachOther(ridizoza, giant);
        if (Math.Abs(position.x - target.x) < ARRIVAL_DISTANCE)
        {
            ridizoza.transform.position = new Vector3(target.x, target.y, position.z);
            state = StopAndStartTheGrab;
        }
    }

    /// <summary>The first voice line, once; a later call finds it played and does nothing.</summary>
    public void StartAudioEndSequence()
    {
        if (endSequenceAudio != 0)
        {
            return;
        }
        endSequenceAudio = 1;
        PlaySound("EndSequence1", ridizoza ? ridizoza.transform.position : Game.MainCameraPosition(), 1f, false);
    }

    /// <summary>The giant grabs and lifts the fighter and laughs, unless the first voice line has not come yet.</summary>
    public void StopAndStartTheGrab()
    {
        ClearSelectedUnit();
        if (ridizoza)
        {
            ridizoza.PlayAnimation("Ridizoza-Lifted", false, 1f, 0, false);
        }
        if (giant)
        {
            if (giant.skeletonAnimation)
            {
                giant.skeletonAnimation.timeScale = 1f;
            }
            giant.PlayAnimation("Giant-Grabbng-Ridizoza", false, 1f, 0, false);
            if (endSequenceAudio == 1)
            {
                endSequenceAudio = 2;
                PlaySound("GiantBossLaugh", giant.transform.position, 4f, true);
            }
        }
        state = WaitForAnimationToPlayOut;
        timeOfStateChange = Time.time;
        isCameraLookingAtRidizoza = true;
    }

    /// <summary>
    /// The grab plays out over 11 s: from 2.5 s the tap phase, where only taps keep time running; from
    /// 4.5 s time runs by itself again; at 5 s the death cry; from 8 s the camera closes in on the fighter;
    /// at 11 s the fade begins.
    /// </summary>
    public void WaitForAnimationToPlayOut()
    {
        ClearSelectedUnit();
        var t = StepTime;
        if (t > DEATH_CRY_TIME && endSequenceAudio == 5)
        {
            endSequenceAudio = 6;
            PlaySound("GiantBossDeath", giant ? giant.transform.position : Game.MainCameraPosition(), 3f, true);
        }
        if (t > GRAB_END)
        {
            StartFade();
            return;
        }
        if (t > ZOOM_START)
        {
            CloseInOnRidizoza();
            return;
        }
        if (t > TAP_PHASE_END)
        {
            Time.timeScale = 1f;
            ShowTapPrompt(false);
            if (endSequenceAudio == 4)
            {
                endSequenceAudio = 5;
                PlayAtRidizoza("EndSequence4");
            }
            return;
        }
        if (t > TAP_PHASE_START)
        {
            TapPhase();
        }
    }

    /// <summary>
    /// One frame of the tap phase: the time scale heads for 1 while the last tap is younger than 0.4 s and
    /// for 0 otherwise, 40 % of the way each frame. A touch or the primary button down counts as a tap at
    /// most once per 0.4 s, and a touch held throughout registers every 0.4 s (so time runs) but counts once.
    /// </summary>
    private void TapPhase()
    {
        var now = Time.time;
        var goal = now - lastScreenTapTime < TAP_INTERVAL ? 1f : 0f;
        Time.timeScale = Mathf.Lerp(Time.timeScale, goal, TAP_TIME_SCALE_STEP);
        if (Input.touchCount > 0 || Input.GetMouseButton(0))
        {
            if (now - lastScreenTapTime > TAP_INTERVAL)
            {
                lastScreenTapTime = now;
                if (!screenTapped)
                {
                    screenTapped = true;
                    totalTaps += 1f;
                }
                if (endSequenceAudio == 2 && totalTaps > 1f)
                {
                    endSequenceAudio = 3;
                    PlayAtRidizoza("EndSequence2");
                }
                else if (endSequenceAudio == 3 && totalTaps > 3f)
                {
                    endSequenceAudio = 4;
                    PlayAtRidizoza("EndSequence3");
                }
            }
        }
        else
        {
            screenTapped = false;
        }
        ShowTapPrompt(true);
    }

    /// <summary>The camera's size and place each cover 0.5 % of the way to a close view of the fighter.</summary>
    private void CloseInOnRidizoza()
    {
        var camera = Camera.main;
        if (!camera || !ridizoza)
        {
            return;
        }
        camera.orthographicSize += (ZOOM_SIZE - camera.orthographicSize) * ZOOM_STEP;
        var position = camera.transform.position;
        var goal = ridizoza.transform.position;
        camera.transform.position = new Vector3(position.x + (goal.x - position.x) * ZOOM_STEP, position.y + (goal.y - position.y) * ZOOM_STEP, position.z);
    }

    /// <summary>The full-screen fade is made, still clear, and the fade step begins.</summary>
    private void StartFade()
    {
        var template = Resources.Load("FadeOutIn");
        if (template)
        {
            Instantiate(template);
        }
        else
        {
            Debug.LogError("No template \"FadeOutIn\"");
        }
        timeOfStateChange = Time.time;
        state = FadeOut;
    }

    /// <summary>From 3 s the screen darkens every frame; at 5 s the win handling runs, without a win call.</summary>
    public void FadeOut()
    {
        ClearSelectedUnit();
        var t = StepTime;
        if (t > DARKEN_START)
        {
            if (!fader)
            {
                var fade = GameObject.FindWithTag("Fade");
                fader = fade ? fade.GetComponent<FadeOutIn>() : null;
            }
            if (fader)
            {
                fader.FadeIn();
            }
        }
        if (t > FADE_END)
        {
            // The battle's delayed win handling, called directly: no winning team is recorded and no statue falls.
            var game = Game.instance;
            state = Finish;
            if (game)
            {
                game.DelayedWin();
            }
        }
    }

    /// <summary>The last step: the player takes no unit.</summary>
    public void Finish() => ClearSelectedUnit();

    /// <summary>The depth the fighter's skeleton is drawn at: the enemy statue's picture's.</summary>
    private static float StatueDepth(Game game)
    {
        var statue = game.enemyStatue;
        if (!statue)
        {
            return 0f;
        }
        if (statue.skeletonAnimation)
        {
            return statue.skeletonAnimation.transform.position.z;
        }
        return statue.renderer ? statue.renderer.transform.position.z : statue.transform.position.z;
    }

    /// <summary>Each skeleton turned toward the other.</summary>
    private static void FaceEachOther(Unit left, Unit right)
    {
        var toRight = right.transform.position.x >= left.transform.position.x ? 1f : -1f;
        Face(left, toRight);
        Face(right, -toRight);
    }

    private static void Face(Unit unit, float direction)
    {
        if (unit.skeletonAnimation)
        {
            var skeleton = unit.skeletonAnimation.skeleton;
            skeleton.ScaleX = direction * Math.Abs(skeleton.ScaleX);
        }
    }

    private void PlayAtRidizoza(string sound) =>
        PlaySound(sound, ridizoza ? ridizoza.transform.position : Game.MainCameraPosition(), 1f, true);

    private static void ShowTapPrompt(bool shown)
    {
        var hud = Hud.instance;
        var prompt = hud ? hud.tapPrompt : null;
        if (prompt && prompt.activeSelf != shown)
        {
            prompt.SetActive(shown);
        }
    }
}
