namespace Kelvaro;

/// <summary>The dust of a giant's blow where it lands; a pooled effect the giant places on each blow.</summary>
public class GroundSlam : SceneEmitter<GroundSlam>
{
}
