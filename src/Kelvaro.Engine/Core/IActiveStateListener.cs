namespace Kelvaro.Engine;

/// <summary>Hears when one object becomes active or inactive in the hierarchy (see <see cref="GameObject.activeStateListener"/>).</summary>
public interface IActiveStateListener
{
    /// <summary>
    /// The object's <see cref="GameObject.activeInHierarchy"/> has just changed, through its own flag or an
    /// ancestor's; no enable or disable callback of the change has run yet.
    /// </summary>
    void OnActiveInHierarchyChanged(GameObject gameObject);
}
