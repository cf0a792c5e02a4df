using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>The flung character.</summary>
public interface IPlayer
{
    /// <summary>The character's transform.</summary>
    Transform PlyTransform { get; set; }

    /// <summary>The character's rigid body.</summary>
    Rigidbody PlyRigidBody { get; set; }

    /// <summary>Seats the character on <paramref name="gm"/>: parented to it and snapped to its origin.</summary>
    void SitDown(SceneObject gm);

    /// <summary>Switches the character's gravity on and clears every chair's current flag.</summary>
    void EnablePlayer();
}
