namespace Kelvaro.Engine;

/// <summary>
/// The field's list or array holds at most <see cref="Most"/> entries: a group of units that are all made
/// in one frame, say, where a few thousand entries would stall the battle rather than fight it.
/// </summary>
public sealed class MaxCountAttribute : ContentBoundAttribute
{
    public MaxCountAttribute(int most)
    {
        Most = most;
    }

    public int Most { get; }

    public override string? CheckCount(int count) => count > Most ? $"holds {count} entries, at most {Most}" : null;
}
