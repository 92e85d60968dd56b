using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kelvaro.Tests;

/// <summary>
/// xunit as it is, except that discovery offers only the test classes of this project's part
/// (<see cref="TestParts"/>): the part is the assembly's metadata <c>Kelvaro.TestPart</c>, which the project
/// sets from <c>KelvaroTestPart</c>. An assembly without it runs every test
/// (<c>dotnet test tests/Kelvaro.Game.Tests -p:KelvaroTestPart=</c> runs them all in one process).
/// </summary>
public sealed class PartTestFramework : XunitTestFramework
{
    /// <summary>The metadata key of the part an assembly runs.</summary>
    public const string PartKey = "Kelvaro.TestPart";

    public PartTestFramework(IMessageSink messageSink)
        : base(messageSink)
    {
    }

    /// <summary>The part the assembly runs; null (no part, or an empty one) for all of them.</summary>
    public static string? PartOf(Assembly assembly) =>
        assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(attribute => attribute.Key == PartKey)?.Value is { Length: > 0 } part ? part : null;

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new PartDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class PartDiscoverer : XunitTestFrameworkDiscoverer
    {
        private readonly string? part;

        public PartDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyInfo, sourceProvider, diagnosticMessageSink)
        {
            part = assemblyInfo is IReflectionAssemblyInfo reflected ? PartOf(reflected.Assembly) : null;
        }

        protected override bool IsValidTestClass(ITypeInfo type) =>
            base.IsValidTestClass(type) && (part is null || type is not IReflectionTypeInfo reflected || TestParts.PartOf(reflected.Type) == part);
    }
}
