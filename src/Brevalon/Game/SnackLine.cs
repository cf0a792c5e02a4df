using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// Marks a chair whose throw's snacks hang off its line to the next seat: on the arc of a throw turned
/// <see cref="degrees"/> to one side (right for positive), so that taking them all means aiming nearer the
/// edge of the green band. The level tool puts it on the chair with the snacks; a player (or the
/// autoplayer) who wants every snack aims through them rather than at the seat.
/// </summary>
public class SnackLine : Behaviour
{
    /// <summary>How far, in degrees, the snacks' line is turned from the line to the seat.</summary>
    [AuthoredRange(-30, 30)]
    public float degrees;
}
