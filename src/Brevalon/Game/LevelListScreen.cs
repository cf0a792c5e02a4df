using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Framework.Screens;

namespace Brevalon.Game;

/// <summary>
/// The level list the "Levels" button of the start screen opens: one item per catalogued level, the ones up
/// to the highest level the player has reached open, the others locked. Choosing an open level plays it.
/// </summary>
/// <remarks>
/// <para>A chosen level becomes the saved progress: the level record is set to it (current level index and
/// displayed count both the chosen index), saved, and the level is loaded the way a restart would. Next
/// afterwards continues from the chosen level, and the banner ("Level {index + 1}"), the analytics
/// progression ("Level-{index}") and the publisher's level number all read the same record, so they name
/// the chosen level as the list did.</para>
/// <para>Since a chosen level can lower the record, the highest level reached is kept in a preferences entry
/// of its own ("HighestLevelReached", a catalogue index), written before the record is lowered; the list
/// unlocks up to the larger of it and what the record shows (every level once play has wrapped round).</para>
/// <para>The item buttons and the list's separate open button both come to <see cref="OpenLevel"/>, which
/// refuses a locked or unknown index: the open button and <see cref="KhcLevelView.Open"/> pass any index.</para>
/// </remarks>
public class LevelListScreen : KhcBaseView, IKorConstructible
{
    public const string HighestLevelReachedKey = "HighestLevelReached";

    [Authored]
    private KhcLevelsView? levelsView;

    [Authored]
    private Button? openButton;

    [Authored]
    private Button? closeButton;

    [Authored]
    private KhcBaseView? startScreen;

    [Authored]
    private TextLabel? txtUnlocked = null;

    private IKhcLevelLoadService? loadService;
    private IKhcLevelInfoService? infoService;
    private bool built;
    private bool chosen;

    public KhcLevelsView? LevelsView { get => levelsView; set => levelsView = value; }

    public Button? OpenButton { get => openButton; set => openButton = value; }

    public Button? CloseButton { get => closeButton; set => closeButton = value; }

    public KhcBaseView? StartScreen { get => startScreen; set => startScreen = value; }

    /// <summary>Whether the list shows (between <see cref="Open"/> and <see cref="Close"/>).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The level index the player chose, once one was accepted; null before.</summary>
    public int? ChosenIndex { get; private set; }

    /// <summary><paramref name="deps"/>[0]: <see cref="IKhcLevelLoadService"/> (the catalogue, the load); [1]: <see cref="IKhcLevelInfoService"/> (the record).</summary>
    public void Construct(object?[] deps)
    {
        ArgumentNullException.ThrowIfNull(deps);
        if (deps.Length < 2) throw new ArgumentException("LevelListScreen needs the level load service and the level info service.", nameof(deps));
        loadService = (IKhcLevelLoadService?)deps[0];
        infoService = (IKhcLevelInfoService?)deps[1];
    }

    protected override void Start()
    {
        if (openButton.IsAlive()) openButton!.OnClick.AddListener(Open);
        if (closeButton.IsAlive()) closeButton!.OnClick.AddListener(Close);
        if (!IsOpen) Hide();
    }

    protected override void OnDestroy()
    {
        if (openButton.IsAlive()) openButton!.OnClick.RemoveListener(Open);
        if (closeButton.IsAlive()) closeButton!.OnClick.RemoveListener(Close);
    }

    /// <summary>Number of levels in the list: the catalogue's length.</summary>
    public int LevelCount => loadService?.Catalogue.Count ?? 0;

    /// <summary>
    /// The highest catalogue index the player may choose: the larger of the stored highest reached and the
    /// record's level (all of them once the displayed count has passed the catalogue), within the catalogue.
    /// </summary>
    public virtual int UnlockedMaxLevelIndex()
    {
        int count = LevelCount;
        if (count == 0) return -1;
        int reached = Math.Max(0, Preferences.GetInt(HighestLevelReachedKey, 0));
        if (infoService?.LevelInfo is { } info)
        {
            reached = Math.Max(reached, info.FakeLevelIndex >= count ? count - 1 : Math.Max(info.CurrentLevelIndex, info.FakeLevelIndex));
        }
        return Math.Min(reached, count - 1);
    }

    /// <summary>Shows the list (built on the first opening) and hides the start screen under it.</summary>
    public virtual void Open()
    {
        if (IsOpen || chosen) return;
        // Asked for only now: reading a service's Instance creates it when there is none, and a level
        // scene loaded on its own (a test, a tool) must not get a level load service that loads a level.
        if (loadService is null && infoService is null) Construct([KhcLevelLoadService.Instance, KhcLevelInfoService.Instance]);
        IsOpen = true;
        Show();
        if (startScreen.IsAlive()) startScreen!.Hide();
        int unlocked = UnlockedMaxLevelIndex();
        if (txtUnlocked.IsAlive())
            txtUnlocked!.Text = unlocked <= 0 ? "Finish a level to open the next" : $"Levels 1 to {(unlocked + 1).ToString(CultureInfo.InvariantCulture)} are open";
        if (built || levelsView is null) return;
        built = true;
        levelsView.Initialize(unlocked, LevelCount, HandleOnLevelChosen);
    }

    /// <summary>Hides the list and brings the start screen back.</summary>
    public virtual void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Hide();
        if (startScreen.IsAlive() && !chosen) startScreen!.Show();
    }

    /// <summary>
    /// Plays the level at catalogue index <paramref name="levelIndex"/> when it is open; a locked or unknown index
    /// is refused (logged, nothing changes) and false returned. Only the first accepted choice counts: the
    /// level is loading.
    /// </summary>
    public virtual bool OpenLevel(int levelIndex)
    {
        if (chosen) return false;
        int count = LevelCount;
        if (levelIndex < 0 || levelIndex >= count)
        {
            Log.Warning($"The level list has no level {levelIndex + 1}: there are {count}.", this);
            return false;
        }
        int unlocked = UnlockedMaxLevelIndex();
        if (levelIndex > unlocked)
        {
            Log.Info($"Level {levelIndex + 1} is locked: levels 1 to {unlocked + 1} are open.", this);
            if (txtUnlocked.IsAlive()) txtUnlocked!.Text = $"Level {levelIndex + 1} is locked: finish level {unlocked + 1} first";
            return false;
        }
        if (infoService?.LevelInfo is not { } info || loadService is null)
        {
            Log.Warning("The level list cannot play a level: the level record is not loaded.", this);
            return false;
        }
        chosen = true;
        ChosenIndex = levelIndex;
        // Keep what the player reached before the record can go down to the chosen level.
        Preferences.SetInt(HighestLevelReachedKey, unlocked);
        info.CurrentLevelIndex = loadService.Catalogue[levelIndex].LevelIndex;
        info.FakeLevelIndex = levelIndex;
        infoService.Save();
        Log.Info($"Level list: playing level {levelIndex + 1} ({loadService.Catalogue[levelIndex].Name}).", this);
        loadService.RestartLevel();
        return true;
    }

    private void HandleOnLevelChosen(int levelIndex) => OpenLevel(levelIndex);
}
