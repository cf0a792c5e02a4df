/*
 * Checks that the registry lists renderers in the order they were enabled and lets go of destroyed
 * ones. The list is compared after toggling components and objects, and a weak reference shows
 * whether a destroyed renderer can still be reached.
 */
using System.Runtime.CompilerServices;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Rendering;

public class RenderRegistryTests : EngineTest
{
    [Fact]
    public void Renderers_stay_in_the_order_they_were_enabled_and_a_re_enabled_one_goes_last()
    {
        var a = Make("A", typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        var b = Make("B", typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        var c = Make("C", typeof(LineRenderer)).GetComponent<LineRenderer>()!;
        var registry = World.GetModule<RenderRegistry>()!;
        Assert.Equal(new Renderer[] { a, b, c }, registry.Renderers);

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(new Renderer[] { c }, registry.Renderers);
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        // A came back before B, but switching it off and on again moves it behind B, giving C, B,
        // A.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal(new Renderer[] { c, b, a }, registry.Renderers);

        EngineObject.Destroy(c.SceneObject);
        Host.Step();
        Assert.Equal(new Renderer[] { b, a }, registry.Renderers);
    }

    [Fact]
    public void A_destroyed_renderer_is_not_kept_alive_by_the_registry_when_nothing_draws()
    {
        // Headless: no backend reads the list, so the registry must let go of removed renderers by itself.
        var gone = MakeAndDestroy();
        for (int i = 0; i < 3; i++) Host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that the local references end with this call; inlined, they could keep
    /// the renderer alive in the caller and fail the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference MakeAndDestroy()
    {
        var o = Make("Drawn", typeof(MeshRenderer));
        var renderer = o.GetComponent<MeshRenderer>()!;
        Host.Step();
        // Makes sure the registry did hold the renderer, or its collection later would prove
        // nothing.
        Assert.Contains(renderer, World.GetModule<RenderRegistry>()!.Renderers);
        EngineObject.Destroy(o);
        return new WeakReference(renderer);
    }
}
