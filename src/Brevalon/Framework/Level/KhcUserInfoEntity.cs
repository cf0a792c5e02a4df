namespace Brevalon.Framework.Level;

/// <summary>The user record: stored as <c>{"UserName":"You"}</c> under "UserInfo".</summary>
public class KhcUserInfoEntity
{
    public KhcUserInfoEntity()
    {
    }

    public KhcUserInfoEntity(string? userName) => UserName = userName;

    public string? UserName { get; set; }
}
