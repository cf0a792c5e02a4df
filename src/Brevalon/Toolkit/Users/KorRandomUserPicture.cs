namespace Brevalon.Toolkit.Users;

/// <summary>A random user's pictures; only <c>large</c>, the address of the large one, is read.</summary>
public class KorRandomUserPicture
{
    public string? large;
}
