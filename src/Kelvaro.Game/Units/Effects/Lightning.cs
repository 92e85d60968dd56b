namespace Kelvaro;

/// <summary>
/// A lightning bolt between two points. A bolt is a jagged main branch made by repeated midpoint
/// displacement, with random side branches; each branch is drawn by its own object (a
/// <see cref="LineSubLightning"/> made from <see cref="MolniyaLych"/>) that fades out by itself. While the
/// bolt lives, a fresh bolt is built every <see cref="DeltaTimeNextSubLightning"/> seconds, so the strike
/// flickers and successive builds overlap while they fade. A pooled effect: the bolt keeps the branch
/// objects it has drawn as its own children and draws later branches on those that have faded, each on one
/// of as many points where it can, and when its life is over it goes back to its pool with every branch
/// still on it, so a strike copies no template once the bolt has its branches (see <see cref="PrepareAhead"/>).
/// <code>
/// var bolt = AssetCache.GetEffect("Lightning")!.GetComponent&lt;Lightning&gt;()!;
/// bolt.transform.SetParent(camera.transform, false);
/// bolt.Create(new Vector3(0, 8, 0), new Vector3(2, -4, 0));
/// </code>
/// </summary>
public class Lightning : Behaviour
{
    /// <summary>Where a bolt's midpoints are pushed.</summary>
    public enum TypeMode
    {
        /// <summary>Across the segment, in the picture plane.</summary>
        _2D = 0,

        /// <summary>In a random direction in space.</summary>
        _3D = 1,
    }

    /// <summary>The branch template; it carries a <see cref="LineSubLightning"/>.</summary>
    public GameObject? MolniyaLych;

    /// <summary>Where midpoints are displaced and side branches turn.</summary>
    public TypeMode TypeModeLightning = TypeMode._2D;

    /// <summary>Sorting layer of every branch renderer.</summary>
    [ContentKey(ContentKeys.SortingLayer)]
    public string? SortingLayer;

    /// <summary>Sorting order of the core lines; the glow lines draw one below.</summary>
    public int OrderLayer;

    /// <summary>Seconds the bolt lives.</summary>
    public float MaxTimeLifeLightning = 1f;

    /// <summary>Seconds between two builds of the bolt.</summary>
    public float DeltaTimeNextSubLightning = 0.11f;

    /// <summary>Life in seconds of a drawn main branch; side branches live by their strength less.</summary>
    public float MaxTimeLifeSubLightning = 0.6f;

    /// <summary>When set, the bolt starts its life over instead of ending.</summary>
    public bool HasLoop;

    /// <summary>Colour of the glow lines (its alpha is not used: a branch's strength gives the alpha).</summary>
    public Color ColorLightning = new(0f, 0f, 1f, 1f);

    /// <summary>Number of displacement passes: the main branch ends with 2 to this power segments.</summary>
    public int QuantityIterations = 5;

    /// <summary>Displacement amplitude factor.</summary>
    public float OffsetLine = 0.8f;

    /// <summary>Added to half the bolt's length before the amplitude factor.</summary>
    public float OffsetPlusDistanseLine;

    /// <summary>Largest turn in degrees of a side branch away from its parent segment.</summary>
    public float AngleAdditionalLightning = 10f;

    /// <summary>Length of a side branch relative to the half-segment it grows from.</summary>
    public float LengthScaleAdditionalLightning = 0.7f;

    /// <summary>Chance of a side branch at each split.</summary>
    public float ProbabilityAdditionalLightning = 0.25f;

    /// <summary>Core width of the main branch.</summary>
    public float WidthLightning = 0.148f;

    /// <summary>Glow width of the main branch.</summary>
    public float WidthLightningGlow = 0.148f;

    /// <summary>
    /// Branch objects <see cref="PrepareAhead"/> makes, by how the branch is born: the first entry for main
    /// branches, the next for side branches grown in the first pass, and so on. A branch born in a later
    /// pass is split fewer times and has fewer points; a faded branch is drawn again on as many points,
    /// so each entry is the most of its kind that are shown at once.
    /// </summary>
    [MaxCount(16)]
    [Min(0)]
    [Max(1000)]
    public int[] PreparedBranches = Array.Empty<int>();

    /// <summary>Segment lists <see cref="PrepareAhead"/> makes: the most branches one build has.</summary>
    [Min(0)]
    [Max(1000)]
    public int PreparedBranchLists;

    private bool HasStart;

    // Set by PrepareAhead: the bolt goes back to its pool in its next update.
    private bool putAwayAfterPreparing;

    // Rebuilding stops while it is set. Nothing sets it: a bolt stops flickering only by ending, and
    // Create and a loop's restart clear it.
    private bool HasEnd;

    private float time;
    private float deltaTime;
    private Vector3 StartPos;
    private Vector3 EndPos;

    /// <summary>The current bolt: one list of segments per branch, the main branch first.</summary>
    private readonly List<List<ListLineSubLightning>> molniya2 = new();

