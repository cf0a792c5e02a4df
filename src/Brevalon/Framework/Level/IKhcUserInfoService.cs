using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Level;

/// <summary>Owns the user record.</summary>
public interface IKhcUserInfoService : IKorConstructible, IKorInitializable, IKorNamable
{
    /// <summary>The name a fresh user record gets.</summary>
    string DefaultUserName { get; }

    /// <summary>The record; null until <see cref="IKorConstructible.Construct"/> loaded or created it.</summary>
    KhcUserInfoEntity? UserInfo { get; }

    /// <summary>Writes the record to the "UserInfo" entry.</summary>
    void Save();
}
