using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Kelvaro.Analyzers;

/// <summary>
/// Reports <c>?.</c>, <c>??</c>, <c>??=</c>, <c>is null</c> and <c>is not null</c> on any expression whose
/// type derives from <c>Kelvaro.Engine.EngineObject</c>. Those forms test the reference only, so a destroyed
/// object, which the engine's overloaded <c>==</c> and implicit bool see as absent, passes them as present.
/// A type parameter counts when one of its constraints is an engine type. The engine itself, whose object
/// base implements the test, is not checked.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class AbsentObjectAnalyzer : DiagnosticAnalyzer
{
    public const string DiagnosticId = "KEL0001";

    private const string EngineObjectName = "Kelvaro.Engine.EngineObject";

    private static readonly DiagnosticDescriptor Rule = new(
        DiagnosticId,
        title: "Null-aware operator on an engine object",
        messageFormat: "'{0}' on '{1}' sees a destroyed engine object as present; write {2}",
        category: "Usage",
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed engine object tests as absent only through its overloaded == and implicit bool: "
            + "write 'if (x)', '!x' or 'x == null', never ?., ??, ??=, 'is null' or 'is not null'.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var engineObject = start.Compilation.GetTypeByMetadataName(EngineObjectName);
            // The engine, which defines the object base and its test, is built with this assembly for its
            // generator alone: the rule is for the code that uses the engine.
            if (engineObject is null || SymbolEqualityComparer.Default.Equals(engineObject.ContainingAssembly, start.Compilation.Assembly))
            {
                return;
            }
            start.RegisterOperationAction(
                operation => Check(operation, ((IConditionalAccessOperation)operation.Operation).Operation, "?.", "'if (x) x.Y' or 'x ? x.Y : default'", engineObject),
                OperationKind.ConditionalAccess);
            start.RegisterOperationAction(
                operation => Check(operation, ((ICoalesceOperation)operation.Operation).Value, "??", "'a ? a : b'", engineObject),
                OperationKind.Coalesce);
            start.RegisterOperationAction(
                operation => Check(operation, ((ICoalesceAssignmentOperation)operation.Operation).Target, "??=", "'if (!a) a = b'", engineObject),
                OperationKind.CoalesceAssignment);
            start.RegisterOperationAction(operation => CheckIsPattern(operation, engineObject), OperationKind.IsPattern);
        });
    }

    private static void CheckIsPattern(OperationAnalysisContext context, INamedTypeSymbol engineObject)
    {
        var isPattern = (IIsPatternOperation)context.Operation;
        if (IsNullPattern(isPattern.Pattern))
        {
            Check(context, isPattern.Value, "is null", "'x == null' or '!x'", engineObject);
        }
        else if (isPattern.Pattern is INegatedPatternOperation negated && IsNullPattern(negated.Pattern))
        {
            Check(context, isPattern.Value, "is not null", "'x != null' or 'if (x)'", engineObject);
        }
    }

    private static bool IsNullPattern(IPatternOperation pattern) =>
        pattern is IConstantPatternOperation constant
        && constant.Value.ConstantValue is { HasValue: true, Value: null };

    private static void Check(OperationAnalysisContext context, IOperation tested, string form, string idiom, INamedTypeSymbol engineObject)
    {
        var type = tested.Type;
        if (type is not null && IsEngineType(type, engineObject))
        {
            context.ReportDiagnostic(Diagnostic.Create(
                Rule, context.Operation.Syntax.GetLocation(), form, type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat), idiom));
        }
    }

    private static bool IsEngineType(ITypeSymbol type, INamedTypeSymbol engineObject)
    {
        if (type is ITypeParameterSymbol parameter)
        {
            foreach (var constraint in parameter.ConstraintTypes)
            {
                if (IsEngineType(constraint, engineObject))
                {
                    return true;
                }
            }
            return false;
        }
        for (var current = type as INamedTypeSymbol; current is not null; current = current.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(current.OriginalDefinition, engineObject))
            {
                return true;
            }
        }
        return false;
    }
}
