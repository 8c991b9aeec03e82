using Engine;

/// <summary>
/// Plays in the player's place, through the player's own input (the walk keys and mouse taps on
/// buttons), so everything it does a player could do. In a level it walks the mobs' cell grid toward
/// the nearest mob, stands still to let the hero shoot once the mob is in sight and reach, steps aside
/// from mob bullets and dashes, walks onto the exit pad once it opens, and pushes off in another
/// direction when a wall holds it. It closes advertisements once they let it, takes the reward
/// (Continue), leaves a death, buys every level it can afford, equips the strongest weapon it owns and
/// plays on.
/// <para>
/// Start it with <see cref="Begin"/> (tests, benchmarks) or with the environment switch
/// <see cref="Variable"/> through <see cref="BeginFromEnvironment"/> (the desktop game). Its counters
/// say how far it got. Everything here runs in <see cref="BeforeInput"/>, once a frame, before the
/// game reads its input.
/// </para>
/// </summary>
public sealed partial class AutoPlay : IWorldSystem
{
    /// <summary>"1" (or "campaign") plays the campaign, "arena" the arena, "campaign-arena" the campaign and then the arena.</summary>
    public const string Variable = "HOLDFIRE_AUTOPLAY";

    private World _world = null!;
    private GameController? _clearedLevel;
    private bool _countedDeath;
    private int _lastPlayerLevel = -1;

    public AutoPlayMode Mode { get; set; }

    /// <summary>Above zero: once it has completed this many locations it plays the arena from the menu on.</summary>
    public int ArenaAfterLocations { get; set; }

    /// <summary>While false it leaves the input alone (the player, or a test, has the controls).</summary>
    public bool Playing { get; set; } = true;

    /// <summary>Levels whose exit it reached.</summary>
    public int LevelsCleared { get; private set; }
    /// <summary>End-of-location windows it closed with Continue.</summary>
    public int LocationsCompleted { get; private set; }
    public int LevelUps { get; private set; }
    public int Deaths { get; private set; }
    /// <summary>Times a wall held it and it pushed off another way.</summary>
    public int Unsticks { get; private set; }
    /// <summary>What it did last, in a few words (for logs and failed tests).</summary>
    public string Doing { get; private set; } = "starting";

    public int Order => 900;

    public void Attach(World world) => _world = world;

    /// <summary>Starts the playthrough on a world; a second call returns the one already playing.</summary>
    public static AutoPlay Begin(World world, AutoPlayMode mode = AutoPlayMode.Campaign)
    {
        var auto = world.GetSystem<AutoPlay>();
        auto.Mode = mode;
        return auto;
    }

    /// <summary>Starts it when <see cref="Variable"/> asks for it; an unknown value is logged and ignored.
    /// <paramref name="campaignLocations"/> is where "campaign-arena" turns to the arena.</summary>
    public static AutoPlay? BeginFromEnvironment(World world, int campaignLocations = 0)
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value) || value == "0") return null;
        AutoPlayMode mode;
        int arenaAfter = 0;
        if (value is "1" or "campaign") mode = AutoPlayMode.Campaign;
        else if (value == "arena") mode = AutoPlayMode.Arena;
        else if (value == "campaign-arena" && campaignLocations > 0) (mode, arenaAfter) = (AutoPlayMode.Campaign, campaignLocations);
        else
        {
            Log.Error($"{Variable}='{value}' is not known; use 1 (the campaign), arena or campaign-arena. Playing by hand.");
            return null;
        }
        Log.Info($"Automatic playthrough on ({mode}{(arenaAfter > 0 ? $", the arena after {arenaAfter} locations" : "")})");
        var auto = Begin(world, mode);
        auto.ArenaAfterLocations = arenaAfter;
        return auto;
    }

    public void SceneUnloaded()
    {
        _grid = null;
        _goalCell = -1;
    }

    public void BeforeInput(InputState input)
    {
        if (!Playing) return;
        if (_releasePointer)
        {
            // Let go where it pressed: a window's backend has put the real mouse's place there by now,
            // and a touch that ends elsewhere is no tap.
            input.PointerPosition = _tapAt;
            input.PointerDown = false;
            _releasePointer = false;
            return;
        }
        if (_dragFrame >= 0)
        {
            ContinueDrag(input);
            return;
        }
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        CountProgress();
        // An advertisement's card can stand over a scene load (it stops the fade's game time).
        if (PlayAdvertisement(input)) { ReleaseKeys(input); return; }
        // Before the scene-load check: a pause during the load's fade stops the fade too.
        if (PlayPause(input)) { ReleaseKeys(input); return; }
        if (ScenesManager.instance is { SceneLoaded: false }) { ReleaseKeys(input); return; }
        if (PlayWindows(input)) { ReleaseKeys(input); return; }
        if (PlayPerks(input)) { ReleaseKeys(input); return; }
        var game = GameController.instance;
        var hero = game?.MyPlayer;
        if (game != null && hero != null && game.RoundStarted && !game.Paused && !game.levelCompleted && !hero.IsKilled)
        {
            _countedDeath = false;
            Fight(input, game, hero);
            return;
        }
        ReleaseKeys(input);
        if (hero is { IsKilled: true } && !_countedDeath)
        {
            _countedDeath = true;
            Deaths++;
        }
        if (MainMenuController.instance != null) PlayMenu(input);
    }

    private void CountProgress()
    {
        if (GameController.instance is { levelCompleted: true } done && !ReferenceEquals(done, _clearedLevel))
        {
            _clearedLevel = done;
            LevelsCleared++;
        }
        // Until start-up opens the save, the level would be read from the stand-by store: a warning
        // every frame, and a level that is not the player's.
        if (!Harrowen.Storing.EncryptedPrefs.IsInstalled) return;
        int level = PlayerStats.CurrentLevel;
        if (_lastPlayerLevel >= 0 && level > _lastPlayerLevel) LevelUps += level - _lastPlayerLevel;
        _lastPlayerLevel = level;
    }
}
