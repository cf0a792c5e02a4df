using Brevalon.Engine;
using Brevalon.Framework.Level;
using Brevalon.Toolkit.Users;

namespace Brevalon.Game;

/// <summary>
/// The start screen's profile chip: the player's avatar and name. A tap on it picks another avatar. The
/// name is the user record's; the chosen local avatar is kept as a preference. When the web source is
/// turned on (preference <see cref="WebAvatarsKey"/> = 1) a tap downloads one instead, and the local set
/// stands in whenever that fails; a downloaded picture lives only in memory.
/// </summary>
public class ProfileChip : Behaviour
{
    /// <summary>Preference: the local avatar last chosen (a texture path).</summary>
    public const string AvatarKey = "ProfileAvatar";

    /// <summary>Preference: 1 to take avatars from the web source, anything else for the local set only.</summary>
    public const string WebAvatarsKey = "AvatarsFromWeb";

    /// <summary>The chip's button; a click on it picks another avatar (the start screen leaves presses on buttons alone).</summary>
    public Button? chipButton;
    public Image? avatarImage;
    public TextLabel? nameLabel;
    public KorLocalRandomUserController? localAvatars;

    private readonly KorRandomUserApiRestClient webAvatars = new();
    private Routine? picking;
    private RuntimeTexture? downloaded;
    private string? shownName;

    /// <summary>The avatar shown now: a local texture path, or null while a downloaded one is shown.</summary>
    public string? CurrentAvatar { get; private set; }

    /// <summary>A picture downloaded from the web source, while one is shown.</summary>
    public RuntimeTexture? DownloadedAvatar => downloaded;

    public bool IsPicking => picking is { IsRunning: true };

    protected override void Start()
    {
        if (avatarImage is null) Log.Warning($"[{nameof(ProfileChip)}] '{SceneObject.GetPath()}' has no avatar image; the chip shows only the name.", this);
        KorRandomUserApiRestClient.WebSourceEnabled = Preferences.GetInt(WebAvatarsKey) == 1;
        var stored = Preferences.GetString(AvatarKey);
        if (localAvatars is { avatars.Count: > 0 } local)
            ShowLocal(local.avatars.Contains(stored) ? stored : local.avatars[0], remember: false);
        else
            Log.Warning($"[{nameof(ProfileChip)}] '{SceneObject.GetPath()}' has no local avatars.", this);
        chipButton?.OnClick.AddListener(ChangeAvatar);
        RefreshName();
    }

    protected override void Update() => RefreshName();

    /// <summary>Picks another avatar: from the web when it is turned on, else a different local one.</summary>
    public virtual void ChangeAvatar()
    {
        if (IsPicking) return;
        if (KorRandomUserApiRestClient.WebSourceEnabled)
        {
            webAvatars.IsGetRandomUserPictureCoroutineCancelled = false;
            picking = StartRoutine(webAvatars.GetRandomUserPictureCoroutine(OnDownloaded, OnDownloadFailed, -1f));
            return;
        }
        PickLocal();
    }

    private void PickLocal()
    {
        if (localAvatars is null || localAvatars.avatars.Count == 0) return;
        if (localAvatars.avatars.Count == 1)
        {
            ShowLocal(localAvatars.avatars[0], remember: true);
            return;
        }
        // The local source picks one a frame until it lands on a different picture.
        picking = StartRoutine(localAvatars.GetRandomUserPictureCoroutine(OnLocalPick, null, -1f));
    }

    private void OnLocalPick(string avatar)
    {
        if (avatar == CurrentAvatar) return;
        localAvatars!.IsGetRandomUserPictureCoroutineCancelled = true;
        ShowLocal(avatar, remember: true);
    }

    private void OnDownloaded(RuntimeTexture texture)
    {
        webAvatars.IsGetRandomUserPictureCoroutineCancelled = true;
        if (!IsAlive || avatarImage is null)
        {
            texture.Dispose();
            return;
        }
        ReleaseDownloaded();
        downloaded = texture;
        avatarImage.RuntimeTexture = texture;
        CurrentAvatar = null;
    }

    private void OnDownloadFailed(string error)
    {
        webAvatars.IsGetRandomUserPictureCoroutineCancelled = true;
        Log.Warning($"[{nameof(ProfileChip)}] No avatar from the web ({error}); a local one is shown.", this);
        picking = null;
        PickLocal();
    }

    private void ShowLocal(string avatar, bool remember)
    {
        ReleaseDownloaded();
        CurrentAvatar = avatar;
        if (avatarImage is not null)
        {
            avatarImage.shape = ImageShape.Texture;
            avatarImage.texture = avatar;
            avatarImage.RuntimeTexture = null;
        }
        if (remember) Preferences.SetString(AvatarKey, avatar);
    }

    private void RefreshName()
    {
        var name = KhcUserInfoService.Instance?.UserInfo?.UserName ?? "You";
        if (ReferenceEquals(name, shownName)) return;
        shownName = name;
        if (nameLabel is not null) nameLabel.text = name;
    }

    private void ReleaseDownloaded()
    {
        if (downloaded is null) return;
        if (avatarImage is not null && avatarImage.RuntimeTexture == downloaded) avatarImage.RuntimeTexture = null;
        downloaded.Dispose();
        downloaded = null;
    }

    protected override void OnDestroy()
    {
        chipButton?.OnClick.RemoveListener(ChangeAvatar);
        ReleaseDownloaded();
    }
}
