using Brevalon.Engine;

namespace Brevalon.Toolkit.Users;

/// <summary>
/// Where the user helpers draw their random numbers: the running world's source when there is one (so a
/// seeded run picks the same names and avatars again), else a fresh generator.
/// </summary>
internal static class KorUsersRandom
{
    public static int Next(int minValue, int maxValue)
        => World.Current is { } world ? world.Random.Range(minValue, maxValue) : new Random().Next(minValue, maxValue);
}
