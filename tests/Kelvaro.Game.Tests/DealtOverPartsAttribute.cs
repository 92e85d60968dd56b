namespace Kelvaro.Tests;

/// <summary>
/// The cases of this test class are dealt over the given parts in turn (<see cref="TestParts.PartOfCase"/>)
/// instead of running in its namespace's part: for a class whose cases together take longer than a part
/// should, so that they run side by side in several parts' processes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class DealtOverPartsAttribute : Attribute
{
    public DealtOverPartsAttribute(params string[] parts)
    {
        Parts = parts;
    }

    /// <summary>The parts the cases go to, the first case to the first part.</summary>
    public string[] Parts { get; }
}
