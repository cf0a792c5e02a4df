namespace Brevalon.Toolkit.Users;

/// <summary>Names such as "Player42".</summary>
public class KorRandomPlayerNameGenerator : KorRandomUserNameGenerator
{
    public KorRandomPlayerNameGenerator() : base("Player") { }
}
