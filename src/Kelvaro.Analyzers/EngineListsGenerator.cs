using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Kelvaro.Analyzers;

/// <summary>
/// Writes down what the engine would otherwise find on an assembly's types by reflection, and registers it with
/// the engine as the assembly loads (a generated module initializer). The native host pays dearly for such
/// look-ups: listing an assembly's types, a class's properties or a field's attributes, or finding a method by
/// name, took about a third of a battle's set-up. Six lists, each checked by tests against what reflection
/// finds or does:
/// <list type="bullet">
/// <item><c>BehaviourCallbackTable</c>: for each behaviour class, the per-frame callbacks it overrides. The rule
/// is the engine's: for each callback (<c>FixedUpdate()</c>, <c>Update()</c>, <c>LateUpdate()</c>,
/// <c>OnTriggerEnter2D(Collider2D)</c>) the most derived method of that name and parameters, seen from the class
/// (a base class's private method is not), must override the behaviour's own.</item>
/// <item><c>DataMemberTable</c>: for each class and structure, the fields that carry attributes and the
/// properties marked <c>[SerializeField]</c>, in declaration order.</item>
/// <item><c>ComponentTable</c>: the assembly's concrete component classes, with their full names.</item>
/// <item><c>FieldCopierTable</c>: for each class, a method that copies the data members it declares as a clone
/// copies them (see the other part of this class).</item>
/// <item><c>MethodNameTable</c>: for each class, the names of the instance methods it declares with at most one
/// parameter, so a call by name looks only at the classes that have a method of that name.</item>
/// <item><c>DataMemberTable.RegisterFields</c>: for each class and structure, its data fields with code that reads and
/// writes them (see the other part of this class).</item>
/// </list>
/// Generic types are left out (the engine reads them as before), and so are classes the generated code cannot
/// name (file-local, or nested in a private or protected class) from the callback list; the component list
/// gives those by name.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed partial class EngineListsGenerator : IIncrementalGenerator
{
    private const string BehaviourName = "Kelvaro.Engine.Behaviour";
    private const string ComponentName = "Kelvaro.Engine.Component";
    private const string ColliderName = "Kelvaro.Engine.Collider2D";
    private const string MarkName = "Kelvaro.Engine.SerializeFieldAttribute";

    // The callbacks in the order of the engine's flags: FixedUpdate 1, Update 2, LateUpdate 4, TriggerEnter 8.
    private static readonly string[] Callbacks = { "FixedUpdate", "Update", "LateUpdate", "OnTriggerEnter2D" };

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterSourceOutput(context.CompilationProvider, static (output, compilation) =>
        {
            var engine = Engine.Of(compilation);
            if (engine is null)
            {
                return;
            }
            var lists = new Lists();
            Collect(compilation.Assembly.GlobalNamespace, engine, lists);
            output.AddSource("EngineLists.g.cs", Source(compilation, lists));
        });
    }

    private static void Collect(INamespaceOrTypeSymbol container, Engine engine, Lists lists)
    {
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceSymbol space)
            {
                Collect(space, engine, lists);
            }
            else if (member is INamedTypeSymbol { IsGenericType: false, TypeKind: TypeKind.Class or TypeKind.Struct } type)
            {
                var name = MetadataName(type);
                CollectMembers(type, name, engine, lists);
                // What another generator writes into a class this one does not see: a partial class that carries
                // attributes (a serializer context) may hold more than its source says, and is left to reflection.
                var whole = Nameable(type) && !(type.GetAttributes().Length > 0 && IsPartial(type));
                if (type.TypeKind == TypeKind.Class && whole && CopierOf(type, engine) is { } copier)
                {
                    lists.Copiers.Add(copier);
                }
                if (whole && DescriptionOf(type, engine) is { } description)
                {
                    lists.Descriptions.Add(description);
                }
                if (type.TypeKind == TypeKind.Class && !type.IsStatic && whole)
                {
                    lists.MethodNames.Add((type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), CallableNames(type)));
                }
                if (type.TypeKind == TypeKind.Class && !type.IsAbstract && DerivesFrom(type, engine.Component))
                {
                    if (Nameable(type))
                    {
                        lists.NamedComponents.Add((type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), name));
                        if (ConstructorOf(type) is { } constructor)
                        {
                            lists.Constructors.Add(constructor);
                        }
                        if (DerivesFrom(type, engine.Behaviour))
                        {
                            lists.Behaviours.Add((type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), CallbacksOf(type, engine)));
                        }
                    }
                    else
                    {
                        lists.UnnamedComponents.Add(name);
                    }
                }
                Collect(type, engine, lists);
            }
        }
    }

    /// <summary>The type's fields with attributes and its marked properties, in declaration order (the order the compiler writes them and reflection lists them).</summary>
    private static void CollectMembers(INamedTypeSymbol type, string name, Engine engine, Lists lists)
    {
        foreach (var member in type.GetMembers())
        {
            if (member is IFieldSymbol { IsStatic: false } field && field.GetAttributes().Length > 0)
            {
                lists.AttributedFields.Add(name + ":" + field.MetadataName);
            }
            else if (member is IPropertySymbol { IsStatic: false } property && IsMarked(property, engine.Mark))
            {
                lists.MarkedProperties.Add(name + ":" + property.MetadataName);
            }
        }
    }

    private static bool IsPartial(INamedTypeSymbol type)
    {
        foreach (var reference in type.DeclaringSyntaxReferences)
        {
            if (reference.GetSyntax() is Microsoft.CodeAnalysis.CSharp.Syntax.TypeDeclarationSyntax declaration
                && declaration.Modifiers.Any(Microsoft.CodeAnalysis.CSharp.SyntaxKind.PartialKeyword))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The names of the instance methods the class declares with at most one parameter (accessors and explicit
    /// implementations among them), which a call by name may find on it, sorted and joined by spaces; the
    /// compiler's own (a record's clone method) are left out, as the engine never asks for them by the list.
    /// </summary>
    private static string CallableNames(INamedTypeSymbol type)
    {
        var names = new SortedSet<string>(System.StringComparer.Ordinal);
        foreach (var member in type.GetMembers())
        {
            if (member is IMethodSymbol { IsStatic: false, MethodKind: not (MethodKind.Constructor or MethodKind.StaticConstructor) } method && method.Parameters.Length <= 1
                && !method.MetadataName.Contains("<"))
            {
                names.Add(method.MetadataName);
            }
        }
        return string.Join(" ", names);
    }

    private static bool IsMarked(IPropertySymbol property, INamedTypeSymbol mark)
    {
        foreach (var attribute in property.GetAttributes())
        {
            if (SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, mark))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The name reflection gives the type: "Kelvaro.Engine.Text", "Kelvaro.Unit+Record" for a nested one.</summary>
    private static string MetadataName(INamedTypeSymbol type)
    {
        var name = type.MetadataName;
        var outer = type;
        while (outer.ContainingType is { } containing)
        {
            name = containing.MetadataName + "+" + name;
            outer = containing;
        }
        return outer.ContainingNamespace is { IsGlobalNamespace: false } space ? space.ToDisplayString() + "." + name : name;
    }

    /// <summary>True when code at the assembly's top level can write typeof of the type (its containers are, or it would not be visited).</summary>
    private static bool Nameable(INamedTypeSymbol type) =>
        !type.IsFileLocal && type.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal
        && (type.ContainingType is null || Nameable(type.ContainingType));

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol ancestor)
    {
        for (var level = type.BaseType; level is not null; level = level.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(level, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    private static int CallbacksOf(INamedTypeSymbol type, Engine engine)
    {
        var flags = 0;
        for (var callback = 0; callback < Callbacks.Length; callback++)
        {
            if (MostDerived(type, Callbacks[callback], callback == 3 ? engine.Collider : null, engine.Behaviour) is { } method && Overrides(method, engine.Behaviour))
            {
                flags |= 1 << callback;
            }
        }
        return flags;
    }

    /// <summary>The method a look-up by name and parameters from the class finds below the behaviour, or none.</summary>
    private static IMethodSymbol? MostDerived(INamedTypeSymbol type, string name, INamedTypeSymbol? parameter, INamedTypeSymbol behaviour)
    {
        for (var level = type; level is not null && !SymbolEqualityComparer.Default.Equals(level, behaviour); level = level.BaseType)
        {
            foreach (var member in level.GetMembers(name))
            {
                if (member is IMethodSymbol { IsStatic: false, MethodKind: MethodKind.Ordinary, IsGenericMethod: false } method
                    && HasParameters(method, parameter)
                    && (SymbolEqualityComparer.Default.Equals(level, type) || method.DeclaredAccessibility != Accessibility.Private))
                {
                    return method;
                }
            }
        }
        return null;
    }

    private static bool HasParameters(IMethodSymbol method, INamedTypeSymbol? parameter) =>
        parameter is null
            ? method.Parameters.Length == 0
            : method.Parameters.Length == 1 && method.Parameters[0].RefKind == RefKind.None
                && SymbolEqualityComparer.Default.Equals(method.Parameters[0].Type, parameter);

    /// <summary>True when the method's first definition, past every override, is the behaviour's own.</summary>
    private static bool Overrides(IMethodSymbol method, INamedTypeSymbol behaviour)
    {
        var first = method;
        while (first.OverriddenMethod is { } overridden)
        {
            first = overridden;
        }
        return !ReferenceEquals(first, method) && SymbolEqualityComparer.Default.Equals(first.ContainingType, behaviour);
    }

    private static string Source(Compilation compilation, Lists lists)
    {
        var text = new StringBuilder();
        text.AppendLine("// <auto-generated/>");
        // A namespace of the assembly's own: an assembly that sees another's internals would otherwise see two classes of one name.
        text.Append("namespace Kelvaro.Generated.");
        foreach (var character in compilation.AssemblyName ?? "Assembly")
        {
            text.Append(char.IsLetterOrDigit(character) ? character : '_');
        }
        text.AppendLine();
        text.AppendLine("{");
        text.AppendLine("    internal static class EngineLists");
        text.AppendLine("    {");
        text.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        text.AppendLine("        internal static void Register()");
        text.AppendLine("        {");
        text.AppendLine("            var assembly = typeof(EngineLists).Assembly;");
        if (lists.Behaviours.Count > 0)
        {
            text.AppendLine("            global::Kelvaro.Engine.BehaviourCallbackTable.Register(");
            Types(text, lists.Behaviours.Select(behaviour => behaviour.Name));
            text.AppendLine(",");
            text.Append("                new int[] { ");
            foreach (var (_, flags) in lists.Behaviours)
            {
                text.Append(flags).Append(", ");
            }
            text.AppendLine("});");
        }
        text.AppendLine("            global::Kelvaro.Engine.DataMemberTable.Register(");
        text.AppendLine("                assembly,");
        Strings(text, lists.AttributedFields);
        text.AppendLine(",");
        Strings(text, lists.MarkedProperties);
        text.AppendLine(");");
        text.AppendLine("            global::Kelvaro.Engine.ComponentTable.Register(");
        text.AppendLine("                assembly,");
        Types(text, lists.NamedComponents.Select(component => component.Written));
        text.AppendLine(",");
        Strings(text, lists.NamedComponents.Select(component => component.FullName));
        text.AppendLine(",");
        Strings(text, lists.UnnamedComponents);
        text.AppendLine(");");
        if (lists.MethodNames.Count > 0)
        {
            text.AppendLine("            global::Kelvaro.Engine.MethodNameTable.Register(");
            Types(text, lists.MethodNames.Select(method => method.Type));
            text.AppendLine(",");
            Strings(text, lists.MethodNames.Select(method => method.Names));
            text.AppendLine(");");
        }
        if (lists.Copiers.Count > 0 || lists.Constructors.Count > 0 || lists.Descriptions.Count > 0)
        {
            text.AppendLine("            EngineCopiers.Register();");
        }
        text.AppendLine("        }");
        text.AppendLine("    }");
        CopierSource(text, lists);
        text.AppendLine("}");
        return text.ToString();
    }

    /// <summary>An array of the named types, one <c>typeof</c> a line.</summary>
    private static void Types(StringBuilder text, IEnumerable<string> names)
    {
        text.AppendLine("                new global::System.Type[]");
        text.AppendLine("                {");
        foreach (var name in names)
        {
            text.Append("                    typeof(").Append(name).AppendLine("),");
        }
        text.Append("                }");
    }

    private static void Strings(StringBuilder text, IEnumerable<string> values)
    {
        text.AppendLine("                new string[]");
        text.AppendLine("                {");
        foreach (var value in values)
        {
            text.Append("                    \"").Append(value.Replace("\\", "\\\\").Replace("\"", "\\\"")).AppendLine("\",");
        }
        text.Append("                }");
    }

    /// <summary>The engine's types the lists are about; none when the compilation does not use the engine.</summary>
    private sealed class Engine
    {
        public INamedTypeSymbol Component = null!;
        public INamedTypeSymbol Behaviour = null!;
        public INamedTypeSymbol Collider = null!;
        public INamedTypeSymbol Mark = null!;
        public INamedTypeSymbol EngineObject = null!;
        public INamedTypeSymbol Asset = null!;
        public INamedTypeSymbol[] CopiedWhole = null!;
        public INamedTypeSymbol? NotData;
        public INamedTypeSymbol? Enumerable;
        public INamedTypeSymbol? List;
        public INamedTypeSymbol? Key;
        public INamedTypeSymbol? Bound;

        public static Engine? Of(Compilation compilation) =>
            compilation.GetTypeByMetadataName(ComponentName) is { } component
            && compilation.GetTypeByMetadataName(BehaviourName) is { } behaviour
            && compilation.GetTypeByMetadataName(ColliderName) is { } collider
            && compilation.GetTypeByMetadataName(MarkName) is { } mark
            && compilation.GetTypeByMetadataName(EngineObjectName) is { } engineObject
            && compilation.GetTypeByMetadataName(AssetName) is { } asset
            && WholeValues(compilation) is { } whole
                ? new Engine
                {
                    Component = component, Behaviour = behaviour, Collider = collider, Mark = mark, EngineObject = engineObject, Asset = asset,
                    CopiedWhole = whole,
                    NotData = compilation.GetTypeByMetadataName("System.NonSerializedAttribute"),
                    Enumerable = compilation.GetTypeByMetadataName("System.Collections.IEnumerable"),
                    List = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1"),
                    Key = compilation.GetTypeByMetadataName(KeyName),
                    Bound = compilation.GetTypeByMetadataName(BoundName),
                }
                : null;

        private static INamedTypeSymbol[]? WholeValues(Compilation compilation)
        {
            var found = new INamedTypeSymbol[WholeValueNames.Length];
            for (var i = 0; i < found.Length; i++)
            {
                if (compilation.GetTypeByMetadataName(WholeValueNames[i]) is not { } type)
                {
                    return null;
                }
                found[i] = type;
            }
            return found;
        }
    }

    private sealed class Lists
    {
        public List<(string Name, int Flags)> Behaviours { get; } = new();

        public List<string> AttributedFields { get; } = new();

        public List<string> MarkedProperties { get; } = new();

        public List<(string Written, string FullName)> NamedComponents { get; } = new();

        public List<string> UnnamedComponents { get; } = new();

        public List<Copier> Copiers { get; } = new();

        public List<Constructor> Constructors { get; } = new();

        public List<Described> Descriptions { get; } = new();

        public List<(string Type, string Names)> MethodNames { get; } = new();
    }
}
