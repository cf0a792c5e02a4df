using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>A seat the character can land in and, for a chair, be launched from.</summary>
public interface IChairController
{
    /// <summary>This seat is the one the character occupies or is being launched from.</summary>
    bool IsCurrentChair { get; set; }

    /// <summary>The seat's own transform.</summary>
    Transform ChairTransform { get; set; }

    /// <summary>The transform whose up vector is the launch direction.</summary>
    Transform ShootPointTransform { get; set; }

    /// <summary>Shows or hides the seat's target marker.</summary>
    void SetIndicatorStatus(bool stat);
}
