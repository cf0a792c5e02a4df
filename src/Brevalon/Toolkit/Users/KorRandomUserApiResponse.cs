namespace Brevalon.Toolkit.Users;

/// <summary>The random-user web API's reply; only <c>results</c> is read.</summary>
public class KorRandomUserApiResponse
{
    public List<KorRandomUser> results = new();
}
