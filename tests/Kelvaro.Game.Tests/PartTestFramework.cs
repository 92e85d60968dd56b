using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kelvaro.Tests;

/// <summary>
/// xunit as it is, except for which tests an assembly offers. The game's tests are compiled once, into this
/// assembly; each part's project is an assembly without code of its own that names this framework and its part
/// (the metadata <c>Kelvaro.TestPart</c>, from <c>KelvaroTestPart</c>). Run from a part's assembly, discovery
/// looks at this assembly's tests and offers those of the part (<see cref="TestParts"/>); run from this
/// assembly itself, which has no part, it offers every test (<c>dotnet test tests/Kelvaro.Game.Tests</c> runs
/// them all in one process). Either way the tests run as this assembly's, under its own attributes (one test
/// at a time).
/// </summary>
public sealed class PartTestFramework : XunitTestFramework
{
    /// <summary>The metadata key of the part an assembly runs.</summary>
    public const string PartKey = "Kelvaro.TestPart";

    /// <summary>The assembly holding the tests, whichever assembly runs them.</summary>
    private static readonly Assembly Tests = typeof(PartTestFramework).Assembly;

    public PartTestFramework(IMessageSink messageSink)
        : base(messageSink)
    {
    }

    /// <summary>The part the assembly runs; null (no part, or an empty one) for all of them.</summary>
    public static string? PartOf(Assembly assembly) =>
        assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(attribute => attribute.Key == PartKey)?.Value is { Length: > 0 } part ? part : null;

    /// <summary>The discovery of a part's assembly (null: of the tests' own, which finds every test).</summary>
    internal ITestFrameworkDiscoverer DiscovererOf(string? part) => new PartDiscoverer(part, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new PartDiscoverer(assemblyInfo is IReflectionAssemblyInfo reflected ? PartOf(reflected.Assembly) : null, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new PartExecutor(PartOf(Assembly.Load(assemblyName)), SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>Finds the tests of <see cref="Tests"/> that belong to a part.</summary>
    private sealed class PartDiscoverer : XunitTestFrameworkDiscoverer
    {
        private readonly string? part;

        public PartDiscoverer(string? part, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
            : base(Reflector.Wrap(Tests), sourceProvider, diagnosticMessageSink)
        {
            this.part = part;
        }

        protected override bool IsValidTestClass(ITypeInfo type) =>
            base.IsValidTestClass(type) && (part is null || type is not IReflectionTypeInfo reflected || TestParts.IsDealt(reflected.Type) || TestParts.PartOf(reflected.Type) == part);

        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            if (part is null || testClass.Class is not IReflectionTypeInfo reflected || !TestParts.IsDealt(reflected.Type))
            {
                return base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions);
            }
            using var dealing = new DealingBus(messageBus, reflected.Type, part);
            return base.FindTestsForType(testClass, includeSourceInformation, dealing, discoveryOptions);
        }
    }

    /// <summary>
    /// Passes on the cases a dealt class's discovery reports that fall to the part (<see cref="TestParts.PartOfCase"/>),
    /// counting them in the order they come: a class's methods, and each theory's rows, in the order of the code.
    /// </summary>
    private sealed class DealingBus : IMessageBus
    {
        private readonly IMessageBus inner;
        private readonly Type testClass;
        private readonly string part;
        private int dealt;

        public DealingBus(IMessageBus inner, Type testClass, string part)
        {
            this.inner = inner;
            this.testClass = testClass;
            this.part = part;
        }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestCaseDiscoveryMessage && TestParts.PartOfCase(testClass, dealt++) != part)
            {
                return true;
            }
            return inner.QueueMessage(message);
        }

        // The bus it wraps is the discovery's own, which ends with the discovery.
        public void Dispose()
        {
        }
    }

    /// <summary>Runs the tests of <see cref="Tests"/>; what it finds itself (to run them all) is the part's.</summary>
    private sealed class PartExecutor : XunitTestFrameworkExecutor
    {
        private readonly string? part;

        public PartExecutor(string? part, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
            : base(Tests.GetName(), sourceProvider, diagnosticMessageSink)
        {
            this.part = part;
        }

        protected override ITestFrameworkDiscoverer CreateDiscoverer() => new PartDiscoverer(part, SourceInformationProvider, DiagnosticMessageSink);
    }
}
