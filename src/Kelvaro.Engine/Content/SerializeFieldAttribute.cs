namespace Kelvaro.Engine;

/// <summary>
/// Marks a non-public field as data: content binds it by name and a clone copies it, as for a public field.
/// Public fields are data already; <see cref="NonSerializedAttribute"/> takes a public field out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
