using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        // An array or a list is walked as a span (no interface call per seat); the answer is the same.
        if (seats is IChairController[] array) return NextSeat(array.AsSpan(), chair);
        if (seats is List<IChairController> list) return NextSeat(CollectionsMarshal.AsSpan(list), chair);
        float z = chair.Transform.Position.Z;
        IChairController? best = null;
        float bestZ = float.PositiveInfinity;
        for (int i = 0; i < seats.Count; i++) Consider(seats[i], chair, z, ref best, ref bestZ);
        return best;
    }

    /// <inheritdoc cref="NextSeat(IReadOnlyList{IChairController}, ChairController)"/>
    public static IChairController? NextSeat(ReadOnlySpan<IChairController> seats, ChairController chair)
    {
        float z = chair.Transform.Position.Z;
        IChairController? best = null;
        float bestZ = float.PositiveInfinity;
        foreach (var seat in seats) Consider(seat, chair, z, ref best, ref bestZ);
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Consider(IChairController seat, ChairController chair, float z, ref IChairController? best, ref float bestZ)
    {
        // The seats of the level as they are now: a seat hidden since it was found is not one. Chairs, most of
        // the seats, are asked as chairs (no interface calls); the tests are the same for every seat.
        float sz;
        if (seat is ChairController c)
        {
            if (!c.IsAlive || !c.SceneObject.ActiveInHierarchy) return;
            if (ReferenceEquals(c, chair) || c.IsCurrentChair || !c.CanShoot) return;
            sz = c.ChairTransform.Position.Z;
        }
        else
        {
            if (seat is Component o && (!o.IsAlive || !o.SceneObject.ActiveInHierarchy)) return;
            if (ReferenceEquals(seat, chair) || seat.IsCurrentChair) return;
            sz = seat.ChairTransform.Position.Z;
        }
        if (sz > z + 1f && sz < bestZ)
        {
            best = seat;
            bestZ = sz;
        }
    }
}
