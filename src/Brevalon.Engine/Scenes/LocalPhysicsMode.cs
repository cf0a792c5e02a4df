namespace Brevalon.Engine;

/// <summary>Whether a loaded scene simulates its bodies in the world's physics or in a physics world of its own.</summary>
public enum LocalPhysicsMode
{
    /// <summary>The scene's bodies and colliders join the world's shared physics.</summary>
    None,

    /// <summary>
    /// The scene gets a 3-D physics world of its own: its bodies touch and are queried only with the scene's
    /// own colliders, stepped in the world's fixed steps; unloading the scene ends that physics world.
    /// </summary>
    Physics3D,
}
