namespace Kelvaro.Engine;

/// <summary>Checks a value against the <see cref="ContentBoundAttribute"/>s of its field.</summary>
internal static class ContentBounds
{
    /// <summary>
    /// Checks a number, or a list's count and each of its numbers, against every bound, reporting each fault
    /// with its path (an entry's as <c>path[3]</c>); true when none is out.
    /// </summary>
    internal static bool Check(ContentBoundAttribute[] bounds, object? value, string path, Action<string, string> report)
    {
        var within = true;
        if (AsNumber(value) is { } number)
        {
            foreach (var bound in bounds)
            {
                within &= Holds(bound.CheckNumber(number), path, report);
            }
            return within;
        }
        if (value is not System.Collections.ICollection entries)
        {
            return true;
        }
        foreach (var bound in bounds)
        {
            within &= Holds(bound.CheckCount(entries.Count), path, report);
        }
        var index = 0;
        foreach (var entry in entries)
        {
            if (AsNumber(entry) is { } item)
            {
                foreach (var bound in bounds)
                {
                    within &= Holds(bound.CheckNumber(item), $"{path}[{index}]", report);
                }
            }
            index++;
        }
        return within;
    }

    private static bool Holds(string? fault, string path, Action<string, string> report)
    {
        if (fault is null)
        {
            return true;
        }
        report(path, fault);
        return false;
    }

    private static double? AsNumber(object? value) => value switch
    {
        int whole => whole,
        long wide => wide,
        float single => single,
        double precise => precise,
        _ => null,
    };
}
