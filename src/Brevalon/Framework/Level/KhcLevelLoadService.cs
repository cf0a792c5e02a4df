using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Level;

/// <summary>
/// Catalogues the level scenes of the build list, loads the level the level record names, moves the
/// record on to the next level, and turns the engine's loaded and unloaded notifications of level scenes
/// into <see cref="KhcLevelEvents.OnLoad"/> and <see cref="KhcLevelEvents.OnUnLoad"/>.
/// </summary>
/// <remarks>
/// A level scene is named with a prefix and a trailing number ("Level3", "TutorialLevel1"); the number is
/// its level index. The authored list must number the level scenes 0, 1, 2 … in build order, tutorials
/// and ordinary levels in one sequence, because the record's current level index serves both as a level
/// index (to load) and as a catalogue position (to choose the next one). During the first pass every level
/// is played in order; once the player has moved on as many times as there are level scenes, tutorials are
/// passed over, and after the last entry play wraps to the first.
/// </remarks>
public class KhcLevelLoadService : KorGlobalSingletonBase<IKhcLevelLoadService, KhcLevelLoadService>, IKhcLevelLoadService
{
    public const string NotInBuildSettingsFormat = "Couldn't load level at index '{0}' because of not found in build settings";
    public const string NotInLevelScenesFormat = "Couldn't load level at index '{0}' because of not found in level scenes indexes";
    public const string AllLevelsAreTutorialMessage = "All levels is tutorial and you're trying to skip.";

    [Authored]
    private bool willSkipTutorialLevelsTheNextTime = true;

    private readonly List<KhcLevelScene> levelScenes = new();
    private bool isAllTutorialLevelScenes;
    private SceneManager? registeredSceneManager;

    /// <summary>Build index of the scene a development session started in; nothing uses it yet.</summary>
    protected static int EditorStartedSceneBuildIndex { get; set; } = -1;

    /// <summary>The catalogue, in build order.</summary>
    protected List<KhcLevelScene> LevelScenes => levelScenes;

    /// <summary>The catalogue, in build order, for readers (empty until <see cref="Construct"/> built it).</summary>
    public virtual IReadOnlyList<KhcLevelScene> Catalogue => levelScenes;

    protected IKhcLevelInfoService? LevelInfoService { get; set; }

    public virtual string LevelScenePrefix { get; } = KhcLevelCatalogue.DefaultLevelPrefix;

    /// <summary>The level number at the end of a scene name.</summary>
    public virtual string LevelSceneLevelIndexRegex { get; } = KhcLevelCatalogue.DefaultIndexRegex;

    public virtual string TutorialLevelScenePrefix { get; } = KhcLevelCatalogue.DefaultTutorialPrefix;

    /// <summary>
    /// <paramref name="deps"/>[0]: <see cref="IKhcLevelInfoService"/>, which this constructs in turn (loading or
    /// creating the level record); then the catalogue is built from the build list.
    /// </summary>
    public virtual void Construct(object?[] deps)
    {
        LevelInfoService = (IKhcLevelInfoService?)deps[0];
        RequireLevelInfoService().Construct([]);

        levelScenes.Clear();
        levelScenes.AddRange(KhcLevelCatalogue.Build(RequireSceneManager().BuildList, LevelScenePrefix, TutorialLevelScenePrefix, LevelSceneLevelIndexRegex));
        isAllTutorialLevelScenes = levelScenes.TrueForAll(static s => s.IsTutorial);
        BringCurrentLevelIntoCatalogue();
    }

    protected override void Start()
    {
        Construct([KhcLevelInfoService.Instance]);
        RegisterEventHandlers();
        BootSceneLoaderConfiguration();
        RestartLevel();
    }

    /// <summary>
    /// Raised when <see cref="LoadLevel"/> finds no level scene to load, or <see cref="LoadNextLevel"/> finds no
    /// next one (an all-tutorial catalogue past its first pass), with a sentence that says why; a run that plays
    /// levels ends on it rather than step an empty world or wait on an end screen for ever.
    /// </summary>
    public event Action<string>? LevelNotLoadable;

