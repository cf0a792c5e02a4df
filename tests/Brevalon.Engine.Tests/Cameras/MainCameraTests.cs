/*
 * Checks which camera Camera.Main returns as a tagged camera is added, disabled and enabled again,
 * and then uses that camera to project world points to pixels of a 540 by 960 screen.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Cameras;

public class MainCameraTests : EngineTest
{
    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_projects_points_to_screen_pixels()
    {
        var plain = Make("Plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);
        var tagged = Make("Tagged");
        tagged.Tag = Camera.MainCameraTag;
        var cam = tagged.AddComponent<Camera>();
        Assert.Same(cam, Camera.Main);
        cam.Enabled = false;
        Assert.Same(plain, Camera.Main);
        cam.Enabled = true;

        // Looking along +Z from the origin: straight ahead is the screen centre, up and right are up and right.
        cam.fieldOfView = 90f;
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(270, 480, 10), centre);
        // At 90 degrees the view's half height equals the depth, 10, and its half width is 10 *
        // 540 / 960 = 5.625, so this point lands on the top right corner.
        var upRight = cam.WorldToScreenPoint(new Vector3(10f * 540f / 960f, 10, 10));
        Assert.Equal(540f, upRight.X, 2);
        Assert.Equal(960f, upRight.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
    }
}
