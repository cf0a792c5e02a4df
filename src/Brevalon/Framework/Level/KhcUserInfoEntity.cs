using System.Text.Json.Serialization;

namespace Brevalon.Framework.Level;

/// <summary>
/// The user record: stored as <c>{"UserName":"You"}</c> under "UserInfo"; once the player has been through
/// the tutorial, as <c>{"UserName":"You","TutorialSeen":true}</c>.
/// </summary>
public class KhcUserInfoEntity
{
    public KhcUserInfoEntity()
    {
    }

    public KhcUserInfoEntity(string? userName) => UserName = userName;

    public string? UserName { get; set; }

    /// <summary>
    /// The player has been through the tutorial overlay (finished it or quit it), so it does not show again.
    /// Written only once true, so a record of a player who has not seen it reads as it always did.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool TutorialSeen { get; set; }
}
