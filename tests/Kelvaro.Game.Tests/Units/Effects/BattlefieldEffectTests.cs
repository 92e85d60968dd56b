/*
 * Checks pooled and self-registering battle effects by running a test world frame by frame and
 * reading their state between runs. Each test creates its own UnitWorld first, because timers,
 * registration and spin only advance when that world is run. Values that start at random are read
 * once and later readings are compared with them.
 */
namespace Kelvaro.Tests.Units;

public class BattlefieldEffectTests
{
    [Fact]
    public void A_blood_splash_handed_out_again_restarts_at_a_new_point_of_its_animation_and_its_four_seconds()
    {
        var world = UnitWorld.Create();
        // A splash with an animator. The battle's own template leaves the animator out: enabling one on
        // every blow made the steady battle frame allocate.
        var blood = EngineObject.Instantiate(Resources.Load("TestEffects/AnimatedBlood")!);
        var animator = blood.GetComponent<Animator>()!;
        var firstStart = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        world.RunSeconds(3f);

        // Back to the pool early and handed out again.
        blood.SetActive(false);
        blood.SetActive(true);
        // Read before any frame runs, so the difference can only come from being enabled again.
        var secondStart = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Assert.Equal("Blood", animator.CurrentStateName);
        Assert.NotEqual(firstStart, secondStart);

        // Three seconds of the first use have already passed, so a timer carried over would switch
        // the splash off during this run.
        world.RunSeconds(Blood.LIFETIME - 0.1f);
        Assert.True(blood.activeSelf);
        world.RunSeconds(0.2f);
        Assert.False(blood.activeSelf);
    }

    [Fact]
    public void The_effects_that_register_themselves_are_found_once_started_and_forgotten_once_destroyed()
    {
        var world = UnitWorld.Create();
        var slam = AssetCache.GetEffect("GroundSlam")!;
        world.RunFrames(1);
        Assert.Same(slam.GetComponent<GroundSlam>(), GroundSlam.instance);
        Assert.Same(slam.GetComponent<ParticleSystem>(), GroundSlam.instance!.particleSystem);

        EngineObject.Destroy(slam);
        world.RunFrames(1);
        Assert.False(GroundSlam.instance);
    }

    [Fact]
    public void Thrown_gore_spins_about_the_vertical_axis_by_its_turn_speed_from_a_random_start()
    {
        var world = UnitWorld.Create();
        var spinner = new GameObject("Guts").AddComponent<GutSpinner>();
        spinner.turnSpeed = 90f;
        world.RunFrames(1);
        var start = spinner.transform.localEulerAngles.y;

        world.RunFrames(30);

        Assert.InRange(start, 0f, 10f + 90f / 60f);
        // Thirty frames at 60 a second turn it 45 degrees; from a start of at most 11.5 the angle
        // cannot wrap at 360.
        Assert.Equal(start + 30 * 90f / 60f, spinner.transform.localEulerAngles.y, 2);
        Assert.Equal(0f, spinner.transform.localEulerAngles.x);
    }
}
