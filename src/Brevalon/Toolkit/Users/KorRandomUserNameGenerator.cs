namespace Brevalon.Toolkit.Users;

/// <summary>Made-up names: a prefix followed by a number ("User" and 0 to 999 by default).</summary>
public class KorRandomUserNameGenerator
{
    public KorRandomUserNameGenerator() : this("User") { }

    public KorRandomUserNameGenerator(string namePrefix) => NamePrefix = namePrefix ?? string.Empty;

    public string NamePrefix { get; protected set; }

    /// <summary>The prefix and a number from 0 to 999.</summary>
    public virtual string Execute() => Execute(0, 1000);

    /// <summary>The prefix and a number from 0 up to, not including, <paramref name="maxValue"/>.</summary>
    public virtual string Execute(int maxValue) => Execute(0, maxValue);

    /// <summary>The prefix and a number drawn uniformly from [<paramref name="minValue"/>, <paramref name="maxValue"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="minValue"/> is above <paramref name="maxValue"/>.</exception>
    public virtual string Execute(int minValue, int maxValue)
    {
        if (minValue > maxValue)
            throw new ArgumentOutOfRangeException(nameof(minValue), $"The lowest number ({minValue}) is above the bound ({maxValue}).");
        int n = KorUsersRandom.Next(minValue, maxValue);
        return NamePrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
