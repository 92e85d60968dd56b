namespace Kelvaro.Tests.Units;

public class LightningTests
{
    private const float Step = 0.02f;

    private static readonly Vector3 Top = new(0f, 8f, 0f);
    private static readonly Vector3 Bottom = new(2f, -6f, 0f);

    /// <summary>A fresh host with the scene's template cache filled, as a battle has it.</summary>
    private static EngineHost Host(int seed = 1)
    {
        var host = BattleFixture.CreateHost(seed);
        new GameObject("AssetCache").AddComponent<AssetCache>();
        AssetCache.Init(false);
        return host;
    }

    /// <summary>A bolt taken from the effect pool, as a strike takes it, with the test's own values.</summary>
    private static Lightning Bolt(Action<Lightning>? tune = null)
    {
        var bolt = AssetCache.GetEffect("Lightning")!.GetComponent<Lightning>()!;
        tune?.Invoke(bolt);
        return bolt;
    }

    /// <summary>The branches the bolt has drawn so far, main branch of each build first.</summary>
    private static LineSubLightning[] Branches(Lightning bolt) => bolt.GetComponentsInChildren<LineSubLightning>();

    private static Vector3[] Points(LineSubLightning branch) => branch.CenterPointSp!.GetComponent<LineRenderer>()!.positions;

    private static LineRenderer Line(Transform? holder) => holder!.GetComponent<LineRenderer>()!;

    [Theory]
    // iterations, chance of a side branch, branches, points of the main branch, points of all branches
    [InlineData(0, 0.25f, 1, 2, 2)]
    [InlineData(5, 0f, 1, 33, 33)]
    // Every segment splits and grows a side branch: 3^n segments over 1 + (3^n - 1) / 2 branches.
    [InlineData(3, 1f, 14, 9, 41)]
    [InlineData(5, 1f, 122, 33, 365)]
    public void A_bolt_splits_every_segment_once_per_pass_and_grows_side_branches_by_chance(
        int iterations, float chance, int branchCount, int mainPoints, int allPoints)
    {
        Host();
        var bolt = Bolt(b =>
        {
            b.QuantityIterations = iterations;
            b.ProbabilityAdditionalLightning = chance;
        });

        bolt.Create(Top, Bottom);

        var branches = Branches(bolt);
        Assert.Equal(branchCount, branches.Length);
        var main = Points(branches[0]);
        Assert.Equal(mainPoints, main.Length);
        Assert.Equal(Top, main[0]);
        Assert.Equal(Bottom, main[^1]);
        var total = 0;
        for (var i = 0; i < branches.Length; i++)
        {
            var points = Points(branches[i]);
            total += points.Length;
            if (i > 0)
            {
                // A side branch grows from a split point of a branch drawn before it.
                var root = points[0];
                Assert.Contains(branches[..i], earlier => Array.IndexOf(Points(earlier), root) > 0);
            }
        }
        Assert.Equal(allPoints, total);
    }

