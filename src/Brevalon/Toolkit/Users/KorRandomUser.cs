namespace Brevalon.Toolkit.Users;

/// <summary>One user of the random-user web API's reply; only <c>picture</c> is read.</summary>
public class KorRandomUser
{
    public KorRandomUserPicture? picture;
}
