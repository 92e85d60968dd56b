using System.Collections.Generic;
using System.Globalization;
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
            if (DataFieldOf(symbol, engine) is not { } field)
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

    /// <summary>The member as a data field: an instance field, public or marked, not marked as no data, read-only or constant; none otherwise.</summary>
    private static IFieldSymbol? DataFieldOf(ISymbol symbol, Engine engine) =>
        symbol is IFieldSymbol { IsStatic: false, IsReadOnly: false, IsConst: false, IsImplicitlyDeclared: false } field
        && !field.Name.StartsWith("<", System.StringComparison.Ordinal)
        && (field.DeclaredAccessibility == Accessibility.Public || HasAttribute(field, engine.Mark, derived: true))
        && !(engine.NotData is not null && HasAttribute(field, engine.NotData, derived: false))
            ? field
            : null;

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
        var methods = new List<string>();
        for (var i = 0; i < types.Count; i++)
        {
            methods.Add(prefix + i.ToString(CultureInfo.InvariantCulture));
        }
        Registration(text, method, types, delegateType, methods);
    }

    /// <summary>A call that registers the named generated method for each of the types.</summary>
    private static void Registration(StringBuilder text, string method, List<string> types, string delegateType, List<string> methods)
    {
        text.Append("            global::Kelvaro.Engine.").Append(method).AppendLine("(");
        Types(text, types);
        text.AppendLine(",");
        text.Append("                new ").Append(delegateType).AppendLine("[]");
        text.AppendLine("                {");
        foreach (var name in methods)
        {
            text.Append("                    ").Append(name).AppendLine(",");
        }
        text.AppendLine("                });");
    }

    private static void CopierSource(StringBuilder text, Lists lists)
    {
        var copiers = lists.Copiers;
        var constructors = lists.Constructors;
        if (copiers.Count == 0 && constructors.Count == 0 && lists.Descriptions.Count == 0)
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
        Registration(text, "FieldCopierTable.RegisterConstructors", constructorTypes, "global::System.Func<object>", "New");
        var copierTypes = new List<string>();
        foreach (var copier in copiers)
        {
            copierTypes.Add(copier.TypeName);
        }
        Registration(text, "FieldCopierTable.Register", copierTypes, "global::Kelvaro.Engine.FieldCopier", "Copy");
        var describedTypes = new List<string>();
        var describers = new List<string>();
        for (var i = 0; i < lists.Descriptions.Count; i++)
        {
            describedTypes.Add(lists.Descriptions[i].TypeName);
            // A type without data members shares one method that gives the empty list.
            describers.Add(lists.Descriptions[i].Fields.Count == 0 ? "NoFields" : "Fields" + i.ToString(CultureInfo.InvariantCulture));
        }
        Registration(text, "DataMemberTable.RegisterFields", describedTypes, "global::System.Func<global::Kelvaro.Engine.DataField[]>", describers);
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
        DescriptionSource(text, lists.Descriptions);
        text.AppendLine("    }");
    }

    private const string KeyName = "Kelvaro.Engine.ContentKeyAttribute";
    private const string BoundName = "Kelvaro.Engine.ContentBoundAttribute";
    private const string UnboxName = "global::System.Runtime.CompilerServices.Unsafe.Unbox";

    private sealed class Described
    {
        public string TypeName = "";
        public bool Structure;
        public List<DescribedField> Fields { get; } = new();
    }

    private sealed class DescribedField
    {
        public string Name = "";
        public string DataName = "";
        public string TypeName = "";
        public bool ByAccessor;
        public bool Property;
        public List<string> Attributes { get; } = new();
    }

    /// <summary>
    /// The fifth list: for each class and structure the generated code can name, a description of the data fields it
    /// declares (<c>DataMemberTable.RegisterFields</c>): each field's name, the name data uses, its type, the
    /// attributes that say how content binds it, and code that reads and writes it. The engine would otherwise list
    /// the type's fields, resolve each field's type and read its attributes by reflection, and read and write it
    /// through its field information, which the native host pays dearly for (about a sixth of a battle's set-up).
    /// A type with a field the code cannot describe (a type it cannot name, an attribute argument it cannot write) gets
    /// no description, and the engine finds its fields by reflection as before. Tests hold each description to what
    /// reflection finds and does.
    /// This gives the type's data fields as the engine finds them, in declaration order, then its marked properties,
    /// or none.
    /// </summary>
    private static Described? DescriptionOf(INamedTypeSymbol type, Engine engine)
    {
        if (type.IsStatic || type.IsRefLikeType)
        {
            return null;
        }
        var described = new Described { TypeName = type.ToDisplayString(TypeFormat), Structure = type.TypeKind == TypeKind.Struct };
        var properties = new List<DescribedField>();
        foreach (var symbol in type.GetMembers())
        {
            DescribedField entry;
            if (symbol is IPropertySymbol { IsStatic: false } marked && IsMarked(marked, engine.Mark))
            {
                if (marked.IsIndexer || marked.GetMethod is not { } getter || marked.SetMethod is not { } setter)
                {
                    // Not a data member the engine reads or writes.
                    continue;
                }
                // An override would take its base's attributes too, and an accessor the code cannot call needs reflection.
                if (marked.IsOverride || setter.IsInitOnly || !IsAccessible(getter, type.ContainingAssembly) || !IsAccessible(setter, type.ContainingAssembly)
                    || !Writable(marked.Type, type.ContainingAssembly))
                {
                    return null;
                }
                entry = new DescribedField { Name = marked.MetadataName, DataName = marked.MetadataName, TypeName = marked.Type.ToDisplayString(TypeFormat), Property = true };
                properties.Add(entry);
            }
            else if (DataFieldOf(symbol, engine) is { } field)
            {
                var accessible = IsAccessible(field, type.ContainingAssembly);
                if (!Writable(field.Type, type.ContainingAssembly) || field.IsFixedSizeBuffer || (!accessible && field.IsVolatile))
                {
                    return null;
                }
                entry = new DescribedField
                {
                    Name = field.MetadataName,
                    DataName = field.MetadataName,
                    TypeName = field.Type.ToDisplayString(TypeFormat),
                    ByAccessor = !accessible,
                };
                described.Fields.Add(entry);
            }
            else
            {
                continue;
            }
            foreach (var attribute in symbol.GetAttributes())
            {
                if (attribute.AttributeClass is not { } kind)
                {
                    continue;
                }
                if (SymbolEqualityComparer.Default.Equals(kind, engine.Mark))
                {
                    foreach (var named in attribute.NamedArguments)
                    {
                        if (named.Key == "Name" && named.Value.Value is string dataName)
                        {
                            entry.DataName = dataName;
                        }
                    }
                }
                else if (SymbolEqualityComparer.Default.Equals(kind, engine.Key) || (engine.Bound is not null && DerivesFrom(kind, engine.Bound)))
                {
                    if (Construction(attribute, type.ContainingAssembly) is not { } made)
                    {
                        return null;
                    }
                    entry.Attributes.Add(made);
                }
            }
        }
        // The engine lists a type's fields, then its marked properties.
        described.Fields.AddRange(properties);
        return described;
    }

    /// <summary>Code that makes the attribute as the compiler wrote it down; none when an argument cannot be written.</summary>
    private static string? Construction(AttributeData attribute, IAssemblySymbol assembly)
    {
        if (attribute.AttributeClass is not { } kind || !Writable(kind, assembly))
        {
            return null;
        }
        var text = new StringBuilder("new ").Append(kind.ToDisplayString(TypeFormat)).Append('(');
        for (var i = 0; i < attribute.ConstructorArguments.Length; i++)
        {
            if (Literal(attribute.ConstructorArguments[i]) is not { } argument)
            {
                return null;
            }
            text.Append(i > 0 ? ", " : "").Append(argument);
        }
        text.Append(')');
        if (attribute.NamedArguments.Length > 0)
        {
            text.Append(" { ");
            foreach (var named in attribute.NamedArguments)
            {
                if (Literal(named.Value) is not { } argument)
                {
                    return null;
                }
                text.Append(named.Key).Append(" = ").Append(argument).Append(", ");
            }
            text.Append('}');
        }
        return text.ToString();
    }

    /// <summary>A C# literal of the constant that gives the same value back; none for a kind it does not write.</summary>
    private static string? Literal(TypedConstant constant)
    {
        if (constant.Kind != TypedConstantKind.Primitive)
        {
            return null;
        }
        return constant.Value switch
        {
            null => "null",
            string text => Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatLiteral(text, quote: true),
            bool flag => flag ? "true" : "false",
            int number => number.ToString(CultureInfo.InvariantCulture),
            long number => number.ToString(CultureInfo.InvariantCulture) + "L",
            double number when !double.IsNaN(number) && !double.IsInfinity(number) => number.ToString("R", CultureInfo.InvariantCulture) + "D",
            float number when !float.IsNaN(number) && !float.IsInfinity(number) => number.ToString("R", CultureInfo.InvariantCulture) + "F",
            _ => null,
        };
    }

    private static void DescriptionSource(StringBuilder text, List<Described> descriptions)
    {
        if (descriptions.Count > 0)
        {
            text.AppendLine();
            text.AppendLine("        private static global::Kelvaro.Engine.DataField[] NoFields() => global::System.Array.Empty<global::Kelvaro.Engine.DataField>();");
        }
        for (var i = 0; i < descriptions.Count; i++)
        {
            var described = descriptions[i];
            if (described.Fields.Count == 0)
            {
                continue;
            }
            var type = described.TypeName;
            // The instance the code reads and writes: the object, or the structure inside its box.
            var instance = described.Structure ? $"{UnboxName}<{type}>(target)" : $"(({type})target)";
            var places = new List<string>();
            for (var f = 0; f < described.Fields.Count; f++)
            {
                var field = described.Fields[f];
                places.Add(field.ByAccessor ? $"Data{i}_{f}({(described.Structure ? "ref " + instance : instance)})" : $"{instance}.@{field.Name}");
            }
            // One reader and one writer for the type, by the member's place in the list.
            text.AppendLine();
            text.Append("        private static object Get").Append(i).AppendLine("(object target, int member) => member switch");
            text.AppendLine("        {");
            for (var f = 0; f < described.Fields.Count; f++)
            {
                // Each arm boxed as it is: left to itself, the switch would widen the arms to one type (an int to a float).
                text.Append("            ").Append(f).Append(" => (object)").Append(places[f]).AppendLine(",");
            }
            text.AppendLine("            _ => throw new global::System.ArgumentOutOfRangeException(nameof(member)),");
            text.AppendLine("        };");
            text.AppendLine();
            text.Append("        private static void Set").Append(i).AppendLine("(object target, int member, object value)");
            text.AppendLine("        {");
            text.AppendLine("            switch (member)");
            text.AppendLine("            {");
            for (var f = 0; f < described.Fields.Count; f++)
            {
                var field = described.Fields[f];
                text.Append("                case ").Append(f).Append(": ").Append(places[f]).Append(" = value is null ? default(").Append(field.TypeName)
                    .Append(") : (").Append(field.TypeName).AppendLine(")value; break;");
            }
            text.AppendLine("                default: throw new global::System.ArgumentOutOfRangeException(nameof(member));");
            text.AppendLine("            }");
            text.AppendLine("        }");
            text.AppendLine();
            text.Append("        private static global::Kelvaro.Engine.DataField[] Fields").Append(i).AppendLine("()");
            text.AppendLine("        {");
            text.Append("            global::System.Func<object, int, object> get = Get").Append(i).AppendLine(";");
            text.Append("            global::System.Action<object, int, object> set = Set").Append(i).AppendLine(";");
            text.AppendLine("            return new global::Kelvaro.Engine.DataField[]");
            text.AppendLine("            {");
            for (var f = 0; f < described.Fields.Count; f++)
            {
                var field = described.Fields[f];
                text.Append("                new global::Kelvaro.Engine.DataField(")
                    .Append(Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatLiteral(field.Name, quote: true)).Append(", ")
                    .Append(Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatLiteral(field.DataName, quote: true)).Append(", ")
                    .Append("typeof(").Append(field.TypeName).Append("), get, set, ").Append(f)
                    .Append(", new global::System.Attribute[] { ").Append(string.Join(", ", field.Attributes)).Append(" }")
                    .Append(field.Property ? ", property: true" : "").AppendLine("),");
            }
            text.AppendLine("            };");
            text.AppendLine("        }");
            for (var f = 0; f < described.Fields.Count; f++)
            {
                var field = described.Fields[f];
                if (!field.ByAccessor)
                {
                    continue;
                }
                text.Append("\n        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"")
                    .Append(field.Name).AppendLine("\")]");
                text.Append("        private static extern ref ").Append(field.TypeName).Append(" Data").Append(i).Append('_').Append(f)
                    .Append('(').Append(described.Structure ? "ref " : "").Append(type).AppendLine(" target);");
            }
        }
    }
}
