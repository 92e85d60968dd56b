using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// The kinds of key the game's content names beyond the engine's own (<see cref="ContentKeys"/>), and how
/// the content lint finds them; terms it finds in the game's own term tables only. They, and the game's content rules, register when the game assembly loads;
/// the lint makes sure that has happened before it checks.
/// </summary>
public static class GameContentKeys
{
    /// <summary>A sound group: the clips of "Sounds" whose names, cut before their last "_", are the key.</summary>
    public const string Sound = "sound";

    /// <summary>A pooled effect: a template of "Effects" whose root carries the key as its name.</summary>
    public const string Effect = "effect";

    /// <summary>A web address a button opens: one the address check passes (<see cref="WebAddress.Check"/>).</summary>
    public const string WebLink = "web link";

    /// <summary>A level: a template under "Levels/" (in the folder the scope names) whose root is a <see cref="Level"/>.</summary>
    public const string Level = "level";

    /// <summary>An upgrade the armory sells: a key of the upgrade table (<see cref="CampaignData.IsUpgrade"/>).</summary>
    public const string Upgrade = "upgrade";

    /// <summary>A language of the game's term tables, as <see cref="Localization.CurrentLanguage"/> names it.</summary>
    public const string Language = "language";

    /// <summary>A tournament avatar: the name of one of the avatars of the tournament asset.</summary>
    public const string Avatar = "avatar";

    /// <summary>A set of skins: the family word (<see cref="Skin.GetType"/>) of some skin of "Skins".</summary>
    public const string SkinSet = "skin set";

    /// <summary>
    /// An attachment some unit template's skeleton holds in the slot the scope names: a level's dress for a
    /// kind, which no skeleton of its own tree shows.
    /// </summary>
    public const string UnitAttachment = "unit attachment";

#pragma warning disable CA2255 // The lint runs the game's module initializer; nothing else has to call this first.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ContentKeys.Register(ContentKeys.Term, ContentKeys.TermsIn(GameTerms.TERMS_FOLDER));
        ContentKeys.Register(Sound, static (key, context) => HasSoundGroup(context.Content, key) ? null : $"no sound group \"{key}\"");
        ContentKeys.Register(Effect, static (key, context) =>
        {
            foreach (var template in context.Content.LoadAll<GameObject>("Effects"))
            {
                if (template.name == key)
                {
                    return null;
                }
            }
            return $"no effect \"{key}\" in Effects";
        });
        ContentKeys.Register(Level, static (key, context) =>
        {
            var path = "Levels/" + (context.Scope is { } folder ? folder + "/" : "") + key;
            return context.Content.Load<Level>(path) != null || context.Content.IsBroken(path) ? null : $"no level \"{key}\" ({path}.json)";
        });
        ContentKeys.Register(Upgrade, static (key, _) => CampaignData.IsUpgrade(key) ? null : $"no upgrade \"{key}\" in the upgrade table");
        ContentKeys.Register(Language, static (key, context) =>
        {
            foreach (var table in context.Content.LoadAll<LocalizationTable>(GameTerms.TERMS_FOLDER))
            {
                if (table.IndexOfLanguage(key) >= 0)
                {
                    return null;
                }
            }
            return $"no language \"{key}\" in the term tables";
        });
        ContentKeys.Register(Avatar, static (key, context) =>
        {
            var asset = context.Content.Load<TournamentData>(TournamentData.DATA_PATH);
            if (asset)
            {
                foreach (var avatar in asset!.avatars)
                {
                    if (avatar is not null && avatar.name == key)
                    {
                        return null;
                    }
                }
            }
            return $"no avatar \"{key}\" in {TournamentData.DATA_PATH}";
        });
        ContentKeys.Register(SkinSet, static (key, context) =>
        {
            foreach (var skin in context.Content.LoadAll<Skin>("Skins"))
            {
                if (skin.GetType() == key)
                {
                    return null;
                }
            }
            return $"no skin of the set \"{key}\" in Skins";
        });
        ContentKeys.Register(UnitAttachment, static (key, context) =>
        {
            foreach (var unit in context.Content.LoadAll<Unit>("Units"))
            {
                foreach (var skeleton in unit.GetComponentsInChildren<SkeletonAnimation>(true))
                {
                    if (skeleton.skeletonData?.FindSlot(context.Scope ?? "") is { } slot && slot.HasAttachment(key))
                    {
                        return null;
                    }
                }
            }
            return $"no attachment \"{key}\" in the slot \"{context.Scope}\" of any unit's skeleton";
        });
        ContentKeys.Register(WebLink, static (key, _) => WebAddress.Check(key, out var refusal) is null ? $"the game does not open \"{key}\": {refusal}" : null);
        AssetReaders.Register(Skin.Kind, SkinReader.Read);
        GameContentRules.Register();
    }

    /// <summary>True when some clip of "Sounds" is in the group, as <see cref="SoundManager.Load"/> groups them.</summary>
    internal static bool HasSoundGroup(ContentView content, string group)
    {
        foreach (var clip in content.LoadAll<AudioClip>("Sounds"))
        {
            if (SoundManager.GroupOf(clip.name) == group)
            {
                return true;
            }
        }
        return false;
    }
}
