using System.Globalization;

namespace Kelvaro;

/// <summary>
/// Single values kept under keys of their own (the sound switch, the endless run's counts), read with the
/// checks the records' fields get (<see cref="RecordReading"/>): a key of another type than its value's, or
/// a value outside its range, reads as the default with a debug line; an absent key reads as the default
/// silently. Nothing is written: the next write of the key replaces it.
/// </summary>
public static class StoredValue
{
    /// <summary>The key's whole number within its range; the range's default otherwise.</summary>
    public static int Whole(string store, string key, WholeRange range)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return range.Default;
        }
        if (!PlayerPrefs.TryGetInt(key, out var value))
        {
            Debug.Log($"{store}: \"{key}\" holds no whole number; read as {range.Default.ToString(CultureInfo.InvariantCulture)}");
            return range.Default;
        }
        if (!range.Holds(value))
        {
            Debug.Log($"{store}: \"{key}\" is {value.ToString(CultureInfo.InvariantCulture)}, outside {range}; read as {range.Default.ToString(CultureInfo.InvariantCulture)}");
            return range.Default;
        }
        return value;
    }

    /// <summary>The key's decimal number when it is finite and not below <paramref name="min"/>; the fallback otherwise.</summary>
    public static float Real(string store, string key, float min, float fallback)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return fallback;
        }
        if (!PlayerPrefs.TryGetFloat(key, out var value))
        {
            Debug.Log($"{store}: \"{key}\" holds no number; read as {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }
        if (!float.IsFinite(value) || value < min)
        {
            Debug.Log($"{store}: \"{key}\" is {value.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} or more; read as {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }
        return value;
    }

    /// <summary>The key's text; "" when it is absent or holds no text (said in a debug line).</summary>
    public static string Text(string store, string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return "";
        }
        if (!PlayerPrefs.TryGetString(key, out var value))
        {
            Debug.Log($"{store}: \"{key}\" holds no text");
            return "";
        }
        return value;
    }
}
