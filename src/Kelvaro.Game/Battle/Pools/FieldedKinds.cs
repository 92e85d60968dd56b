namespace Kelvaro;

/// <summary>
/// The unit kinds (pool keys, <see cref="Unit.prefabType"/>) a battle can field, gathered before the battle is
/// built from every source of units it has, so that the battle's fill makes and makes ready ahead only the pools
/// it will take from (<see cref="AssetCache.Init(bool, FieldedKinds?)"/>). A kind missed here still comes, with a
/// warning, but its instances are made during the fight, later in the scene's order than a fill makes them, so
/// each source of units is listed here. The sources:
/// <list type="bullet">
/// <item>the build buttons: the six buildable kinds, whatever the level's record says, since a hero card opens a
/// locked kind for the battle (the bow kind also mans the castle walls);</item>
/// <item>the summons of every spell template: the player may buy and cast any spell in the battle, and a
/// tournament opponent casts its own;</item>
/// <item>what the level holds and its script builds (<see cref="Level.AddFieldedKinds"/>): both sides' kinds,
/// starting units, timed and desperation groups, a barricade, and each mode's own (the boss and its end scene,
/// the lessons, the tournament opponent's army, the endless waves and survivors);</item>
/// <item>what a fielded kind brings onto the field itself (<see cref="Unit.AddKindsItBrings"/>: a caster's minions).</item>
/// </list>
/// The developer keys build kinds of their own: under <see cref="Application.isDeveloperMode"/> every kind is fielded.
/// </summary>
public sealed class FieldedKinds
{
    // Indexed by the kind's number; every kind of the enumeration has one.
    private readonly bool[] fielded = new bool[Enum.GetValues<Unit.Type>().Length];

    /// <summary>Whether the battle can field units of the kind.</summary>
    public bool Contains(Unit.Type kind) => (uint)kind < (uint)fielded.Length && fielded[(int)kind];

    /// <summary>The kinds in the enumeration's order.</summary>
    public IReadOnlyList<Unit.Type> Kinds
    {
        get
        {
            var kinds = new List<Unit.Type>();
            for (var i = 0; i < fielded.Length; i++)
            {
                if (fielded[i])
                {
                    kinds.Add((Unit.Type)i);
                }
            }
            return kinds;
        }
    }

    /// <summary>Adds one kind; a number outside the enumeration (a damaged record) is no kind and is left out.</summary>
    public void Add(Unit.Type kind)
    {
        if ((uint)kind < (uint)fielded.Length)
        {
            fielded[(int)kind] = true;
        }
    }

    public void Add(IEnumerable<Unit.Type> kinds)
    {
        foreach (var kind in kinds)
        {
            Add(kind);
        }
    }

    /// <summary>Adds the kinds of a level record's side: those it builds, starts with and is sent.</summary>
    public void Add(Level.TeamVariables side)
    {
        Add(side.unitTypes);
        Add(side.startingUnits);
        Add(side.spawnGroups);
    }

    public void Add(IEnumerable<Level.SpawnGroup> groups)
    {
        foreach (var group in groups)
        {
            Add(group.units);
        }
    }

    /// <summary>Every kind: for a battle whose sources are not known.</summary>
    public static FieldedKinds All()
    {
        var all = new FieldedKinds();
        Array.Fill(all.fielded, true);
        return all;
    }

    /// <summary>
    /// The kinds a battle of <paramref name="level"/> (the level object or its template, read before it is built)
    /// can field; every kind for no level or in developer mode. The unit and spell templates are read from content.
    /// </summary>
    public static FieldedKinds Of(Level? level)
    {
        if (!level || Application.isDeveloperMode)
        {
            return All();
        }
        var kinds = new FieldedKinds();
        kinds.Add(Level.BuildableKinds);
        foreach (var spell in Resources.LoadAll<Spell>("Spells"))
        {
            kinds.Add(spell.Summons);
        }
        level.AddFieldedKinds(kinds);
        kinds.AddWhatTheyBring(Resources.LoadAll<Unit>("Units"));
        return kinds;
    }

    /// <summary>Adds what the fielded kinds' templates bring, and what that brings, until nothing more comes.</summary>
    private void AddWhatTheyBring(Unit[] templates)
    {
        var done = new bool[fielded.Length];
        bool added;
        do
        {
            added = false;
            foreach (var template in templates)
            {
                var kind = (int)template.prefabType;
                if (Contains(template.prefabType) && !done[kind])
                {
                    done[kind] = true;
                    template.AddKindsItBrings(this);
                    added = true;
                }
            }
        }
        while (added);
    }
}
