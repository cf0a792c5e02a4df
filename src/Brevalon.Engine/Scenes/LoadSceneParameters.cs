namespace Brevalon.Engine;

/// <summary>How to load a scene: replace or join the loaded scenes, and with which physics.</summary>
/// <param name="LoadSceneMode">Replace the loaded scenes, or join them.</param>
/// <param name="LocalPhysicsMode">Share the world's physics, or simulate in a physics world of the scene's own.</param>
public readonly record struct LoadSceneParameters(LoadSceneMode LoadSceneMode, LocalPhysicsMode LocalPhysicsMode)
{
    /// <summary>Parameters for <paramref name="mode"/> with the world's shared physics.</summary>
    public LoadSceneParameters(LoadSceneMode mode) : this(mode, LocalPhysicsMode.None) { }

    public override string ToString() => LocalPhysicsMode == LocalPhysicsMode.None ? LoadSceneMode.ToString() : $"{LoadSceneMode}, {LocalPhysicsMode}";
}
