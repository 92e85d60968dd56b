using System.Collections.Generic;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Kelvaro.Analyzers;

/// <summary>
/// The fourth list: for each class the generated code can name, a method that copies the data members the class
/// declares itself from one instance to another as a clone copies them (<c>FieldCopierTable</c>). The engine's
/// reflection copy reads and writes each member through its field or property information, which the native host
/// pays for on every member of every component a pool prepares; the generated method reads and writes them
/// directly, and through <c>UnsafeAccessor</c> where they are not accessible. The members and how each is copied
/// follow the engine's own rules for data members and value kinds, which tests hold the generated copiers to:
/// <list type="bullet">
/// <item>the fields that are public or marked <c>[SerializeField]</c>, not <c>[NonSerialized]</c>, read-only or
/// constant, in declaration order, then the marked properties with a getter and a setter;</item>
/// <item>plain values, enumerations, the engine's vectors, colours and rectangles, assets and value types that are
/// not data are assigned; references to engine objects are remapped into the clone; lists, arrays, records and
/// structures go through the engine's copy of their kind; other references (delegates, dictionaries, interfaces,
/// framework classes) are left at the copy's own value.</item>
/// </list>
/// With them go each component class's constructor without parameters, which a clone runs where it would look
/// the constructor up by reflection for each copy.
/// A class with a member the code cannot write (a type it cannot name, a property it cannot call both ways, a
/// volatile field reached through an accessor) gets no method, and the engine copies that class's own members by
/// reflection as before.
/// </summary>
public sealed partial class EngineListsGenerator
{
    private const string EngineObjectName = "Kelvaro.Engine.EngineObject";
    private const string AssetName = "Kelvaro.Engine.Asset";

    // Value types the engine copies as they are without looking inside.
    private static readonly string[] WholeValueNames = { "Kelvaro.Engine.Vector2", "Kelvaro.Engine.Vector3", "Kelvaro.Engine.Color", "Kelvaro.Engine.Rect" };

    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat;

    /// <summary>How a member is copied; names the engine's copy for the kinds it copies deeply.</summary>
    private enum Copy
    {
        Skip,
        Assign,
        Remap,
        List,
        Array,
        Record,
        Structure,
    }

    private enum Access
    {
        Field,
        FieldByAccessor,
        Property,
    }

    private sealed class Member
    {
        public string Name = "";
        public string TypeName = "";
        public Access Access;
        public Copy Copy;
    }

    private sealed class Copier
    {
        public string TypeName = "";
        public List<Member> Members { get; } = new();
    }

    /// <summary>The class's copier, or none when it declares no member to copy or one the generated code cannot write.</summary>
    private static Copier? CopierOf(INamedTypeSymbol type, Engine engine)
    {
        var copier = new Copier { TypeName = type.ToDisplayString(TypeFormat) };
        var properties = new List<IPropertySymbol>();
        foreach (var symbol in type.GetMembers())
        {
            if (symbol is IPropertySymbol { IsStatic: false } marked && IsMarked(marked, engine.Mark))
            {
                properties.Add(marked);
            }
            if (symbol is not IFieldSymbol { IsStatic: false, IsReadOnly: false, IsConst: false, IsImplicitlyDeclared: false } field
                || field.Name.StartsWith("<", System.StringComparison.Ordinal)
                || !(field.DeclaredAccessibility == Accessibility.Public || HasAttribute(field, engine.Mark, derived: true))
                || (engine.NotData is not null && HasAttribute(field, engine.NotData, derived: false)))
            {
                continue;
            }
            var copy = CopyOf(field.Type, engine);
            if (copy == Copy.Skip)
            {
                continue;
            }
            var accessible = IsAccessible(field, type.ContainingAssembly);
            if (!Writable(field.Type, type.ContainingAssembly) || field.IsFixedSizeBuffer || (!accessible && field.IsVolatile))
            {
                return null;
            }
            copier.Members.Add(new Member
            {
                Name = field.MetadataName,
                TypeName = field.Type.ToDisplayString(TypeFormat),
                Access = accessible ? Access.Field : Access.FieldByAccessor,
                Copy = copy,
            });
        }
        foreach (var property in properties)
        {
            if (property.IsIndexer || property.GetMethod is not { } getter || property.SetMethod is not { } setter)
            {
                // Not a data member the engine reads or writes.
                continue;
            }
            var copy = CopyOf(property.Type, engine);
            if (copy == Copy.Skip)
            {
                continue;
            }
            if (setter.IsInitOnly || !IsAccessible(getter, type.ContainingAssembly) || !IsAccessible(setter, type.ContainingAssembly)
                || !Writable(property.Type, type.ContainingAssembly))
            {
                return null;
            }
            copier.Members.Add(new Member { Name = property.MetadataName, TypeName = property.Type.ToDisplayString(TypeFormat), Access = Access.Property, Copy = copy });
        }
        return copier.Members.Count > 0 ? copier : null;
    }

