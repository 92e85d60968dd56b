using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>The static depth, scale and screen helpers every battle object uses.</summary>
public partial class Game
{
    /// <summary>Width of the main camera's view in world units (0 without a camera).</summary>
    public static float ScreenWidth()
    {
        var camera = Camera.main;
        if (!camera)
        {
            return 0f;
        }
        return 2f * camera.orthographicSize * camera.aspect;
    }

    /// <summary>Where the main camera stands (the origin without one): interface sounds play there.</summary>
    public static Vector3 MainCameraPosition()
    {
        var camera = Camera.main;
        return camera ? camera.transform.position : Vector3.zero;
    }

    /// <summary>True when x lies strictly inside the camera's view; y and z are not tested.</summary>
    public static bool IsOnScreen(Vector3 position)
    {
        var camera = Camera.main;
        if (!camera)
        {
            return false;
        }
        var x = camera.transform.position.x;
        var half = ScreenWidth() / 2f;
        return x - half < position.x && position.x < x + half;
    }

    /// <summary>Sets an object's depth (z) to a height, keeping x and y: lower objects are drawn in front.</summary>
    public static void SetRenderLayer(GameObject target, float y)
    {
        var position = target.transform.position;
        target.transform.position = new Vector3(position.x, position.y, y);
    }

    /// <summary>Sets an object's depth to the reference's height, or to its own height without a reference.</summary>
    public static void SetRenderLayer(GameObject target, GameObject? reference)
    {
        var transform = target.transform;
        if (SetDepthUnderPlainRoot(transform, reference))
        {
            return;
        }
        // The target's place is worked out through its parents once, for its own height and for the write.
        var position = transform.position;
        var y = reference ? reference.transform.position.y : position.y;
        transform.position = new Vector3(position.x, position.y, y);
    }

    /// <summary>The bits of +1f, the one value that equals 1f.</summary>
    private const int OneBits = 0x3f800000;

    /// <summary>
    /// The depth write for the common case of a part that sits on its owner's origin (a skeleton or an
    /// effect under a unit): the target's local x and y are +0 and its parent is a root at a finite place
    /// with no turn and scale 1. There the world place read and written back gives local x and y +0 again
    /// and local z = height - parent z, so only that subtraction is done; every other case takes the
    /// general path. False when the case does not apply.
    /// </summary>
    private static bool SetDepthUnderPlainRoot(Transform transform, GameObject? reference)
    {
        var parent = transform.parent;
        if (!parent || !ReferenceEquals(parent.parent, null))
        {
            return false;
        }
        return SetDepthUnderRoot(transform, parent, reference);
    }

    /// <summary>
    /// <see cref="SetDepthUnderPlainRoot"/> for a target whose parent is known to be the given root (an
    /// object with no parent): the rest of the case is tested here, and false when it does not apply.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool SetDepthUnderRoot(Transform transform, Transform root, GameObject? reference)
    {
        var local = transform.localPosition;
        if ((BitConverter.SingleToInt32Bits(local.x) | BitConverter.SingleToInt32Bits(local.y)) != 0)
        {
            return false;
        }
        // Scale 1 is the one bit pattern of +1; a turn of +0 or -0 is no turn.
        var scale = root.localScale;
        var origin = root.localPosition;
        var unlike = (BitConverter.SingleToInt32Bits(scale.x) ^ OneBits) | (BitConverter.SingleToInt32Bits(scale.y) ^ OneBits)
            | (BitConverter.SingleToInt32Bits(scale.z) ^ OneBits) | (BitConverter.SingleToInt32Bits(root.localEulerAngles.z) & int.MaxValue);
        if (unlike != 0
            || !float.IsFinite(origin.x) || !float.IsFinite(origin.y))
        {
            return false;
        }
        // The target's own world height is +0 + the parent's: a parent at -0 gives +0.
        var y = reference ? reference.transform.position.y : origin.y == 0f ? 0f : origin.y;
        transform.localPosition = new Vector3(0f, 0f, y - origin.z);
        return true;
    }

    /// <summary>
    /// The sorting order for a height: (0 - y) * 100 in single precision, rounded half to even; y = -3
    /// gives 300 and y = -0.125 gives 12.
    /// </summary>
    public static int layerOrder(float y)
    {
        var order = (0f - y) * 100f;
        return Mathf.RoundToInt(order);
    }

    /// <summary>
    /// Object scale for a height: 0.76 at the far edge, 1.14 at the near edge, linear in between and
    /// extended (not clamped) outside the band.
    /// </summary>
    public static float BattlefieldScale(float y) =>
        TOP_SCALE + (BOTTOM_SCALE - TOP_SCALE) * (BATTLEFIELD_TOP - y) / (BATTLEFIELD_TOP - BATTLEFIELD_BOTTOM);

    /// <summary>
    /// Takes a pooled instance of the named effect, puts its renderer on the sorting layer and places it
    /// exactly at the location; none for a spot off screen. The sorting order is not applied: the effect
    /// keeps its template's.
    /// </summary>
    public static GameObject? SpawnEffect(string effectName, float sortingOrder, Vector3 location, string layer)
    {
        if (!IsOnScreen(location))
        {
            return null;
        }
        var effect = AssetCache.GetEffect(effectName);
        if (!effect)
        {
            return null;
        }
        var renderer = effect.GetComponent<Renderer>();
        if (renderer)
        {
            renderer.sortingLayerName = layer;
        }
        effect.transform.position = location;
        return effect;
    }

    /// <summary>Minutes and seconds as "mm:ss", minutes growing past two digits: 75 gives 01:15, 6000 gives 100:00.</summary>
    public static string FormatTime(int seconds)
    {
        var minutes = seconds / 60;
        var rest = seconds % 60;
        return (seconds < 600 ? "0" : "") + minutes + ":" + (rest <= 9 ? "0" : "") + rest;
    }

    /// <summary>Plays one entry of the set, chosen uniformly, at the main camera; nothing for an empty set.</summary>
    public static void PlayRandomSound(SoundEffect[] sounds)
    {
        if (sounds.Length == 0)
        {
            return;
        }
        var sound = sounds[Random.Range(0, sounds.Length)];
        var camera = Camera.main;
        if (sound.clip is null || !camera)
        {
            return;
        }
        AudioSource.PlayClipAtPoint(sound.clip, camera.transform.position, sound.volume);
    }
}