    [Theory]
    [InlineData(Lightning.TypeMode._2D)]
    [InlineData(Lightning.TypeMode._3D)]
    public void Without_displacement_the_main_branch_is_split_evenly_and_a_side_branch_carries_on_its_half_segment(Lightning.TypeMode mode)
    {
        Host();
        var even = Bolt(b =>
        {
            b.TypeModeLightning = mode;
            b.OffsetLine = 0f;
            b.ProbabilityAdditionalLightning = 0f;
        });
        even.Create(Top, Bottom);
        var points = Points(Assert.Single(Branches(even)));
        for (var k = 0; k < points.Length; k++)
        {
            var expected = Vector3.Lerp(Top, Bottom, k / 32f);
            Assert.True(Vector3.Distance(expected, points[k]) < 1e-4f, $"point {k}: {points[k]} should be {expected}");
        }

        var forked = Bolt(b =>
        {
            b.TypeModeLightning = mode;
            b.OffsetLine = 0f;
            b.QuantityIterations = 1;
            b.ProbabilityAdditionalLightning = 1f;
            b.AngleAdditionalLightning = 0f;
            b.LengthScaleAdditionalLightning = 0.7f;
        });
        forked.Create(new Vector3(0f, 0f, 0f), new Vector3(0f, -10f, 0f));
        var branches = Branches(forked);
        Assert.Equal(2, branches.Length);
        Assert.Equal(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, -5f, 0f), new Vector3(0f, -10f, 0f) }, Points(branches[0]));
        var side = Points(branches[1]);
        Assert.Equal(new Vector3(0f, -5f, 0f), side[0]);
        Assert.True(Vector3.Distance(new Vector3(0f, -8.5f, 0f), side[1]) < 1e-5f, side[1].ToString());
    }

    [Theory]
    [InlineData(Lightning.TypeMode._2D, false)]
    [InlineData(Lightning.TypeMode._3D, true)]
    public void Midpoints_stray_within_the_halving_amplitude_and_leave_the_picture_plane_only_in_depth_mode(Lightning.TypeMode mode, bool leavesPlane)
    {
        Host(seed: 7);
        var bolt = Bolt(b =>
        {
            b.TypeModeLightning = mode;
            b.ProbabilityAdditionalLightning = 0f;
        });
        bolt.Create(Top, Bottom);

        var points = Points(Assert.Single(Branches(bolt)));
        // d = 0.8 * half the length; passes push by d, d/2, d/4...: together less than 2d off the line.
        var d = 0.8f * Vector3.Distance(Top, Bottom) * 0.5f;
        var along = (Bottom - Top).normalized;
        var farthest = 0f;
        var deepest = 0f;
        foreach (var point in points)
        {
            var offset = point - Top;
            farthest = MathF.Max(farthest, (offset - along * Vector3.Dot(offset, along)).magnitude);
            deepest = MathF.Max(deepest, MathF.Abs(point.z));
        }
        Assert.InRange(farthest, 0.05f * d, 2f * d);
        Assert.Equal(leavesPlane, deepest > 0.01f);
        // The odd points were made by the fifth pass, pushed off their neighbours' middle by d/16 at most.
        var finest = 0f;
        for (var k = 1; k < points.Length; k += 2)
        {
            finest = MathF.Max(finest, Vector3.Distance(points[k], (points[k - 1] + points[k + 1]) / 2f));
        }
        Assert.InRange(finest, d / 64f, d / 16f + 1e-4f);
    }

    [Fact]
    public void A_branch_is_drawn_with_turned_end_caps_its_layers_and_widths_and_starts_at_its_strength()
    {
        Host();
        var camera = new GameObject("Camera");
        camera.transform.position = new Vector3(10f, 2f, 0f);
        var bolt = Bolt(b =>
        {
            b.QuantityIterations = 0;
            b.SortingLayer = "Sky";
            b.OrderLayer = 7;
            b.WidthLightning = 0.2f;
            b.WidthLightningGlow = 0.5f;
            b.ColorLightning = new Color(0.2f, 0.4f, 1f, 0.3f);
        });
        bolt.transform.SetParent(camera.transform, false);

        bolt.Create(new Vector3(0f, 4f, 0f), new Vector3(3f, 0f, 0f));

        var branch = Assert.Single(Branches(bolt));
        Assert.Equal(new[] { new Vector3(0f, 4f, 0f), new Vector3(3f, 0f, 0f) }, Points(branch));
        Assert.Equal(new Vector3(10f, 6f, 0f), branch.StartPointSp!.position);
        Assert.Equal(new Vector3(10f, 6f, 0f), branch.StartPointSp_glow!.position);
        Assert.Equal(new Vector3(13f, 2f, 0f), branch.EndPointSp!.position);
        Assert.Equal(new Vector3(13f, 2f, 0f), branch.EndPointSp_glow!.position);
        // The line runs down to the right: (0.6, -0.8) is 53.13 degrees below the right axis.
        Assert.Equal(-53.13f, branch.StartPointSp.eulerAngles.z, 2);
        Assert.Equal(-53.13f, branch.EndPointSp_glow.eulerAngles.z, 2);
        Assert.Equal(new Vector3(-0.1f, 0f, 0f), Line(branch.StartPointSp).GetPosition(0));
        Assert.Equal(new Vector3(-0.25f, 0f, 0f), Line(branch.StartPointSp_glow).GetPosition(0));
        Assert.Equal(new Vector3(0.1f, 0f, 0f), Line(branch.EndPointSp).GetPosition(1));
        Assert.Equal(new Vector3(0.25f, 0f, 0f), Line(branch.EndPointSp_glow).GetPosition(1));

        foreach (var (holder, order, width, color) in new[]
        {
            (branch.StartPointSp, 7, 0.2f, new Color(1f, 1f, 1f, 2f)),
            (branch.CenterPointSp, 7, 0.2f, new Color(1f, 1f, 1f, 2f)),
            (branch.EndPointSp, 7, 0.2f, new Color(1f, 1f, 1f, 2f)),
            (branch.StartPointSp_glow, 6, 0.5f, new Color(0.2f, 0.4f, 1f, 1f)),
            (branch.CenterPointSp_glow, 6, 0.5f, new Color(0.2f, 0.4f, 1f, 1f)),
            (branch.EndPointSp_glow, 6, 0.5f, new Color(0.2f, 0.4f, 1f, 1f)),
        })
        {
            var line = Line(holder);
            Assert.Equal("Sky", line.sortingLayerName);
            Assert.Equal(order, line.sortingOrder);
            Assert.Equal(width, line.startWidth);
            Assert.Equal(width, line.endWidth);
            Assert.Equal(color, line.material.GetColor("_Color"));
        }
        // Each renderer tints its own copy: the stored materials stay as they were.
        Assert.Equal(Color.white, Resources.Load<Material>("Materials/LightningCore")!.color);
        Assert.Equal(Color.white, Resources.Load<Material>("Materials/LightningGlow")!.color);
    }

    [Fact]
    public void A_first_order_side_branch_is_weaker_thinner_and_fades_sooner_than_the_main_branch()
    {
        var host = Host();
        var bolt = Bolt(b =>
        {
            b.QuantityIterations = 1;
            b.ProbabilityAdditionalLightning = 1f;
            b.WidthLightning = 0.25f;
            b.WidthLightningGlow = 0.6f;
            b.ColorLightning = new Color(0f, 0f, 1f, 0.3f);
        });
        bolt.Create(Top, Bottom);
        var branches = Branches(bolt);
        var (main, side) = (branches[0], branches[1]);

        Assert.Equal(1f / 1.5f, Line(side.CenterPointSp_glow).material.color.a, 5);
        Assert.Equal(2f / 1.5f, Line(side.CenterPointSp).material.color.a, 5);
        Assert.Equal(0.25f / 2.5f, Line(side.CenterPointSp).startWidth, 5);
        Assert.Equal(0.6f / 1.5f, Line(side.CenterPointSp_glow).startWidth, 5);

        // Half of the side branch's 0.4 s is left after ten steps, two thirds of the main branch's 0.6 s.
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(Step);
        }
        Assert.Equal(0.5f / 1.5f, Line(side.CenterPointSp_glow).material.color.a, 4);
        Assert.Equal(2f / 3f, Line(main.CenterPointSp_glow).material.color.a, 4);
        Assert.Equal(4f / 3f, Line(main.CenterPointSp).material.color.a, 4);

        // A branch is put away one step after it has faded out, and stays under its bolt.
        for (var i = 10; i < 22; i++)
        {
            host.RunFrame(Step);
        }
        Assert.False(side.gameObject.activeSelf);
        Assert.True(main.gameObject.activeSelf);
        for (var i = 22; i < 32; i++)
        {
            host.RunFrame(Step);
        }
        Assert.False(main.gameObject.activeSelf);
        Assert.Same(bolt.transform, side.transform.parent);
    }

    [Fact]
    public void A_bolt_rebuilds_every_sixth_step_eight_times_on_its_faded_branches_then_goes_back_to_the_pool()
    {
        var host = Host();
        var bolt = Bolt(b => b.ProbabilityAdditionalLightning = 0f);
        var gameObject = bolt.gameObject;
        bolt.Create(Top, Bottom);

        // A build draws its main branch anew, on a new object or on one that has faded: its points change.
        var drawn = Branches(bolt).ToDictionary(branch => branch, branch => Points(branch).ToArray());
        var builds = new List<int>();
        var step = 0;
        for (; step < 60 && gameObject.activeSelf; step++)
        {
            host.RunFrame(Step);
            if (!gameObject.activeSelf)
            {
                break;
            }
            var built = false;
            foreach (var branch in Branches(bolt))
            {
                var points = Points(branch);
                if (!drawn.TryGetValue(branch, out var before) || !before.SequenceEqual(points))
                {
                    built = true;
                    drawn[branch] = points.ToArray();
                }
            }
            if (built)
            {
                builds.Add(step + 1);
            }
        }

        Assert.Equal(new[] { 6, 12, 18, 24, 30, 36, 42, 48 }, builds);
        // Its life ends at 1 s, on the fiftieth or the next step as the summed step lengths fall.
        Assert.InRange(step + 1, 50, 51);
        Assert.True(gameObject);
        Assert.False(gameObject.activeSelf);
        Assert.False(bolt.IsRunning);
        // A main branch lives 0.6 s: the builds of 0.72 s on are drawn on the faded branches of the first ones.
        Assert.Equal(6, drawn.Count);
        Assert.All(drawn.Keys, branch => Assert.Same(bolt.transform, branch.transform.parent));
        // The pool hands the same bolt out again; its next strike starts with every branch faded, then draws one.
        Assert.Same(gameObject, AssetCache.GetEffect("Lightning"));
        bolt.Create(Top, Bottom);
        Assert.Single(Branches(bolt));
        Assert.Equal(6, bolt.GetComponentsInChildren<LineSubLightning>(true).Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_prepared_bolt_strikes_flickers_and_goes_back_to_its_pool_allocating_nothing(int seed)
    {
        var host = Host(seed);
        var bolt = Bolt();
        bolt.PrepareAhead();
        var made = bolt.GetComponentsInChildren<LineSubLightning>(true).Length;
        Assert.Equal(bolt.PreparedBranches.Sum(), made);
        // Its branches start in the next frame, which draws nothing, and the bolt goes back to its pool with them.
        host.RunFrame(Step);
        Assert.False(bolt.gameObject.activeSelf);
        Assert.Same(bolt.gameObject, AssetCache.GetEffect("Lightning"));

        for (var strike = 0; strike < 3; strike++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            bolt.Create(Top, Bottom);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.NotEmpty(Branches(bolt));
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 55 && bolt.gameObject.activeSelf; i++)
            {
                host.RunFrame(Step);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            Assert.False(bolt.gameObject.activeSelf);
            Assert.Same(bolt.gameObject, AssetCache.GetEffect("Lightning"));
        }
        // Every branch was drawn on one made ahead; a second preparation makes none.
        bolt.PrepareAhead();
        Assert.Equal(made, bolt.GetComponentsInChildren<LineSubLightning>(true).Length);
    }

    [Fact]
    public void A_looping_bolt_starts_its_life_over_and_keeps_flickering()
    {
        var host = Host();
        var bolt = Bolt(b =>
        {
            b.HasLoop = true;
            b.ProbabilityAdditionalLightning = 0f;
        });
        bolt.Create(Top, Bottom);
        bolt.SetEndPos(new Vector3(-3f, -6f, 0f));

        host.RunSeconds(3f);

        Assert.True(bolt);
        Assert.True(bolt.IsRunning);
        var branches = Branches(bolt);
        // Builds of the last 0.6 s are still fading: five or six of them, all to the new end point.
        Assert.InRange(branches.Length, 5, 6);
        Assert.All(branches, branch => Assert.Equal(new Vector3(-3f, -6f, 0f), Points(branch)[^1]));
    }
}