    // Branch lists of earlier builds, emptied and kept so that rebuilding every tenth of a second
    // allocates no lists, and the point list handed to each drawn branch.
    private readonly Stack<List<ListLineSubLightning>> spareBranches = new();
    private readonly List<Vector3> points = new();

    /// <summary>Every branch object this bolt has made, shown or faded, in the order made.</summary>
    private readonly List<LineSubLightning> drawnBranches = new();

    /// <summary>True from <see cref="Create"/> until the bolt has ended.</summary>
    public bool IsRunning => HasStart;

    /// <summary>Starts the bolt between the two points (relative to the bolt object) and builds its first bolt at once.</summary>
    public void Create(Vector3 _StartPos, Vector3 _EndPos)
    {
        // Branches still fading when the last life ended were put away with the bolt: they start faded.
        for (var i = 0; i < drawnBranches.Count; i++)
        {
            var branch = drawnBranches[i];
            if (branch)
            {
                branch.gameObject.SetActive(false);
            }
        }
        HasStart = true;
        HasEnd = false;
        putAwayAfterPreparing = false;
        time = 0f;
        deltaTime = 0f;
        StartPos = _StartPos;
        EndPos = _EndPos;
        if (!MolniyaLych)
        {
            // Said once per strike; the rebuilds that follow draw nothing either.
            Debug.LogError("The lightning " + name + " has no branch template");
        }
        CreateM(StartPos, EndPos);
    }

    /// <summary>Moves the start point for the bolts built from now on.</summary>
    public void SetStartPos(Vector3 _StartPos) => StartPos = _StartPos;

    /// <summary>Moves the end point for the bolts built from now on.</summary>
    public void SetEndPos(Vector3 _EndPos) => EndPos = _EndPos;

    /// <summary>
    /// Builds one bolt between the two points and draws each of its branches. Each pass splits every
    /// segment that existed when the pass began at its midpoint, pushes the midpoint aside by up to d,
    /// and may grow a side branch from it; d halves after each pass, so the bolt is jagged at every scale
    /// but keeps its course. After five passes the main branch has 32 segments.
    /// </summary>
    public void CreateM(Vector3 StartPos, Vector3 EndPos)
    {
        deltaTime = 0f;
        var d = OffsetLine * (Vector3.Distance(StartPos, EndPos) * 0.5f + OffsetPlusDistanseLine);

        for (var i = 0; i < molniya2.Count; i++)
        {
            molniya2[i].Clear();
            spareBranches.Push(molniya2[i]);
        }
        molniya2.Clear();
        var main = NewBranch();
        main.Add(new ListLineSubLightning(StartPos, EndPos, 1f, WidthLightning, WidthLightningGlow));

        for (var pass = 0; pass < QuantityIterations; pass++)
        {
            // Branches grown in this pass are first split in the next one.
            var branchCount = molniya2.Count;
            for (var b = 0; b < branchCount; b++)
            {
                var branch = molniya2[b];
                var segmentCount = branch.Count;
                // Each split inserts its second half right after the segment; that half waits for the next pass.
                for (var visited = 0; visited < segmentCount; visited++)
                {
                    Split(branch, visited * 2, d);
                }
            }
            d *= 0.5f;
        }

        if (!MolniyaLych)
        {
            return;
        }
        for (var b = 0; b < molniya2.Count; b++)
        {
            Draw(molniya2[b]);
        }
    }

    protected override void FixedUpdate()
    {
        if (!HasStart)
        {
            return;
        }
        var step = Time.deltaTime;
        time += step;
        deltaTime += step;
        if (time >= MaxTimeLifeLightning)
        {
            if (HasLoop)
            {
                time = 0f;
                HasEnd = false;
            }
            else
            {
                // Back to the pool, its branches with it; the next strike that takes it starts it afresh.
                HasStart = false;
                gameObject.SetActive(false);
                return;
            }
        }
        if (!HasEnd && deltaTime >= DeltaTimeNextSubLightning)
        {
            CreateM(StartPos, EndPos);
        }
    }

    /// <summary>
    /// Makes ahead what the bolt's strikes would otherwise make during their frames: the branch objects of
    /// <see cref="PreparedBranches"/>, each with its points and its own material copies, and the segment
    /// lists of <see cref="PreparedBranchLists"/>. The branches are shown, drawing nothing, until the bolt's
    /// next update, when they have started and the bolt goes back to its pool with them (a bolt asked for
    /// during that frame keeps going). Tops up to those counts, so a second call makes nothing.
    /// </summary>
    public void PrepareAhead()
    {
        var segments = MostSegments();
        points.EnsureCapacity(segments + 1);
        drawnBranches.EnsureCapacity(PreparedBranches.Sum());
        molniya2.EnsureCapacity(PreparedBranchLists);
        var lists = spareBranches.Count + molniya2.Count;
        for (; lists < PreparedBranchLists; lists++)
        {
            spareBranches.Push(new List<ListLineSubLightning>(segments));
        }
        if (!MolniyaLych)
        {
            return;
        }
        for (var born = 0; born < PreparedBranches.Length; born++)
        {
            var pointCount = PointsOfBranchBorn(born);
            var have = 0;
            foreach (var branch in drawnBranches)
            {
                have += branch && branch.PointCount == pointCount ? 1 : 0;
            }
            for (; have < PreparedBranches[born]; have++)
            {
                var made = MakeBranch();
                if (!made)
                {
                    return;
                }
                made!.Prepare(pointCount);
            }
        }
        putAwayAfterPreparing = !HasStart;
    }

