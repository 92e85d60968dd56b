namespace Kelvaro;

/// <summary>
/// Drawing the bracket: the sixteen entrants and the winner of every match but the player's, and the
/// levels of the player's rounds. The player meets a BOTTOM opponent first, then MID, MID and TOP; the
/// other finalist is a TOP one who beat a BOTTOM one; the seven other first-round losers are fillers.
/// </summary>
public partial class TournamentData
{
    /// <summary>
    /// Draws the bracket and the round levels, sets <see cref="tier"/> to 4 and saves. Each pool is shuffled
    /// and a pick takes the first template of the wanted tier, so every pick is uniform among those left and
    /// no template stands twice.
    /// <para>
    /// Content short of two TOP, four MID and two BOTTOM opponents, seven fillers or five levels still gives
    /// a whole bracket: a missing named opponent is replaced by one of another tier, then by a filler, then
    /// by a FILLER entry without a template, and the level list is walked again from its start.
    /// </para>
    /// </summary>
    public static void GenerateTournament()
    {
        // The draw keeps the crowns, the avatar and the finish time, so they are read first.
        LoadFirst();
        tournamentTree = new List<List<Personality.Type>>();
        tier = 4;
        roundLevels = new List<string>();
        var asset = LoadAsset();
        var named = new List<Personality>();
        var supply = new List<Personality>();
        if (asset)
        {
            var shuffledLevels = new List<string>();
            foreach (var level in asset!.levels)
            {
                if (level is not null)
                {
                    InsertAtRandom(shuffledLevels, level.levelName);
                }
            }
            for (var i = 0; i < NUM_ROUNDS && shuffledLevels.Count > 0; i++)
            {
                roundLevels.Add(shuffledLevels[i % shuffledLevels.Count]);
            }
            foreach (var personality in asset.personalities.Values)
            {
                if (IsNamedOpponent(personality.type))
                {
                    InsertAtRandom(named, personality);
                }
            }
            foreach (var personality in asset.personalities.Values)
            {
                if (IsFiller(personality.type))
                {
                    InsertAtRandom(supply, personality);
                }
            }
        }
        if (roundLevels.Count < NUM_ROUNDS || named.Count < 8 || supply.Count < 7)
        {
            Debug.Log($"TournamentData: a full draw wants {NUM_ROUNDS} levels, 8 named opponents and 7 fillers; the content has {roundLevels.Count} round levels, {named.Count} and {supply.Count}");
        }
        // The supply begins BOTTOM, MID, MID, TOP: the partners of the three other semi-finalists and of the other finalist.
        PutFirst(supply, TakeOpponent(Personality.Tier.TOP, named, supply));
        PutFirst(supply, TakeOpponent(Personality.Tier.MID, named, supply));
        PutFirst(supply, TakeOpponent(Personality.Tier.MID, named, supply));
        PutFirst(supply, TakeOpponent(Personality.Tier.BOTTOM, named, supply));
        tournamentTree.Add(new List<Personality.Type> { Personality.Type.PLAYER });
        for (var k = 1; k < NUM_ROUNDS; k++)
        {
            var above = tournamentTree[k - 1];
            var level = new List<Personality.Type>(above.Count * 2);
            foreach (var entry in above)
            {
                Personality? partner;
                if (entry == Personality.Type.PLAYER)
                {
                    partner = TakeOpponent(k == 1 ? Personality.Tier.TOP : k == 4 ? Personality.Tier.BOTTOM : Personality.Tier.MID, named, supply);
                }
                else
                {
                    partner = TakeFirst(supply);
                }
                var partnerType = partner ? partner!.type : Personality.Type.FILLER;
                if (Random.value < 0.5f)
                {
                    level.Add(entry);
                    level.Add(partnerType);
                }
                else
                {
                    level.Add(partnerType);
                    level.Add(entry);
                }
            }
            tournamentTree.Add(level);
        }
        Save();
    }

    /// <summary>The first template of the tier in the list, removed from it; none when the list has none.</summary>
    public static Personality? GetAndRemovePersonalityOfTier(Personality.Tier tier, List<Personality> personalities)
    {
        for (var i = 0; i < personalities.Count; i++)
        {
            var personality = personalities[i];
            if (personality && personality.tier == tier)
            {
                personalities.RemoveAt(i);
                return personality;
            }
        }
        return null;
    }

    /// <summary>
    /// The player's opponent in bracket level <see cref="tier"/> + offset: offset 0 for the round to play,
    /// 1 for the round just won. None past either end of the bracket, when no pair of the level holds the
    /// player, or when its kind has no template.
    /// </summary>
    public static Personality? GetOpponent(int offset)
    {
        var level = tier + offset;
        if (level <= 0 || level >= tournamentTree.Count)
        {
            return null;
        }
        var entries = tournamentTree[level];
        for (var i = 0; i + 1 < entries.Count; i += 2)
        {
            if (entries[i] == Personality.Type.PLAYER)
            {
                return TemplateOf(entries[i + 1]);
            }
            if (entries[i + 1] == Personality.Type.PLAYER)
            {
                return TemplateOf(entries[i]);
            }
        }
        return null;
    }

    /// <summary>Kinds whose name begins with "FILLER" are the bracket's fillers.</summary>
    public static bool IsFiller(Personality.Type type) => type.ToString().StartsWith("FILLER", StringComparison.Ordinal);

    /// <summary>Every kind but the player and the fillers is a named opponent.</summary>
    public static bool IsNamedOpponent(Personality.Type type) => type != Personality.Type.PLAYER && !IsFiller(type);

    /// <summary>
    /// A bracket read back is used only in the shape a draw gives it: five levels of 1, 2, 4, 8 and 16
    /// entries and a level name for every round. Any other shape would send the ladder past the end of a
    /// level or of the round levels, so it is drawn anew.
    /// </summary>
    private static bool IsBracketUsable()
    {
        if (tournamentTree.Count != NUM_ROUNDS || roundLevels.Count < NUM_ROUNDS)
        {
            return false;
        }
        for (var k = 0; k < NUM_ROUNDS; k++)
        {
            if (tournamentTree[k].Count != 1 << k)
            {
                return false;
            }
        }
        return true;
    }

    private static Personality? TemplateOf(Personality.Type type)
    {
        var asset = LoadAsset();
        return asset && asset!.personalities.TryGetValue(type, out var personality) ? personality : null;
    }

    /// <summary>A named opponent of the tier; short of one, any named one, then the supply's first.</summary>
    private static Personality? TakeOpponent(Personality.Tier wanted, List<Personality> named, List<Personality> supply)
    {
        var found = GetAndRemovePersonalityOfTier(wanted, named);
        if (found)
        {
            return found;
        }
        return named.Count > 0 ? TakeFirst(named) : TakeFirst(supply);
    }

    private static void PutFirst(List<Personality> list, Personality? personality)
    {
        if (personality)
        {
            list.Insert(0, personality!);
        }
    }

    private static Personality? TakeFirst(List<Personality> list)
    {
        if (list.Count == 0)
        {
            return null;
        }
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    /// <summary>Inserts at a uniformly drawn position from 0 to the list's length, both included: a shuffle by insertion.</summary>
    private static void InsertAtRandom<T>(List<T> list, T item) => list.Insert(Random.Range(0, list.Count + 1), item);
}
