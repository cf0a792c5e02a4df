using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Level;

/// <summary>Saves the level record, then the user record, when the application quits.</summary>
public class KhcAutoSaveService : KorGlobalSingletonBase<IKhcAutoSaveService, KhcAutoSaveService>, IKhcAutoSaveService
{
    protected IKhcLevelInfoService? LevelInfoService { get; set; }

    protected IKhcUserInfoService? UserInfoService { get; set; }

    /// <summary>Asks for both record services (which creates them when no scene authors them).</summary>
    protected override void Start() => Construct([KhcLevelInfoService.Instance, KhcUserInfoService.Instance]);

    /// <summary><paramref name="deps"/>[0]: <see cref="IKhcLevelInfoService"/>; [1]: <see cref="IKhcUserInfoService"/>.</summary>
    public virtual void Construct(object?[] deps)
    {
        LevelInfoService = (IKhcLevelInfoService?)deps[0];
        UserInfoService = (IKhcUserInfoService?)deps[1];
    }

    protected override void OnApplicationQuit()
    {
        LevelInfoService?.Save();
        UserInfoService?.Save();
        base.OnApplicationQuit();
    }
}
