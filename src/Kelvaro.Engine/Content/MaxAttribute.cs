namespace Kelvaro.Engine;

/// <summary>The field's number (or every number of its list) is at most <see cref="Most"/>.</summary>
public sealed class MaxAttribute : ContentBoundAttribute
{
    public MaxAttribute(double most)
    {
        Most = most;
    }

    public double Most { get; }

    public override string? CheckNumber(double number) => number > Most ? $"must be at most {Show(Most)}, not {Show(number)}" : null;
}
