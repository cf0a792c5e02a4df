using Brevalon.Engine;

namespace Brevalon.Toolkit.Gizmos;

/// <summary>
/// Base of the debug-shape drawers: two flags decide whether a drawer draws at all times or only while its
/// object is selected. Shapes are drawn only while the engine's debug drawing is on (<c>--gizmos</c>, F3 in
/// the window); with it off nothing is drawn, whatever the flags.
/// </summary>
/// <remarks>
/// With the defaults (both flags true) a drawer draws only while its object, or one above it, is the
/// selection of the debug drawing; with <see cref="IsDrawGizmosWhenSelected"/> false it draws every frame;
/// with <see cref="IsDrawGizmos"/> false it never draws. Shipped content turns the second flag off, since
/// the window has no way to select an object.
/// </remarks>
public abstract class KorGizmosDrawerBase : Behaviour
{
    [Authored]
    private bool _isDrawGizmos = true;

    [Authored]
    private bool _isDrawGizmosWhenSelected = true;

    public bool IsDrawGizmos { get => _isDrawGizmos; set => _isDrawGizmos = value; }

    public bool IsDrawGizmosWhenSelected { get => _isDrawGizmosWhenSelected; set => _isDrawGizmosWhenSelected = value; }

    /// <summary>The always-drawn step: draws when debug drawing is on, the drawer draws and not only when selected.</summary>
    protected override void OnDrawGizmos()
    {
        if (Engine.Gizmos.Enabled && IsDrawGizmos && !IsDrawGizmosWhenSelected) OnGizmos();
    }

    /// <summary>The selected step: draws when debug drawing is on and both flags are set.</summary>
    protected override void OnDrawGizmosSelected()
    {
        if (Engine.Gizmos.Enabled && IsDrawGizmos && IsDrawGizmosWhenSelected) OnGizmos();
    }

    /// <summary>Draws the drawer's shapes through <see cref="Engine.Gizmos"/>.</summary>
    protected abstract void OnGizmos();
}