    /// <summary>
    /// Starts loading the first level scene (in build order) whose level index is <paramref name="levelIndex"/>;
    /// logs an error and raises <see cref="LevelNotLoadable"/> when there is none.
    /// </summary>
    public virtual void LoadLevel(int levelIndex)
    {
        foreach (var scene in levelScenes)
        {
            if (scene.LevelIndex != levelIndex) continue;
            scene.LoadAsync();
            return;
        }
        var format = levelScenes.Count == 0 ? NotInBuildSettingsFormat : NotInLevelScenesFormat;
        Log.Error(string.Format(CultureInfo.InvariantCulture, format, levelIndex), this);
        LevelNotLoadable?.Invoke(levelScenes.Count == 0
            ? string.Format(CultureInfo.InvariantCulture, "No level can be loaded: the level record names level index {0}, and the build list has no level scenes (names ending in {1} and a number).", levelIndex, LevelScenePrefix)
            : string.Format(CultureInfo.InvariantCulture, "No level can be loaded: the level record names level index {0}, which none of the level scenes has ({1}).", levelIndex, string.Join(", ", levelScenes.Select(l => $"{l.Name} is {l.LevelIndex}"))));
    }

    /// <summary>
    /// Advances the record (passing over tutorials once the first pass is done), saves it and loads the level it
    /// names. An all-tutorial catalogue past its first pass raises <see cref="InvalidOperationException"/> with
    /// the record advanced in memory, not saved, and nothing loaded.
    /// </summary>
    public virtual void LoadNextLevel()
    {
        var info = RequireLevelInfo();
        IncreaseCurrentLevelIndex();
        // The count a player sees stops at its largest value rather than turning negative.
        if (info.FakeLevelIndex < int.MaxValue) info.FakeLevelIndex++;
        var scene = SceneAtCurrentPosition(info);
        int skipped = 0;
        while (willSkipTutorialLevelsTheNextTime && scene is { IsTutorial: true } && info.FakeLevelIndex >= levelScenes.Count)
        {
            if (!IncreaseCurrentLevelIndex() && willSkipTutorialLevelsTheNextTime && isAllTutorialLevelScenes)
            {
                // Nothing will ever load after this: tell the run, which would otherwise wait on the end screen.
                LevelNotLoadable?.Invoke($"No next level can be loaded: every level scene is a tutorial, and tutorials are played once ({string.Join(", ", levelScenes.Select(l => l.Name))}).");
                throw new InvalidOperationException(AllLevelsAreTutorialMessage);
            }
            // A well-numbered catalogue wraps within one pass; only scenes numbered out of build order get here.
            if (++skipped > levelScenes.Count)
                throw new InvalidOperationException(
                    $"No next level can be chosen: the level scenes are not numbered 0 to {levelScenes.Count - 1} in build order ({string.Join(", ", levelScenes.Select(l => l.Name))}).");
            scene = SceneAtCurrentPosition(info);
        }
        RequireLevelInfoService().Save();
        RestartLevel();
    }

    /// <summary>Loads the level the record names now.</summary>
    public virtual void RestartLevel() => LoadLevel(RequireLevelInfo().CurrentLevelIndex);

    protected virtual void RegisterEventHandlers()
    {
        var manager = RequireSceneManager();
        if (ReferenceEquals(registeredSceneManager, manager)) return;
        UnRegisterEventHandlers();
        manager.SceneLoaded += HandleOnSceneManagerSceneLoaded;
        manager.SceneUnloaded += HandleOnSceneManagerSceneUnloaded;
        registeredSceneManager = manager;
    }

    protected virtual void UnRegisterEventHandlers()
    {
        if (registeredSceneManager is null) return;
        registeredSceneManager.SceneLoaded -= HandleOnSceneManagerSceneLoaded;
        registeredSceneManager.SceneUnloaded -= HandleOnSceneManagerSceneUnloaded;
        registeredSceneManager = null;
    }

    protected virtual void HandleOnSceneManagerSceneUnloaded(Scene scene)
    {
        var entry = levelScenes.Find(s => s.BuildIndex == scene.BuildIndex);
        if (entry is not null) KorMessageBus.Publish(new KhcLevelEvents.OnUnLoad { LevelScene = entry });
    }

