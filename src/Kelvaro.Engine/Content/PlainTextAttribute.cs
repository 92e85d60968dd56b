namespace Kelvaro.Engine;

/// <summary>
/// Marks a text field (or a list or array of texts) that names nothing content holds, so it carries no
/// <see cref="ContentKeyAttribute"/>: text shown as it is written (an opponent's lines), a name the object
/// gives itself, or a code outside content (a store's product code). A text field of a component is one or
/// the other, and a test holds every component of the game to it, so a new field that names content cannot
/// pass the lint unchecked by being left unmarked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PlainTextAttribute : Attribute
{
}
