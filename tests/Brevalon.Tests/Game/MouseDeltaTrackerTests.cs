/*
 * Checks the static MouseDeltaTracker through scripted presses, moves and releases, with a host
 * step after each so that the input is taken in before it is read. The drag is the press point
 * minus the present pointer position, so its sign is opposite to the pointer's travel.
 */
using System.Numerics;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class MouseDeltaTrackerTests : GameplayTest
{
    [Fact]
    public void The_drag_is_measured_from_the_press_back_towards_it_and_is_zero_when_up()
    {
        Press(new Vector2(100f, 200f));
        Host.Step();
        Assert.Equal(Vector3.Zero, MouseDeltaTracker.MouseMovement());
        Assert.True(MouseDeltaTracker.IsMousePressed());
        Host.Script.Move(World.Time.RealTimeSinceStart, 130f, 160f);
        Host.Step();
        // Press (100, 200) minus pointer (130, 160) gives (-30, 40).
        Assert.Equal(new Vector3(-30f, 40f, 0f), MouseDeltaTracker.MouseMovement());
        Host.Script.Move(World.Time.RealTimeSinceStart, 150f, 200f);
        Host.Step();
        Assert.Equal(new Vector3(-50f, 0f, 0f), MouseDeltaTracker.MouseMovement()); // the press point is not advanced
        Release();
        Host.Step();
        Assert.True(MouseDeltaTracker.IsMouseUp());
        Assert.Equal(Vector3.Zero, MouseDeltaTracker.MouseMovement());
        Host.Step();
        // The release is reported for a single frame; one step later the button is neither up nor
        // pressed.
        Assert.False(MouseDeltaTracker.IsMouseUp() || MouseDeltaTracker.IsMousePressed());
    }

    /// <summary>
    /// The vector (3, 4) has length 5 and gives (0.6, 0.8). A length of 1e-7 is too short to
    /// normalise and gives zero, as the zero vector does, so no division by nothing occurs.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1e-7f, 0f, 0f, 0f)]
    public void The_direction_is_the_normalised_vector_or_zero(float x, float y, float ex, float ey)
        => Assert.Equal(new Vector3(ex, ey, 0f), MouseDeltaTracker.MovementDirection(new Vector3(x, y, 0f)));
}
