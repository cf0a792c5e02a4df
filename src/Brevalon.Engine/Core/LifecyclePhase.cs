namespace Brevalon.Engine;

/// <summary>The component calls the world makes, named for error messages.</summary>
public enum LifecyclePhase
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnApplicationQuit,
    OnDestroy,
    OnDrawGizmos,
    OnDrawGizmosSelected,
}
