namespace Kelvaro;

/// <summary>Marks a sash picture of the skin screens; it has no behaviour.</summary>
public class SkinSash : Behaviour
{
}
