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