    private static bool HasAttribute(ISymbol symbol, INamedTypeSymbol attribute, bool derived)
    {
        foreach (var data in symbol.GetAttributes())
        {
            for (var level = data.AttributeClass; level is not null; level = derived ? level.BaseType : null)
            {
                if (SymbolEqualityComparer.Default.Equals(level, attribute))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>True when code at the top level of the assembly can reach the member (its own accessibility and its containers').</summary>
    private static bool IsAccessible(ISymbol member, IAssemblySymbol assembly)
    {
        for (var level = member; level is not null && level is not INamespaceSymbol; level = level.ContainingSymbol)
        {
            var own = SymbolEqualityComparer.Default.Equals(level.ContainingAssembly, assembly);
            var open = level.DeclaredAccessibility switch
            {
                Accessibility.Public => true,
                Accessibility.Internal or Accessibility.ProtectedOrInternal => own || level.ContainingAssembly.GivesAccessTo(assembly),
                _ => false,
            };
            if (!open || (level is INamedTypeSymbol { IsFileLocal: true }))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when the generated code can write the type's name.</summary>
    private static bool Writable(ITypeSymbol type, IAssemblySymbol assembly) => type switch
    {
        IArrayTypeSymbol array => Writable(array.ElementType, assembly),
        INamedTypeSymbol named => IsAccessible(named, assembly) && AllWritable(named.TypeArguments, assembly),
        _ => false,
    };

    private static bool AllWritable(System.Collections.Immutable.ImmutableArray<ITypeSymbol> types, IAssemblySymbol assembly)
    {
        foreach (var type in types)
        {
            if (!Writable(type, assembly))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>How a clone copies a member of the type: by the engine's value kind of the declared type, decided as the engine decides it.</summary>
    private static Copy CopyOf(ITypeSymbol type, Engine engine) => KindOf(type, engine) switch
    {
        Kind.Plain => Copy.Assign,
        Kind.EngineObject => Copy.Remap,
        Kind.List => Copy.List,
        Kind.Array => Copy.Array,
        Kind.Structure => Copy.Structure,
        Kind.Record => Copy.Record,
        // Not data: a value type is copied as it is, a reference is left at the copy's own value.
        _ => type.IsValueType ? Copy.Assign : Copy.Skip,
    };

    /// <summary>The engine's value kinds, with the kinds it copies as they are taken together as plain.</summary>
    private enum Kind
    {
        Plain,
        EngineObject,
        List,
        Array,
        Structure,
        Record,
        Unsupported,
    }

    private static Kind KindOf(ITypeSymbol type, Engine engine)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
            case SpecialType.System_Char:
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
            case SpecialType.System_IntPtr:
            case SpecialType.System_UIntPtr:
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_String:
                return Kind.Plain;
        }
        if (type.TypeKind == TypeKind.Enum)
        {
            return Kind.Plain;
        }
        foreach (var whole in engine.CopiedWhole)
        {
            if (SymbolEqualityComparer.Default.Equals(type, whole))
            {
                return Kind.Plain;
            }
        }
        if (type is INamedTypeSymbol { TypeKind: TypeKind.Class } named)
        {
            if (IsOrDerives(named, engine.EngineObject))
            {
                return Kind.EngineObject;
            }
            if (IsOrDerives(named, engine.Asset))
            {
                // Shared, never copied.
                return Kind.Plain;
            }
        }
        if (type is IArrayTypeSymbol array)
        {
            return array.Rank == 1 && KindOf(array.ElementType, engine) != Kind.Unsupported ? Kind.Array : Kind.Unsupported;
        }
        if (type is INamedTypeSymbol { IsGenericType: true } generic && SymbolEqualityComparer.Default.Equals(generic.OriginalDefinition, engine.List))
        {
            return KindOf(generic.TypeArguments[0], engine) != Kind.Unsupported ? Kind.List : Kind.Unsupported;
        }
        if (IsFramework(type) || type is not INamedTypeSymbol)
        {
            return Kind.Unsupported;
        }
        if (type.IsValueType)
        {
            return Kind.Structure;
        }
        if (type.IsAbstract || type.TypeKind != TypeKind.Class || Implements(type, engine.Enumerable))
        {
            return Kind.Unsupported;
        }
        return Kind.Record;
    }

    private static bool IsOrDerives(INamedTypeSymbol type, INamedTypeSymbol ancestor) =>
        SymbolEqualityComparer.Default.Equals(type, ancestor) || DerivesFrom(type, ancestor);

    private static bool Implements(ITypeSymbol type, INamedTypeSymbol? contract)
    {
        if (contract is null)
        {
            return false;
        }
        foreach (var face in type.AllInterfaces)
        {
            if (SymbolEqualityComparer.Default.Equals(face, contract))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The framework's own types, whose state is private: in a System namespace, or from the core library.</summary>
    private static bool IsFramework(ITypeSymbol type)
    {
        var space = type.ContainingNamespace;
        while (space is { ContainingNamespace.IsGlobalNamespace: false })
        {
            space = space.ContainingNamespace;
        }
        if (space is { IsGlobalNamespace: false, Name: "System" })
        {
            return true;
        }
        var assembly = type.ContainingAssembly?.Name;
        return assembly is "System.Runtime" or "System.Private.CoreLib" or "mscorlib" or "netstandard";
    }

    private sealed class Constructor
    {
        public string TypeName = "";
        public bool Accessible;
    }

    /// <summary>The component class's constructor without parameters, which a clone runs; none when it has none.</summary>
    private static Constructor? ConstructorOf(INamedTypeSymbol type)
    {
        foreach (var constructor in type.InstanceConstructors)
        {
            if (constructor.Parameters.Length == 0)
            {
                return new Constructor
                {
                    TypeName = type.ToDisplayString(TypeFormat),
                    Accessible = IsAccessible(constructor, type.ContainingAssembly) && !HasRequiredMembers(type),
                };
            }
        }
        return null;
    }

    private static bool HasRequiredMembers(INamedTypeSymbol type)
    {
        for (var level = type; level is not null; level = level.BaseType)
        {
            foreach (var member in level.GetMembers())
            {
                if (member is IFieldSymbol { IsRequired: true } or IPropertySymbol { IsRequired: true })
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>A call that registers one generated method (named the prefix and its index) for each of the types.</summary>
    private static void Registration(StringBuilder text, string method, List<string> types, string delegateType, string prefix)
    {
        text.Append("            global::Kelvaro.Engine.FieldCopierTable.").Append(method).AppendLine("(");
        text.AppendLine("                new global::System.Type[]");
        text.AppendLine("                {");
        foreach (var type in types)
        {
            text.Append("                    typeof(").Append(type).AppendLine("),");
        }
        text.AppendLine("                },");
        text.Append("                new ").Append(delegateType).AppendLine("[]");
        text.AppendLine("                {");
        for (var i = 0; i < types.Count; i++)
        {
            text.Append("                    ").Append(prefix).Append(i).AppendLine(",");
        }
        text.AppendLine("                });");
    }

    private static void CopierSource(StringBuilder text, List<Copier> copiers, List<Constructor> constructors)
    {
        if (copiers.Count == 0 && constructors.Count == 0)
        {
            return;
        }
        text.AppendLine();
        text.AppendLine("    internal static class EngineCopiers");
        text.AppendLine("    {");
        text.AppendLine("        internal static void Register()");
        text.AppendLine("        {");
        var constructorTypes = new List<string>();
        foreach (var constructor in constructors)
        {
            constructorTypes.Add(constructor.TypeName);
        }
        Registration(text, "RegisterConstructors", constructorTypes, "global::System.Func<object>", "New");
        var copierTypes = new List<string>();
        foreach (var copier in copiers)
        {
            copierTypes.Add(copier.TypeName);
        }
        Registration(text, "Register", copierTypes, "global::Kelvaro.Engine.FieldCopier", "Copy");
        text.AppendLine("        }");
        for (var i = 0; i < constructors.Count; i++)
        {
            var constructor = constructors[i];
            text.AppendLine();
            if (constructor.Accessible)
            {
                text.Append("        private static object New").Append(i).Append("() => new ").Append(constructor.TypeName).AppendLine("();");
            }
            else
            {
                text.AppendLine("        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Constructor)]");
                text.Append("        private static extern ").Append(constructor.TypeName).Append(" New").Append(i).AppendLine("();");
            }
        }
        for (var i = 0; i < copiers.Count; i++)
        {
            var copier = copiers[i];
            text.AppendLine();
            text.Append("        private static void Copy").Append(i).AppendLine("(object from, object to, global::Kelvaro.Engine.CloneScope scope)");
            text.AppendLine("        {");
            text.Append("            var source = (").Append(copier.TypeName).AppendLine(")from;");
            text.Append("            var target = (").Append(copier.TypeName).AppendLine(")to;");
            for (var m = 0; m < copier.Members.Count; m++)
            {
                var member = copier.Members[m];
                var read = member.Access == Access.FieldByAccessor ? $"Field{i}_{m}(source)" : "source.@" + member.Name;
                var write = member.Access == Access.FieldByAccessor ? $"Field{i}_{m}(target)" : "target.@" + member.Name;
                var value = member.Copy switch
                {
                    Copy.Remap => $"scope.Remap({read})",
                    Copy.List => $"scope.CopyList({read})",
                    Copy.Array => $"scope.CopyArray({read})",
                    Copy.Record => $"scope.CopyRecord({read})",
                    Copy.Structure => $"scope.CopyStructure({read})",
                    _ => read,
                };
                text.Append("            ").Append(write).Append(" = ").Append(value).AppendLine(";");
            }
            text.AppendLine("        }");
            for (var m = 0; m < copier.Members.Count; m++)
            {
                var member = copier.Members[m];
                if (member.Access != Access.FieldByAccessor)
                {
                    continue;
                }
                text.Append("\n        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"")
                    .Append(member.Name).AppendLine("\")]");
                text.Append("        private static extern ref ").Append(member.TypeName).Append(" Field").Append(i).Append('_').Append(m)
                    .Append('(').Append(copier.TypeName).AppendLine(" target);");
            }
        }
        text.AppendLine("    }");
    }
}