    protected virtual void HandleOnSceneManagerSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var entry = levelScenes.Find(s => s.BuildIndex == scene.BuildIndex);
        if (entry is not null) KorMessageBus.Publish(new KhcLevelEvents.OnLoad { LevelScene = entry });
    }

    /// <summary>
    /// Adds one to the current level index; at the end of the catalogue wraps to the first entry's level index
    /// (0 for an empty catalogue) and returns false.
    /// </summary>
    protected virtual bool IncreaseCurrentLevelIndex()
    {
        var info = RequireLevelInfo();
        info.CurrentLevelIndex++;
        if (info.CurrentLevelIndex != levelScenes.Count) return true;
        info.CurrentLevelIndex = levelScenes.Count > 0 ? levelScenes[0].LevelIndex : 0;
        return false;
    }

    /// <summary>A hook for configuring the boot scene's loading; does nothing here.</summary>
    protected virtual void BootSceneLoaderConfiguration()
    {
    }

    protected override void OnDestroy()
    {
        UnRegisterEventHandlers();
        base.OnDestroy();
    }

    /// <summary>
    /// A record written for another catalogue can name a position past the end of this one, or a position that
    /// no level scene carries as its number; either would load nothing at start-up (or fail on the next step).
    /// Such a record is brought back the way the next-level step wraps: to the first entry, and past the
    /// tutorials once the first pass is over, so a returning player never lands in a tutorial again. The
    /// record is saved by the next step, as any move is.
    /// </summary>
    private void BringCurrentLevelIntoCatalogue()
    {
        if (LevelInfoService?.LevelInfo is not { } info || levelScenes.Count == 0) return;
        int stored = info.CurrentLevelIndex;
        bool outside = (uint)stored >= (uint)levelScenes.Count;
        if (!outside && levelScenes.Exists(s => s.LevelIndex == stored)) return;

        info.CurrentLevelIndex = levelScenes[0].LevelIndex;
        for (int moved = 0; moved < levelScenes.Count; moved++)
        {
            var scene = (uint)info.CurrentLevelIndex < (uint)levelScenes.Count ? levelScenes[info.CurrentLevelIndex] : null;
            if (!willSkipTutorialLevelsTheNextTime || scene is not { IsTutorial: true } || info.FakeLevelIndex < levelScenes.Count) break;
            // An all-tutorial catalogue has nothing else to offer: play resumes at its first entry.
            if (!IncreaseCurrentLevelIndex() && isAllTutorialLevelScenes) break;
        }
        var resumed = levelScenes.Find(s => s.LevelIndex == info.CurrentLevelIndex) ?? levelScenes[0];
        var why = outside ? $"is outside the {levelScenes.Count} level scenes" : $"is the number of none of the {levelScenes.Count} level scenes";
        Log.Warning($"The level record's current level index '{stored}' {why}; play goes back to '{resumed.Name}' (level index '{resumed.LevelIndex}').", this);
    }

    private KhcLevelScene? SceneAtCurrentPosition(KhcLevelInfoEntity info)
    {
        if (levelScenes.Count == 0) return null;
        if ((uint)info.CurrentLevelIndex < (uint)levelScenes.Count) return levelScenes[info.CurrentLevelIndex];
        var first = levelScenes[0];
        Log.Warning($"The level record's current level index '{info.CurrentLevelIndex}' is outside the {levelScenes.Count} level scenes; play goes back to the first one, '{first.Name}' (level index '{first.LevelIndex}').", this);
        info.CurrentLevelIndex = first.LevelIndex;
        return first;
    }

    private IKhcLevelInfoService RequireLevelInfoService()
        => LevelInfoService ?? throw new InvalidOperationException($"{GetType().Name} has no level info service: construct it with one at position 0.");

    private KhcLevelInfoEntity RequireLevelInfo()
        => RequireLevelInfoService().LevelInfo ?? throw new InvalidOperationException($"{GetType().Name}: the level record is not loaded yet.");

    private SceneManager RequireSceneManager()
        => World.GetModule<SceneManager>() ?? throw new InvalidOperationException($"{GetType().Name} needs the world's scene manager: the host adds one for the content folder.");
}
