namespace Kelvaro.Engine;

/// <summary>The field's number (or every number of its list) is at least <see cref="Least"/>: <c>[Min(0)]</c> for a cost or a health.</summary>
public sealed class MinAttribute : ContentBoundAttribute
{
    public MinAttribute(double least)
    {
        Least = least;
    }

    public double Least { get; }

    public override string? CheckNumber(double number) => number < Least ? $"must be at least {Show(Least)}, not {Show(number)}" : null;
}
