namespace Kelvaro.Engine;

/// <summary>
/// Marks a non-public field as data: content binds it by name and a clone copies it, as for a public field.
/// Public fields are data already; <see cref="NonSerializedAttribute"/> takes a public field out.
/// <para>
/// A widget whose state sits behind a property (a toggle's <c>isOn</c>, whose setter raises an event) keeps
/// it in a field marked with the property's <see cref="Name"/>: data writes <c>"isOn": true</c>, the value
/// lands in the field without side effects, and a clone copies it. On a property (one with a getter and a
/// setter) the mark makes the property itself data, for state kept elsewhere, such as a rectangle's
/// anchored position, which is its transform's.
/// </para>
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute
{
    /// <summary>The name data uses for the member; its own name when unset.</summary>
    public string? Name { get; set; }
}
