using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>The order of the seats along a level's route (toward +Z).</summary>
public static class SeatRoute
{
    /// <summary>
    /// The nearest seat ahead (+Z, more than 1 unit on) of <paramref name="chair"/> among <paramref name="seats"/>
    /// that can still take the character: live and shown, not current, and for a chair, one that has not thrown.
    /// Allocates nothing.
    /// </summary>
    public static IChairController? NextSeat(IReadOnlyList<IChairController> seats, ChairController chair)
    {
        float z = chair.Transform.Position.Z;
        IChairController? best = null;
        float bestZ = float.PositiveInfinity;
        for (int i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            // The seats of the level as they are now: a seat hidden since it was found is not one.
            if (seat is Component o && (!o.IsAlive || !o.SceneObject.ActiveInHierarchy)) continue;
            if (ReferenceEquals(seat, chair) || seat.IsCurrentChair) continue;
            if (seat is ChairController c && !c.CanShoot) continue;
            float sz = seat.ChairTransform.Position.Z;
            if (sz > z + 1f && sz < bestZ)
            {
                best = seat;
                bestZ = sz;
            }
        }
        return best;
    }
}
