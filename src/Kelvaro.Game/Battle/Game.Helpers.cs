using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>The static depth, scale and screen helpers every battle object uses.</summary>
public partial class Game
{
    /// <summary>Width of the main camera's view in world units (0 without a camera).</summary>
    public static float ScreenWidth()
    {
        var camera = Camera.main;
        return camera ? ScreenWidth(camera) : 0f;
    }

    /// <summary>Width of the camera's view in world units.</summary>
    public static float ScreenWidth(Camera camera) => 2f * camera.orthographicSize * camera.aspect;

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
        var parent = transform.parent;
        if (parent && ReferenceEquals(parent.parent, null) && SetDepthUnderRoot(transform, parent, reference))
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
    /// The transform neither turns nor scales what it places: its scale is exactly 1 in x, y and z (the one
    /// bit pattern of +1) and its turn about z is +0 or -0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsPlainPlacing(Transform transform)
    {
        var scale = transform.localScale;
        return ((BitConverter.SingleToInt32Bits(scale.x) ^ OneBits) | (BitConverter.SingleToInt32Bits(scale.y) ^ OneBits)
            | (BitConverter.SingleToInt32Bits(scale.z) ^ OneBits) | (BitConverter.SingleToInt32Bits(transform.localEulerAngles.z) & int.MaxValue)) == 0;
    }

    /// <summary>
    /// The depth write for the common case of a part of a root object (a skeleton, a health bar or an
    /// effect under a unit), when the root has no turn and scale 1: the world place read and written back
    /// is then the local place plus the root's, and back again less the root's, so the write is that sum and
    /// difference done directly, the same single-precision steps as through the transforms. For a part on
    /// its root's origin it keeps local x and y +0 and sets local z to height - root z. False, with nothing
    /// written, when the root turns or scales: that takes the general path.
    /// </summary>
    /// <param name="transform">The part; its parent must be <paramref name="root"/>.</param>
    /// <param name="root">An object with no parent.</param>
    /// <param name="reference">The object whose height the part takes, or none for the part's own.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool SetDepthUnderRoot(Transform transform, Transform root, GameObject? reference)
    {
        if (!IsPlainPlacing(root))
        {
            return false;
        }
        var origin = root.localPosition;
        var local = transform.localPosition;
        var x = local.x + origin.x;
        var y = local.y + origin.y;
        var height = reference ? reference.transform.position.y : y;
        transform.localPosition = new Vector3(x - origin.x, y - origin.y, height - origin.z);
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