    /// <summary>A bolt that has just prepared its branches goes back to its pool, unless a strike has taken it since.</summary>
    protected override void Update()
    {
        if (putAwayAfterPreparing)
        {
            putAwayAfterPreparing = false;
            gameObject.SetActive(false);
        }
    }

    /// <summary>Segments of a main branch: every pass doubles them.</summary>
    private int MostSegments() => 1 << Math.Clamp(QuantityIterations, 0, 16);

    /// <summary>
    /// Points of a branch born in <paramref name="born"/> (0 the main branch, k a side branch of pass k): one
    /// segment, doubled by every pass after its birth, and one more point than segments.
    /// </summary>
    private int PointsOfBranchBorn(int born)
    {
        var passes = Math.Clamp(born <= 0 ? QuantityIterations : QuantityIterations - born, 0, 16);
        return (1 << passes) + 1;
    }

    private List<ListLineSubLightning> NewBranch()
    {
        // A new list has room for the longest branch, so no split ever grows one.
        var branch = spareBranches.Count > 0 ? spareBranches.Pop() : new List<ListLineSubLightning>(MostSegments());
        molniya2.Add(branch);
        return branch;
    }

    private void Split(List<ListLineSubLightning> branch, int index, float d)
    {
        var segment = branch[index];
        var span = segment.endP - segment.startP;
        var mid = segment.startP + span / 2f;
        var dir = span.normalized;
        if (TypeModeLightning == TypeMode._2D)
        {
            mid += new Vector3(dir.y, -dir.x, 0f) * Random.Range(-d, d);
        }
        else
        {
            // A direction square to the segment in the picture plane, then turned anywhere in space.
            var turn = new Vector3(Random.Range(0, 360), Random.Range(0, 360), Random.Range(0, 360));
            var across = EulerRotation.Rotate(turn, EulerRotation.Rotate(new Vector3(0f, 0f, 90f), dir));
            mid += across * Random.Range(-d, d);
        }

        var oldEnd = segment.endP;
        segment.endP = mid;
        branch[index] = segment;
        branch.Insert(index + 1, new ListLineSubLightning(mid, oldEnd, segment.a, segment.widthLightning, segment.widthLightning_glow));

        if (Random.value <= ProbabilityAdditionalLightning)
        {
            var w = Random.Range(-AngleAdditionalLightning, AngleAdditionalLightning);
            var angles = TypeModeLightning == TypeMode._2D ? new Vector3(0f, 0f, w) : new Vector3(w, w, w);
            var end = mid + EulerRotation.Rotate(angles, mid - segment.startP) * LengthScaleAdditionalLightning;
            NewBranch().Add(new ListLineSubLightning(mid, end, segment.a / 1.5f, segment.widthLightning / 2.5f, segment.widthLightning_glow / 1.5f));
        }
    }

    private void Draw(List<ListLineSubLightning> branch)
    {
        var drawn = TakeBranch(branch.Count + 1);
        if (!drawn)
        {
            return;
        }
        drawn!.gameObject.SetActive(true);
        points.Clear();
        points.Add(branch[0].startP);
        for (var i = 0; i < branch.Count; i++)
        {
            points.Add(branch[i].endP);
        }
        var first = branch[0];
        drawn.CreateSubLightning(points, ColorLightning, first.a, first.widthLightning, first.widthLightning_glow,
            MaxTimeLifeSubLightning, SortingLayer, OrderLayer);
    }

    /// <summary>
    /// A faded branch object to draw on: one already on <paramref name="pointCount"/> points, else any faded
    /// one, else a new one. None, logged, when the template has no <see cref="LineSubLightning"/>.
    /// </summary>
    private LineSubLightning? TakeBranch(int pointCount)
    {
        LineSubLightning? other = null;
        for (var i = 0; i < drawnBranches.Count; i++)
        {
            var branch = drawnBranches[i];
            if (!branch || branch.gameObject.activeSelf)
            {
                continue;
            }
            if (branch.PointCount == pointCount)
            {
                return branch;
            }
            if (!other)
            {
                other = branch;
            }
        }
        return other ? other : MakeBranch();
    }

    /// <summary>A new branch object under the bolt, kept for later builds.</summary>
    private LineSubLightning? MakeBranch()
    {
        var drawnObject = Instantiate(MolniyaLych!, transform);
        var drawn = drawnObject.GetComponent<LineSubLightning>();
        if (!drawn)
        {
            Debug.LogError("The lightning branch template " + MolniyaLych!.name + " has no LineSubLightning");
            Destroy(drawnObject);
            return null;
        }
        drawnBranches.Add(drawn!);
        return drawn;
    }
}
