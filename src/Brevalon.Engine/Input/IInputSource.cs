namespace Brevalon.Engine;

/// <summary>Feeds a world's <see cref="InputState"/> once a frame: the window's devices, or a script.</summary>
public interface IInputSource
{
    /// <summary>Reports everything that happened since the last poll into <c>world.Input</c>.</summary>
    void Poll(World world);
}
