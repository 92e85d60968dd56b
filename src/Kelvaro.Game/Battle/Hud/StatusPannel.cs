namespace Kelvaro;

/// <summary>A marker on the battle screen's status panel; it has no behaviour of its own.</summary>
public class StatusPannel : Behaviour
{
}
