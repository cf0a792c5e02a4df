using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Extensions;

namespace Brevalon.Tests.Toolkit;

public class KorComponentExtTests : GameTest
{
    [Fact]
    public void GetOrAddComponent_returns_the_live_one_and_adds_only_when_there_is_none()
    {
        var o = Make("Panel", typeof(Canvas));
        var canvas = o.GetComponent<Canvas>()!;

        var group = canvas.GetOrAddComponent<UiGroup>();
        Assert.Same(group, canvas.GetOrAddComponent<UiGroup>());
        Assert.Single(o.GetComponents<UiGroup>());
        Assert.True(canvas.HasComponent<UiGroup>());

        // A destroyed component is dead to lookups at once, so a new one takes its place.
        EngineObject.Destroy(group);
        var again = canvas.GetOrAddComponent<UiGroup>();
        Assert.NotSame(group, again);
        Assert.True(again.IsAlive);
    }
}
