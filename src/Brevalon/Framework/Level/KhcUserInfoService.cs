using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Level;

/// <summary>Owns the user record; loads or creates it on its first frame.</summary>
public class KhcUserInfoService : KorGlobalSingletonBase<IKhcUserInfoService, KhcUserInfoService>, IKhcUserInfoService
{
    public KhcUserInfoService() => DefaultUserName = "You";

    public virtual string DefaultUserName { get; protected set; }

    public virtual KhcUserInfoEntity? UserInfo { get; protected set; }

    protected override void Start() => Construct([]);

    /// <summary>
    /// Loads the record from "UserInfo", or creates one named <see cref="DefaultUserName"/> and saves it when
    /// there is none (a stored null name stays null). An unreadable entry is kept aside and logged, and a fresh
    /// record starts. <paramref name="deps"/> is not used.
    /// </summary>
    public virtual void Construct(object?[] deps)
    {
        UserInfo = KhcStoredRecord.Load<KhcUserInfoEntity>(KhcPrefKeys.UserInfo, this);
        if (UserInfo is null)
        {
            UserInfo = new KhcUserInfoEntity(DefaultUserName);
            Save();
        }
    }

    /// <summary>Writes the record; before it was loaded there is nothing to write, and the stored entry stays.</summary>
    public virtual void Save()
    {
        if (UserInfo is null)
        {
            Log.Info("The user record was never loaded; the stored \"UserInfo\" entry is left as it is.", this);
            return;
        }
        KhcPrefKeys.UserInfo.SetObject(UserInfo);
    }
}
